using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Painting;

/// <summary>
/// A mirror fixed in the room: in play mode its camera shows the room live on the glass (lifted objects too); in
/// create mode, in a palette, or where render targets are not supported it shows its still picture.
/// </summary>
public class IOMirror : IObject
{
    /// <summary>Side of the live picture in pixels.</summary>
    public const int ViewSize = 512;

    /// <summary>The mirror camera's depth: in front of lifted objects (z −45), so that they show in the mirror.</summary>
    public const float CameraZ = -46f;

    /// <summary>The layer of the glass, which the mirror's own camera leaves out (it would see itself).</summary>
    public const string GlassLayer = "TransparentFX";

    /// <summary>Shows the live picture (a sprite whose block draws the target).</summary>
    public SpriteRenderer? targetImage;

    /// <summary>The still picture shown instead of the live view.</summary>
    public SceneObject? MirrorImage;

    public Camera? mirrorCamera;

    /// <summary>Side of the glass in world units (the live picture is square).</summary>
    public float glassSize = 1.2f;

    [NonSerializedField] public RenderTexture? rt;

    [NonSerializedField] public bool formatSupported;

    [NonSerializedField] public bool isMirrorReady;

    /// <summary>
    /// The run's answer to "are 8-bit RGBA render targets supported": the device's, unless a test switched it off
    /// (<see cref="Support.ForceUnsupported"/>) to reach the still-picture path.
    /// </summary>
    public sealed class Support
    {
        public bool ForceUnsupported;
    }

    private static bool FormatSupported =>
        !(PerEngine.Existing<Support>()?.ForceUnsupported ?? false) && RenderTexture.SupportsFormat(RenderTextureFormat.ARGB32);

    public override void Init()
    {
        base.Init();
        id = ID.MIRROR;
        isStatic = true;
        onReleaseFilter.Reset();
        if (FormatSupported)
        {
            formatSupported = true;
            if (isMirrorReady) return;
            rt = new RenderTexture(ViewSize, ViewSize, 24, RenderTextureFormat.ARGB32) { Name = Name + " view" };
            rt.Create();
            if (mirrorCamera != null)
            {
                mirrorCamera.TargetTexture = rt;
                mirrorCamera.CullingMask = Layers.Everything & ~(1 << Layers.NameToLayer(GlassLayer));
            }
            if (targetImage != null)
            {
                targetImage.SceneObject.Layer = Layers.NameToLayer(GlassLayer);
                if (targetImage.Sprite == null) targetImage.Sprite = ViewSprite(glassSize, Name + " glass");
                var block = new MaterialPropertyBlock();
                block.SetTexture("_MainTex", rt);
                targetImage.SetPropertyBlock(block);
            }
            isMirrorReady = true;
        }
        else
        {
            formatSupported = false;
            ShowStill();
            isMirrorReady = false;
        }
    }

    public override void InitInPlayMode()
    {
        base.InitInPlayMode();
        if (!formatSupported || !isMirrorReady) return;
        if (mirrorCamera != null)
        {
            mirrorCamera.SceneObject.SetActive(true);
            var p = mirrorCamera.Transform.Position;
            mirrorCamera.Transform.Position = new Vector3(p.X, p.Y, CameraZ);
        }
        if (targetImage != null) targetImage.SceneObject.SetActive(true);
        if (MirrorImage != null) MirrorImage.SetActive(false);
    }

    public override void InitInCreateMode()
    {
        base.InitInCreateMode();
        ShowStill();
    }

    public override void InitAsPaletteObject()
    {
        base.InitAsPaletteObject();
        ShowStill();
        Log.Info("Mirror ka hai");
    }

    /// <summary>Whether the glass shows the live view.</summary>
    public bool IsLive => formatSupported && isMirrorReady && mirrorCamera != null && mirrorCamera.SceneObject.ActiveInHierarchy
        && targetImage != null && targetImage.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// A square sprite of <paramref name="size"/> world units over the whole of its texture, for a renderer whose
    /// block draws a render target instead (an atlas sprite would show only its own corner of the target).
    /// </summary>
    public static Sprite ViewSprite(float size, string name)
    {
        var white = Texture2D.White;
        var sprite = Sprite.Create(white, new Rect(0, 0, white.Width, white.Height), new Vector2(0.5f, 0.5f), white.Width / MathF.Max(size, 0.01f));
        sprite.Name = name;
        return sprite;
    }

    private void ShowStill()
    {
        if (mirrorCamera != null) mirrorCamera.SceneObject.SetActive(false);
        if (targetImage != null) targetImage.SceneObject.SetActive(false);
        if (MirrorImage != null) MirrorImage.SetActive(true);
    }

    // The mirror never moves: a touch passes to what lies behind it.
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    protected override void OnDestroy()
    {
        if (rt != null)
        {
            rt.Release();
            Destroy(rt);
            rt = null;
        }
        base.OnDestroy();
    }
}
