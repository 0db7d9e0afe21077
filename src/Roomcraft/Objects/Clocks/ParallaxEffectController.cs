using System.Numerics;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Clocks;

/// <summary>
/// The room's background layers, each following the camera at its own rate: 0 keeps a layer still in the world, 1 keeps
/// it still on the screen. Stepped by the camera scroller, under the room camera; at the start every layer stands
/// centred on the camera.
/// </summary>
public class ParallaxEffectController : Behaviour, ICameraFollower
{
    public List<Transform> layerTransforms = new();

    /// <summary>One rate per layer.</summary>
    public List<float> parallaxAmount = new();

    [NonSerializedField] public InteractiveSystem? iSystem;

    [NonSerializedField] private readonly List<float> parallaxOffsets = new();

    private float CameraX => iSystem?.Camera?.Transform.Position.X ?? iSystem?.cameraPosition.X ?? 0f;

    /// <summary>Called by the camera scroller once its limits are known.</summary>
    public virtual void Init(InteractiveSystem system)
    {
        iSystem = system;
        parallaxOffsets.Clear();
        float x = CameraX;
        for (int i = 0; i < layerTransforms.Count; i++) parallaxOffsets.Add(x * (1f - Amount(i)));
        if (parallaxAmount.Count != layerTransforms.Count)
            Log.Warning($"{Name}: {layerTransforms.Count} parallax layers but {parallaxAmount.Count} rates; the missing rates are 0.");
    }

    /// <summary>Called by the camera scroller at the end of each of its frame steps.</summary>
    public virtual void IUpdate()
    {
        if (iSystem == null) return;
        float x = CameraX;
        for (int i = 0; i < layerTransforms.Count && i < parallaxOffsets.Count; i++)
        {
            var layer = layerTransforms[i];
            if (layer == null) continue;
            var p = layer.Position;
            layer.Position = new Vector3(x * Amount(i) + parallaxOffsets[i], p.Y, p.Z);
        }
    }

    private float Amount(int i) => i < parallaxAmount.Count ? parallaxAmount[i] : 0f;
}
