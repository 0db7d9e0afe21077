using System.Numerics;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Clocks;

/// <summary>
/// Clouds drifting across the room's sky, each at its own speed; one that leaves the view on one side comes back on the
/// other, 4 units out of sight.
/// </summary>
public class CloudsMoveEffect : Behaviour
{
    /// <summary>How far beyond the view's edge a cloud wraps round.</summary>
    public const float Margin = 4f;

    public List<Transform> cloudsTransforms = new();

    public bool moveLeftDir;

    /// <summary>Lowest and highest speed, in world units a second.</summary>
    public Vector2 speedRange = new(0.2f, 0.5f);

    public InteractiveSystem? iSystem;

    [NonSerializedField] public List<float> moveSpeeds = new();

    [NonSerializedField] public int moveDir = 1;

    private float CameraX => iSystem?.Camera?.Transform.Position.X ?? iSystem?.cameraPosition.X ?? 0f;

    private float HalfViewWidth
    {
        get
        {
            var camera = iSystem?.Camera;
            if (camera != null && camera.Orthographic) return camera.OrthographicSize * camera.Aspect;
            return (iSystem?.cameraSize.X ?? 0f) * 0.5f;
        }
    }

    public float LeftLimit => CameraX - Margin - HalfViewWidth;

    public float RightLimit => CameraX + Margin + HalfViewWidth;

    protected override void Start()
    {
        if (iSystem == null) iSystem = SceneObject.GetComponentInParent<InteractiveSystem>(includeInactive: true);
        moveDir = moveLeftDir ? -1 : 1;
        moveSpeeds.Clear();
        foreach (var _ in cloudsTransforms) moveSpeeds.Add(SeededRandom.Shared.Range(speedRange.X, speedRange.Y));
    }

    protected override void Update()
    {
        float left = LeftLimit, right = RightLimit, dt = Time.DeltaTime;
        for (int i = 0; i < cloudsTransforms.Count; i++)
        {
            var cloud = cloudsTransforms[i];
            if (cloud == null) continue;
            var p = cloud.Position;
            float x = p.X;
            if (moveDir < 0 && x < left) x = right;
            else if (moveDir > 0 && x > right) x = left;
            float speed = i < moveSpeeds.Count ? moveSpeeds[i] : speedRange.X;
            cloud.Position = new Vector3(x + speed * dt * moveDir, p.Y, p.Z);
        }
    }
}
