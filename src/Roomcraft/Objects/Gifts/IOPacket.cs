using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Gifts;

/// <summary>A food packet: a tap tears it open with a poof, and a moment later the food lies where it was.</summary>
public class IOPacket : IOSimple
{
    public const float OpeningDelay = 0.25f;

    /// <summary>The template of what is inside.</summary>
    public IObject? packetFood;

    /// <summary>The packet's picture.</summary>
    public SpriteRenderer? packet;

    [NonSerializedField] private Routine? openingRoutine;

    public override void Init()
    {
        base.Init();
        id = ID.SIMPLE;
    }

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (openingRoutine != null) return true;
        if (packet != null) packet.Enabled = false;
        var sys = BoundSystem;
        var poof = sys?.mergerScriptable?.poofParticle;
        if (poof != null)
        {
            var p = Transform.Position;
            var burst = Instantiate(poof, new Vector3(p.X, p.Y, p.Z + 0.2f), Quaternion.Identity, sys!.Transform);
            burst.GetComponent<ParticleSystem>()?.Play();
        }
        openingRoutine = StartRoutine(Opening());
        return true;
    }

    private IEnumerator Opening()
    {
        yield return new WaitForSeconds(OpeningDelay);
        var sys = BoundSystem;
        if (packetFood != null && sys != null)
        {
            var food = MakeFromTemplate(packetFood.SceneObject, Transform.Position, Quaternion.Identity, sys.Transform);
            if (food != null)
            {
                // It lies where the packet lay: its lower edge on the packet's.
                if (food.MainCollider != null && MainCollider != null) food.Transform.Position = food.PositionAfterSettingBottom(Bottom);
                food.SetISystem(sys);
                food.OnReleased();
            }
        }
        DestroyGameObject();
    }
}
