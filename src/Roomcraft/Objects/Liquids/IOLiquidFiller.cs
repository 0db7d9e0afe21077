using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;

namespace Roomcraft.Objects.Liquids;

/// <summary>
/// Base of glasses and bottles: a container of liquid with a level from 0 (empty) to 1 (full) and a colour, both kept
/// in the material parameters of its liquid picture ("_ClipThreshold" and "_Tint" of the liquid shader). Dragged over
/// another container it tilts and, once tilted far enough, pours its own colour into it; over anything else that lets
/// it hover (a mouth) it tilts and empties, with its drink and pour sounds once a hover. An endless source
/// (<see cref="rotateInfinitely"/>) tilts and pours but shows no level and never runs dry.
/// </summary>
public class IOLiquidFiller : IOSimple
{
    /// <summary>The level parameter: 0 empty … 1 full.</summary>
    public static readonly string ClipThresholdId = "_ClipThreshold";

    /// <summary>The colour parameter.</summary>
    public static readonly string TintId = "_Tint";

    /// <summary>The picture of the liquid.</summary>
    public static readonly string MainTexId = "_MainTex";

    /// <summary>How near its pouring tilt, in degrees, a container must come before it pours.</summary>
    public const float PourTiltTolerance = 7f;

    /// <summary>Played once a hover while the container pours.</summary>
    public string pourSound = "";

    /// <summary>Played once a hover while the container pours (into a mouth, a glass …).</summary>
    public string drinkSound = "sfx_drink";

    /// <summary>An endless source: no level is shown or kept, it never runs dry.</summary>
    public bool rotateInfinitely;

    /// <summary>The sprite that shows the liquid; drawn with the liquid shader.</summary>
    public SpriteRenderer? fillerRenderer;

    /// <summary>The pouring tilt in degrees about z; its sign gives the direction.</summary>
    public float fillerRotation;

    /// <summary>Level change per second when filling or emptying.</summary>
    public float fillerSpeed = 1f;

    /// <summary>The colour this container pours, and its starting colour.</summary>
    public Color liquidColor = Color.White;

    /// <summary>The texture of the liquid sprite, taken at Init.</summary>
    [NonSerializedField] public Texture2D? fillerTexture;

    /// <summary>The pouring rotation: <see cref="fillerRotation"/> degrees about z.</summary>
    [NonSerializedField] public Quaternion toRotation = Quaternion.Identity;

    /// <summary>Holds the level and the colour; made on first use.</summary>
    [NonSerializedField] public MaterialPropertyBlock? fillerPropertyBlock;

    /// <summary>Earliest time (seconds since start) at which the drink sound may play again.</summary>
    [NonSerializedField] public float nextDrinkSoundTime;

    /// <summary>The same for the pour sound.</summary>
    [NonSerializedField] public float nextPourSoundTime;

    private sealed class Shared
    {
        public Material? Liquid;
    }

    public override void Init()
    {
        base.Init();
        toRotation = Mathx.EulerZ(fillerRotation);
        TakeFillerTexture();
        SetFillerPropertyBlock(1f, Color.White);
    }

    /// <summary>Shown in a palette: full, in its own colour.</summary>
    public override void InitAsPaletteObject()
    {
        TakeFillerTexture();
        SetFillerPropertyBlock(1f, liquidColor);
    }

    private void TakeFillerTexture()
    {
        if (rotateInfinitely || fillerRenderer == null) return;
        fillerTexture = fillerRenderer.Sprite?.Texture;
        // The liquid picture is cut at its level by the liquid shader; one material for every liquid of the run.
        if (fillerRenderer.SharedMaterial == null || fillerRenderer.SharedMaterial.ShaderName != ShaderNames.Liquid)
        {
            var shared = Roomcraft.Core.PerEngine.State<Shared>();
            shared.Liquid ??= new Material(ShaderNames.Liquid) { Name = "Liquid" };
            fillerRenderer.SharedMaterial = shared.Liquid;
        }
    }

    // ---- level and colour -------------------------------------------------------------------------------------------

