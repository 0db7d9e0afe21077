using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using AssetLoader = Roomcraft.Core.AssetLoader;

namespace Roomcraft.RoomCreator;

/// <summary>
/// A wall or floor that takes papers in create mode. Its reveal material shows the applied paper ("_MainTex" ×
/// "_Color_MainTex") and, while a swatch is held over it or a dropped paper spreads, the new paper inside a circle
/// around the swatch. Its paper and tint are saved under its object's name in the room document's "SkinnedBG".
/// </summary>
public class IESkinnedBG : IEntity
{
    public const string NewTex = "_NewTex";
    public const string MainTex = "_MainTex";
    public const string ColorNewTex = "_Color_NewTex";
    public const string MainColor = "_Color_MainTex";
    public const string MaskPos = "_MaskPos";
    public const string MaskSize = "_MaskSize";

    /// <summary>The size at which the applied (x, y) and the new (z, w) paper repeat, in the renderer's local units.</summary>
    public const string PaperSize = "_PaperSize";

    public BgType bgType = BgType.Wall;

    /// <summary>Growth of the reveal's circle per second after a drop.</summary>
    public float maskingSpeed = 40f;

    /// <summary>The background's own renderer; taken by <see cref="Init"/> when not set.</summary>
    public SpriteRenderer? bgRenderer;

    /// <summary>The applied paper's tint.</summary>
    [NonSerializedField] public Color mainColor = Color.White;

    /// <summary>The applied paper sprite's GUID.</summary>
    [NonSerializedField] public string customPaperGuid = SceneCreatorPaletteData.whiteSpriteGuid;

    /// <summary>The last two applied swatches, parked out of sight; older ones are destroyed.</summary>
    [NonSerializedField] public IOCustomBgPaper? prevBgPaper;
    [NonSerializedField] public IOCustomBgPaper? currBgPaper;

    /// <summary>The running reveal; null when idle.</summary>
    [NonSerializedField] public Routine? revealRoutine;

    /// <summary>The renderer's per-object material values.</summary>
    [NonSerializedField] public MaterialPropertyBlock? mpb;

    private static Material? revealMaterial;

    public BgType BackGroundType => bgType;

    /// <summary>The circle size at which the new paper covers the whole background: twice its drawn width.</summary>
    public float SpriteTileSize
    {
        get
        {
            if (bgRenderer == null) return 0f;
            if (bgRenderer.DrawMode != SpriteDrawMode.Simple) return 2f * bgRenderer.Size.X;
            var sprite = bgRenderer.Sprite;
            return sprite == null ? 0f : 2f * sprite.Rect.Width / sprite.PixelsPerUnit;
        }
    }

    /// <summary>Whether a paper reveal is running.</summary>
    public bool IsRevealing => revealRoutine != null;

    public override void Init()
    {
        id = (int)bgType;
        if (bgRenderer == null) bgRenderer = GetComponent<SpriteRenderer>();
        if (bgRenderer == null)
        {
            Log.Error($"Content error: the skinned background '{SceneObject.Name}' has no sprite renderer.");
            return;
        }
        if (bgRenderer.SharedMaterial?.ShaderName != ShaderNames.Reveal)
            bgRenderer.SharedMaterial = revealMaterial ??= new Material(ShaderNames.Reveal) { Name = "Skinned background" };
        // The papers are drawn over the background's own quad, so its sprite must be a picture of its own.
        if (bgRenderer.Sprite != null) bgRenderer.Sprite = PaperTexture.Whole(bgRenderer.Sprite);
        mpb = new MaterialPropertyBlock();
        bgRenderer.GetPropertyBlock(mpb);
    }

    /// <summary>The live preview: the new paper inside a circle of <paramref name="maskSize"/> around <paramref name="worldPosition"/>.</summary>
    public void UpdateShader(float maskSize, Sprite? sprite, Color color, Vector3 worldPosition)
    {
        if (bgRenderer == null) return;
        mpb ??= new MaterialPropertyBlock();
        bgRenderer.GetPropertyBlock(mpb);
        var local = bgRenderer.Transform.InverseTransformPoint(worldPosition);
        mpb.SetTexture(NewTex, PaperTexture.Of(sprite));
        mpb.SetColor(ColorNewTex, color);
        mpb.SetVector(MaskPos, new Vector4(local.X, local.Y, local.Z, 0f));
        mpb.SetFloat(MaskSize, maskSize);
        var size = mpb.GetVector(PaperSize);
        var paper = LocalPaperSize(sprite);
        mpb.SetVector(PaperSize, new Vector4(size.X, size.Y, paper.X, paper.Y));
        bgRenderer.SetPropertyBlock(mpb);
    }

