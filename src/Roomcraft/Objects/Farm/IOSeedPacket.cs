using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// A seed packet (kind SEEDPACKET): held over a prepared, empty soil patch it tilts and a new plant of its
/// <see cref="seed"/> template slides out of it into the patch.
/// </summary>
public class IOSeedPacket : IOFarmTool
{
    /// <summary>The plant template it plants.</summary>
    public SceneObject? seed;

    public string SeedPuttingSound = "seed putting single";

    /// <summary>The progress of the plant's slide into the patch per frame (about 20 frames).</summary>
    public const float SlideStep = 0.05f;

    public override void Init()
    {
        base.Init();
        id = ID.SEEDPACKET;
        onReleaseFilter.AddInteractors(ID.GROWABLEFIELD);
    }

    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is IEGrowableField field && field.IsFieldReady() && field.growable == null)
        {
            StartRoutine(PutSeed(field));
            return true;
        }
        return base.OnHoverEnter(interactor);
    }

    public override void OnHoverExit(IEntity interactor)
    {
        LocalRotationLerped = Quaternion.Identity;
        base.OnHoverExit(interactor);
    }

    private IEnumerator PutSeed(IEGrowableField field)
    {
        LocalRotationLerped = Mathx.EulerZ(60f);
        yield return new WaitForSeconds(0.2f);
        var sys = BoundSystem;
        if (seed == null || sys == null || !EngineObject.Alive(field)) yield break;
        var p = Transform.Position;
        var made = Instantiate(seed, new Vector3(p.X - 0.3f, p.Y + 0.5f, p.Z + 1f), Quaternion.Identity, sys.Transform);
        made.Name = seed.Name;
        var plant = made.GetComponent<IObject>();
        if (plant == null)
        {
            Log.Error($"Content error: {Name}'s seed '{seed.Name}' is not an object.");
            Destroy(made);
            yield break;
        }
        var info = Template.Of(seed);
        plant.StampTemplateIdentity(info?.Guid ?? "", info?.AssetPath ?? "");
        plant.SetISystem(sys);
        var slide = LerpFunction.GetLerpFunction(EasingFunction.Linear, SlideStep);
        slide.OnFinish += arrived =>
        {
            arrived.OnReleased();
            if (EngineObject.Alive(field)) field.OnHandleInteractee(arrived);
        };
        plant.MoveTo(field.Transform.Position + new Vector3(0f, 0f, -1f), slide, isLocal: false);
        if (!string.IsNullOrEmpty(SeedPuttingSound)) ISystem?.Audio?.PlayOneShot(SeedPuttingSound, 1f);
    }
}