    /// <summary>Writes the level <paramref name="level"/> and the colour <paramref name="color"/> (nothing for an endless source).</summary>
    public void SetFillerPropertyBlock(float level, Color color)
    {
        fillerPropertyBlock ??= new MaterialPropertyBlock();
        if (rotateInfinitely) return;
        if (fillerTexture != null) fillerPropertyBlock.SetTexture(MainTexId, fillerTexture);
        fillerPropertyBlock.SetFloat(ClipThresholdId, level);
        fillerPropertyBlock.SetColor(TintId, color);
        if (fillerRenderer == null) return;
        fillerRenderer.Color = color;
        fillerRenderer.SetPropertyBlock(fillerPropertyBlock);
    }

    /// <summary>One filling step in the incoming colour: the level rises by frame time × <see cref="fillerSpeed"/>; true when full.</summary>
    public bool FillCarrier(Color color)
    {
        float level = Mathx.Clamp01(GetFilledValue() + Time.DeltaTime * fillerSpeed);
        SetFillerPropertyBlock(level, color);
        return MathF.Abs(level - 1f) < 0.01f;
    }

    /// <summary>
    /// One emptying step, with the drink and pour sounds (once a hover): the level sinks by frame time ×
    /// <see cref="fillerSpeed"/>; run dry, the container straightens up and the answer is true. An endless source
    /// answers true and keeps pouring.
    /// </summary>
    public bool EmptyTheCarrier()
    {
        PlayDrinkSound();
        PlayPourSound();
        if (rotateInfinitely) return true;
        float level = Mathx.Clamp01(GetFilledValue() - Time.DeltaTime * fillerSpeed);
        SetFillerPropertyBlock(level, GetLiquidColor());
        if (level > 0f) return false;
        LocalRotationLerped = Quaternion.Identity;
        return true;
    }

    /// <summary>One tilting step towards <see cref="toRotation"/>; true once within the tolerance of the pouring tilt.</summary>
    public bool RotateFiller()
    {
        LocalRotation = Mathx.Nlerp(LocalRotation, toRotation, 2f * Time.DeltaTime);
        return IsTiltedToPour(Mathx.AngleZ(LocalRotation), fillerRotation);
    }

    /// <summary>
    /// Whether a container turned <paramref name="angleZ"/> degrees about z is within <see cref="PourTiltTolerance"/> of its
    /// pouring tilt <paramref name="pourTilt"/> (or past it). The turn is taken as a signed angle, so an upright container
    /// (0, or 360) is never taken for one tilted the other way round; a tilt of 0 never pours.
    /// </summary>
    public static bool IsTiltedToPour(float angleZ, float pourTilt)
    {
        if (pourTilt == 0f) return false;
        float turned = Mathx.DeltaAngle(0f, angleZ);
        float left = pourTilt > 0f ? pourTilt - turned : turned - pourTilt;
        return left <= PourTiltTolerance;
    }

    public bool IsCarrierFull() => !rotateInfinitely && GetFilledValue() >= 1f;

    public bool IsCarrierEmpty() => !rotateInfinitely && GetFilledValue() <= 0f;

    public float GetFilledValue() => fillerPropertyBlock?.GetFloat(ClipThresholdId) ?? 0f;

    public Color GetLiquidColor() => fillerPropertyBlock?.GetColor(TintId) ?? default;

    // ---- hover and release ------------------------------------------------------------------------------------------

    /// <summary>While held, only what lies under the container's interactee shape (its opening) is hovered.</summary>
    public override bool IsOverlapAABB(IEntity other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var probe = InteracteeCollider;
        if (probe == null) return base.IsOverlapAABB(other);
        var box = probe.Bounds;
        var min = box.Center - box.Extents;
        var max = box.Center + box.Extents;
        return other.Left < max.X && other.Right > min.X && other.Top > min.Y && other.Bottom < max.Y;
    }

    /// <summary>The strict overlap of the two main boxes (the entity test).</summary>
    protected bool MainBoxesOverlap(IEntity other) =>
        other.Left < Right && other.Right > Left && other.Top > Bottom && other.Bottom < Top;