    /// <summary>Commits a paper: it becomes the background's own, with no circle.</summary>
    public void UpdateShader(Sprite? sprite, Color color)
    {
        if (bgRenderer == null) return;
        mpb ??= new MaterialPropertyBlock();
        bgRenderer.GetPropertyBlock(mpb);
        mpb.SetFloat(MaskSize, 0f);
        mpb.SetVector(MaskPos, Vector4.Zero);
        mpb.SetTexture(MainTex, PaperTexture.Of(sprite));
        mpb.SetColor(MainColor, color);
        var size = mpb.GetVector(PaperSize);
        var paper = LocalPaperSize(sprite);
        mpb.SetVector(PaperSize, new Vector4(paper.X, paper.Y, size.Z, size.W));
        bgRenderer.SetPropertyBlock(mpb);
    }

    /// <summary>The paper's own size in the renderer's local units, so that it repeats rather than stretches; 0 for none.</summary>
    private Vector2 LocalPaperSize(Sprite? sprite)
    {
        if (sprite == null || bgRenderer == null) return Vector2.Zero;
        var world = PaperTexture.SizeOf(sprite);
        var scale = bgRenderer.Transform.LossyScale;
        float sx = MathF.Abs(scale.X) > 1e-6f ? MathF.Abs(scale.X) : 1f, sy = MathF.Abs(scale.Y) > 1e-6f ? MathF.Abs(scale.Y) : 1f;
        return new Vector2(world.X / sx, world.Y / sy);
    }

    /// <summary>
    /// Starts the reveal of a dropped swatch, which the background then keeps. While a reveal runs the drop is refused
    /// and the swatch destroyed; the answer says whether the paper was taken.
    /// </summary>
    public bool ApplyCustomPaper(IOCustomBgPaper swatch)
    {
        ArgumentNullException.ThrowIfNull(swatch);
        if (revealRoutine != null)
        {
            Log.Info($"{SceneObject.Name}: a paper is still spreading; the dropped one is discarded.");
            swatch.DestroyGameObject();
            return false;
        }
        revealRoutine = StartRoutine(Reveal(swatch.maskSize, swatch.CustomPaperSprite, swatch.textureColor, swatch.Position, swatch.bgPaperGuid, swatch));
        swatch.Position = new Vector3(-40f, 0f, 0f);
        if (swatch.paperRenderer != null) swatch.paperRenderer.Enabled = true;
        return true;
    }

    private IEnumerator Reveal(float mask, Sprite? sprite, Color color, Vector3 at, string guid, IOCustomBgPaper swatch)
    {
        customPaperGuid = guid;
        mainColor = color;
        UpdateShader(mask, sprite, color, at);
        float full = SpriteTileSize;
        while (mask < full)
        {
            mask += Time.DeltaTime * maskingSpeed;
            UpdateShader(mask, sprite, color, at);
            yield return null;
        }
        UpdateShader(sprite, color);
        Log.Info($"{mask} {sprite?.Name} {color} {at} {guid}");
        yield return WaitForEndOfFrame.Instance;

        if (prevBgPaper != null) prevBgPaper.DestroyGameObject();
        prevBgPaper = currBgPaper;
        currBgPaper = swatch;
        if (swatch != null)
        {
            swatch.BoundSystem?.UnRegisterIEntity(swatch);
            swatch.SetParent(null);
            swatch.Transform.SetParent(null);
        }
        revealRoutine = null;
    }

    /// <summary>{"spriteGuid", "customColor"} of the applied paper; the node given is not used.</summary>
    public override JSONNode? ToJSON(JSONNode? node) => new JSONObject
    {
        ["spriteGuid"] = customPaperGuid,
        ["customColor"] = ColorText.ToJsonText(mainColor),
    };

    /// <summary>
    /// Puts back the paper saved under the background's name in "SkinnedBG": none saved is the white paper in white; a
    /// colour that does not read stays white and a paper that no pack holds becomes the white one, each with a log line.
    /// </summary>
    public override void FromJSON(JSONNode? node)
    {
        mainColor = Color.White;
        string name = SceneObject.Name;
        var own = node != null && node.HasKey(name) ? node[name] : null;
        string guid = Text(own, "spriteGuid");
        string colorText = Text(own, "customColor");
        Log.Debug(" SSSSSSS " + guid + " SSSSSSSSSSS " + colorText + "  ");
        if (string.IsNullOrEmpty(guid)) guid = SceneCreatorPaletteData.whiteSpriteGuid;
        if (!string.IsNullOrEmpty(colorText))
        {
            if (ColorText.FromJsonText(colorText, out var color)) mainColor = color;
            else Log.Error($"{name}: saved colour '{colorText}' is not a colour; white is used.");
        }
        var sprite = AssetLoader.LoadAssetByGUID<Sprite>(guid);
        if (sprite == null && guid != SceneCreatorPaletteData.whiteSpriteGuid)
        {
            Log.Warning($"{name}: paper {guid} is in no pack; the white paper is shown.");
            guid = SceneCreatorPaletteData.whiteSpriteGuid;
            sprite = AssetLoader.LoadAssetByGUID<Sprite>(guid);
        }
        Log.Debug("sprite mila kya-----------------" + sprite);
        UpdateShader(sprite, mainColor);
        customPaperGuid = guid;
    }

    private static string Text(JSONNode? node, string key) => node != null && node.HasKey(key) ? node[key].Value ?? "" : "";
}
