using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using AssetLoader = Roomcraft.Core.AssetLoader;

namespace Roomcraft.RoomCreator;

/// <summary>
/// The older skinned wall and floor: a paper object held over the surface previews its picture in a circle; let go, the
/// picture spreads at 25 units a second and becomes the surface's sprite. Saved, where a document stores it, as the
/// bare GUID of the paper object's template.
/// </summary>
public abstract class SkinnedSurface : IEntity
{
    public const float RevealSpeed = 25f;

    [NonSerializedField] public Routine? revealRoutine;

    [NonSerializedField] public MaterialPropertyBlock? mpb;

    private static Material? revealMaterial;

    /// <summary>The surface's own renderer.</summary>
    protected abstract SpriteRenderer? SurfaceRenderer { get; set; }

    /// <summary>The applied paper's template GUID.</summary>
    protected abstract string CurrentGuid { get; set; }

    /// <summary>How many drawn widths the circle must reach to cover the surface.</summary>
    protected abstract float TileFactor { get; }

    protected abstract int Kind { get; }

    public bool IsRevealing => revealRoutine != null;

    /// <summary>The circle size that covers the whole surface.</summary>
    public float TileSize
    {
        get
        {
            var r = SurfaceRenderer;
            if (r == null) return 0f;
            if (r.DrawMode != SpriteDrawMode.Simple) return TileFactor * r.Size.X;
            return r.Sprite == null ? 0f : TileFactor * PaperTexture.SizeOf(r.Sprite).X;
        }
    }

    public override void Init()
    {
        id = Kind;
        if (SurfaceRenderer == null) SurfaceRenderer = GetComponent<SpriteRenderer>();
        var r = SurfaceRenderer;
        if (r == null) return;
        if (r.SharedMaterial?.ShaderName != ShaderNames.Reveal)
            r.SharedMaterial = revealMaterial ??= new Material(ShaderNames.Reveal) { Name = "Skinned surface" };
        if (r.Sprite != null) r.Sprite = PaperTexture.Whole(r.Sprite);
        mpb = new MaterialPropertyBlock();
        r.GetPropertyBlock(mpb);
    }

    /// <summary>The preview: the paper inside a circle of <paramref name="maskSize"/> around the world point.</summary>
    protected void Preview(float maskSize, Sprite? sprite, Vector3 worldPosition)
    {
        var r = SurfaceRenderer;
        if (r == null) return;
        mpb ??= new MaterialPropertyBlock();
        r.GetPropertyBlock(mpb);
        var local = r.Transform.InverseTransformPoint(worldPosition);
        mpb.SetTexture(IESkinnedBG.NewTex, PaperTexture.Of(sprite));
        mpb.SetVector(IESkinnedBG.MaskPos, new Vector4(local.X, local.Y, local.Z, 0f));
        mpb.SetFloat(IESkinnedBG.MaskSize, maskSize);
        r.SetPropertyBlock(mpb);
    }

    /// <summary>Starts spreading a dropped paper; ignored while another spreads.</summary>
    protected void Apply(float maskSize, Sprite? sprite, Vector3 worldPosition, string guid)
    {
        if (revealRoutine != null) return;
        revealRoutine = StartRoutine(Reveal(maskSize, sprite, worldPosition, guid));
    }

    private IEnumerator Reveal(float mask, Sprite? sprite, Vector3 at, string guid)
    {
        CurrentGuid = guid ?? "";
        Preview(mask, sprite, at);
        float full = TileSize;
        while (mask < full)
        {
            mask += RevealSpeed * Time.DeltaTime;
            Preview(mask, sprite, at);
            yield return null;
        }
        var r = SurfaceRenderer;
        if (r != null && sprite != null)
        {
            r.Sprite = PaperTexture.Whole(sprite);
            mpb ??= new MaterialPropertyBlock();
            r.GetPropertyBlock(mpb);
        }
        revealRoutine = null;
    }

    public override JSONNode? ToJSON(JSONNode? node) => new JSONString(CurrentGuid);

    /// <summary>Puts back the paper saved under the surface's name; nothing when none is saved or it no longer loads.</summary>
    public override void FromJSON(JSONNode? node)
    {
        string name = SceneObject.Name;
        string guid = node != null && node.HasKey(name) ? node[name].Value ?? "" : "";
        if (string.IsNullOrEmpty(guid)) return;
        var template = AssetLoader.LoadAssetByGUID<SceneObject>(guid);
        var paper = template?.GetComponent<SurfacePaper>()?.PaperSprite;
        if (paper == null)
        {
            Log.Warning($"{name}: saved paper {guid} is in no pack; the surface keeps its own.");
            return;
        }
        if (SurfaceRenderer != null) SurfaceRenderer.Sprite = PaperTexture.Whole(paper);
        CurrentGuid = guid;
    }

    /// <summary>The preview at <paramref name="maskSize"/> (0 shows only the surface's own paper).</summary>
    public void UpdateShader(float maskSize, Sprite? sprite, Vector3 worldPosition) => Preview(maskSize, sprite, worldPosition);

    public void ApplyPaper(float maskSize, Sprite? sprite, Vector3 worldPosition, string guid) => Apply(maskSize, sprite, worldPosition, guid);
}

/// <summary>The older skinned wall (kind SKINNEDWALL): it takes wall papers only.</summary>
public class IESkinnedWall : SkinnedSurface
{
    public SpriteRenderer? wallRenderer;

    [NonSerializedField] public string currentWallpaperGuid = "";

    protected override SpriteRenderer? SurfaceRenderer { get => wallRenderer; set => wallRenderer = value; }

    protected override string CurrentGuid { get => currentWallpaperGuid; set => currentWallpaperGuid = value; }

    protected override float TileFactor => 4f;

    protected override int Kind => Roomcraft.Core.ID.SKINNEDWALL;

    public void UpdateWallShader(float maskSize, Sprite? sprite, Vector3 worldPosition) => UpdateShader(maskSize, sprite, worldPosition);

    public void ApplyWallPaper(float maskSize, Sprite? sprite, Vector3 worldPosition, string guid) => ApplyPaper(maskSize, sprite, worldPosition, guid);
}

/// <summary>The older skinned floor (kind SKINNEDFLOOR): it takes floor papers only.</summary>
public class IESkinnedFloor : SkinnedSurface
{
    public SpriteRenderer? floorRenderer;

    [NonSerializedField] public string currentFloorPaperGuid = "";

    protected override SpriteRenderer? SurfaceRenderer { get => floorRenderer; set => floorRenderer = value; }

    protected override string CurrentGuid { get => currentFloorPaperGuid; set => currentFloorPaperGuid = value; }

    protected override float TileFactor => 2f;

    protected override int Kind => Roomcraft.Core.ID.SKINNEDFLOOR;

    public void UpdateFloorShader(float maskSize, Sprite? sprite, Vector3 worldPosition) => UpdateShader(maskSize, sprite, worldPosition);

    public void ApplyFloorPaper(float maskSize, Sprite? sprite, Vector3 worldPosition, string guid) => ApplyPaper(maskSize, sprite, worldPosition, guid);
}