    /// <summary>Pours into a container under it, or, over anything else it hovers, empties (drinking).</summary>
    public override bool OnHover(IEntity interactor)
    {
        if (interactor is IOLiquidFiller other)
        {
            if (other.IsCarrierFull() || IsCarrierEmpty())
            {
                LocalRotationLerped = Quaternion.Identity;
                return true;
            }
            if (RotateFiller())
            {
                other.FillCarrier(liquidColor);
                EmptyTheCarrier();
                return true;
            }
            return base.OnHover(interactor);
        }
        if (!IsCarrierEmpty() && RotateFiller())
        {
            EmptyTheCarrier();
            return true;
        }
        return base.OnHover(interactor);
    }

    /// <summary>The container straightens up and its sounds may play again at the next hover.</summary>
    public override void OnHoverExit(IEntity interactor)
    {
        LocalRotationLerped = Quaternion.Identity;
        nextDrinkSoundTime = 0f;
        nextPourSoundTime = 0f;
        base.OnHoverExit(interactor);
    }

    protected override void OnSelected()
    {
        SetNewInteracteeCollider();
        base.OnSelected();
    }

    public override void OnReleased()
    {
        SetDefaultInteracteeCollider();
        base.OnReleased();
    }

    /// <summary>The interactee shape while the container lies still.</summary>
    public virtual void SetDefaultInteracteeCollider()
    {
    }

    /// <summary>The interactee shape while the container is held.</summary>
    public virtual void SetNewInteracteeCollider()
    {
    }

    /// <summary>The interactee collider moves to <paramref name="source"/>'s place on the container and takes its shape.</summary>
    protected void TakeInteracteeShape(Collider2D? source)
    {
        var probe = InteracteeCollider;
        if (probe == null || source == null || ReferenceEquals(probe, source)) return;
        probe.Transform.LocalPosition = source.Transform.LocalPosition;
        TouchShape.Copy(probe, source, Name);
    }

    public virtual void PlayDrinkSound()
    {
        if (Time.CurrentTime <= nextDrinkSoundTime) return;
        if (!string.IsNullOrEmpty(drinkSound)) ISystem?.Audio?.PlayOneShot(drinkSound, 1f);
        nextDrinkSoundTime = Time.CurrentTime + 1000f;
    }

    public virtual void PlayPourSound()
    {
        if (Time.CurrentTime <= nextPourSoundTime) return;
        if (!string.IsNullOrEmpty(pourSound)) ISystem?.Audio?.PlayOneShot(pourSound, 1f);
        nextPourSoundTime = Time.CurrentTime + 1000f;
    }

    // ---- the room document ----------------------------------------------------------------------------------------------

    /// <summary>
    /// A new record (the node given is not used) with the base keys (none for an object of the scene lying under the
    /// room), "fillValue" (the level) and "R", "G", "B" (the colour; its alpha is not kept).
    /// </summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var color = GetLiquidColor();
        var saved = base.ToJSON(new JSONObject()) ?? new JSONObject();
        saved["fillValue"] = GetFilledValue();
        saved["R"] = color.R;
        saved["G"] = color.G;
        saved["B"] = color.B;
        return saved;
    }

    /// <summary>A saved "fillValue" (whatever its value, 0 included) brings back the level and the colour, at alpha 1.</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is not null && node.HasKey("fillValue"))
        {
            var fill = node["fillValue"];
            float level = fill.AsFloat;
            if (!fill.IsNumber || !float.IsFinite(level))
            {
                Log.Warning($"{Name}: saved level '{fill}' is not a number; it keeps its level.");
            }
            else
            {
                var now = GetLiquidColor();
                var color = new Color(Channel(node, "R", now.R), Channel(node, "G", now.G), Channel(node, "B", now.B), 1f);
                SetFillerPropertyBlock(Mathx.Clamp01(level), color);
            }
        }
        base.FromJSON(node);
    }

    private float Channel(JSONNode node, string key, float fallback)
    {
        var value = node[key];
        if (value.IsNumber && float.IsFinite(value.AsFloat)) return Mathx.Clamp01(value.AsFloat);
        Log.Warning($"{Name}: saved colour channel \"{key}\" '{value}' is not a number; it keeps {fallback}.");
        return fallback;
    }
}
