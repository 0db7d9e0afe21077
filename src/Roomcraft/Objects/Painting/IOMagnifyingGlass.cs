using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Painting;

/// <summary>
/// A magnifying glass whose lens opens while it is held: its camera shows the room enlarged under the glass, and
/// the lens view slides inward when the glass nears an edge of the room.
/// </summary>
public class IOMagnifyingGlass : IOSimple
{
    /// <summary>Side of the lens picture in pixels.</summary>
    public const int ViewSize = 256;

    /// <summary>Scaled from 0 to 1 to open the lens.</summary>
    public Transform? glassParent;

    /// <summary>The lens view.</summary>
    public Transform? glassTransform;

    /// <summary>Diameter of the lens view in world units.</summary>
    public float lensSize = 0.51f;

    [NonSerializedField] public BoxCollider2D? magnifyingGlassCollider;

    [NonSerializedField] public float sceneLeft;
    [NonSerializedField] public float sceneRight;
    [NonSerializedField] public float sceneTop;
    [NonSerializedField] public float sceneBottom;

    [NonSerializedField] public Vector3 initialLocalPos;

    [NonSerializedField] public Camera? cam;

    [NonSerializedField] public RenderTexture? view;

    private Routine? scaleRoutine;

    // Open or opening: the lens closes once when the glass is let go (not again when it lands).
    private bool lensOpen;

    public override void Init()
    {
        base.Init();
        if (glassParent != null)
        {
            glassParent.LocalScale = Vector3.Zero;
            magnifyingGlassCollider = glassParent.SceneObject.GetComponentInChildren<BoxCollider2D>(true);
        }
        var scroller = BoundSystem?.ScrollingListner?.MainCollider;
        if (scroller != null)
        {
            var b = scroller.Bounds;
            sceneLeft = b.Min.X;
            sceneRight = b.Max.X;
            sceneTop = b.Max.Y;
            sceneBottom = b.Min.Y;
        }
        else if (BoundSystem?.SceneObject.GetComponent<BoxCollider2D>() is { } room)
        {
            var b = room.Bounds;
            (sceneLeft, sceneRight, sceneTop, sceneBottom) = (b.Min.X, b.Max.X, b.Max.Y, b.Min.Y);
        }
        cam = SceneObject.GetComponentInChildren<Camera>(true);
        if (cam != null)
        {
            if (view == null)
            {
                view = new RenderTexture(ViewSize, ViewSize, 24, RenderTextureFormat.ARGB32) { Name = Name + " lens" };
                view.Create();
            }
            cam.TargetTexture = view;
            cam.CullingMask = Layers.Everything & ~(1 << Layers.NameToLayer(IOMirror.GlassLayer));
            cam.Enabled = false;
        }
        if (glassTransform != null)
        {
            initialLocalPos = glassTransform.LocalPosition;
            var lens = glassTransform.SceneObject.GetComponent<SpriteRenderer>();
            if (lens != null && view != null)
            {
                glassTransform.SceneObject.Layer = Layers.NameToLayer(IOMirror.GlassLayer);
                if (lens.Sprite == null) lens.Sprite = IOMirror.ViewSprite(lensSize, Name + " lens");
                var block = new MaterialPropertyBlock();
                block.SetTexture("_MainTex", view);
                lens.SetPropertyBlock(block);
            }
        }
    }

    protected override void OnSelected()
    {
        base.OnSelected();
        if (cam != null) cam.Enabled = true;
        if (glassTransform != null) glassTransform.LocalPosition = initialLocalPos;
        lensOpen = true;
        StartScale(1, 3f);
    }

    public override void OnReleased()
    {
        if (lensOpen)
        {
            lensOpen = false;
            StartScale(-1, 3.5f);
        }
        base.OnReleased();
    }

    private void StartScale(int direction, float speed)
    {
        if (scaleRoutine != null) StopRoutine(scaleRoutine);
        scaleRoutine = StartRoutine(ScaleGlass(direction, speed));
    }

    /// <summary>The lens opens (direction 1) or closes (−1) along an out-cubic curve; a closed lens stops its camera.</summary>
    public IEnumerator ScaleGlass(int direction, float speed)
    {
        float x = 0f;
        while (true)
        {
            if (x > 1f) break;
            x += Time.DeltaTime * speed;
            float c = Easing.Evaluate(EasingKind.EaseOutCubic, 0f, 1f, Mathx.Clamp01(x));
            if (direction == -1) c = 1f - c;
            c = Mathx.Clamp01(c);
            if (glassParent != null) glassParent.LocalScale = new Vector3(c, c, c);
            yield return null;
        }
        if (direction == -1 && cam != null) cam.Enabled = false;
        scaleRoutine = null;
    }

    /// <summary>Whether the lens is open or opening (its camera runs).</summary>
    public bool IsLensOn => cam != null && cam.Enabled;

    public override void IUpdate()
    {
        base.IUpdate();
        if (glassTransform == null) return;
        var local = glassTransform.LocalPosition;
        if (IsSelected && magnifyingGlassCollider != null)
        {
            float x = local.X, y = local.Y;
            var b = magnifyingGlassCollider.Bounds;
            if (b.Min.X < sceneLeft) x += sceneLeft - b.Min.X;
            else if (b.Max.X > sceneRight) x -= b.Max.X - sceneRight;
            if (b.Max.Y > sceneTop) y -= b.Max.Y - sceneTop;
            else if (b.Min.Y < sceneBottom) y += sceneBottom - b.Min.Y;
            local = new Vector3(x, y, 0f);
            glassTransform.LocalPosition = local;
        }
        glassTransform.LocalPosition = local + (initialLocalPos - local) * 0.25f;
    }

    protected override void OnDestroy()
    {
        if (view != null)
        {
            view.Release();
            Destroy(view);
            view = null;
        }
        base.OnDestroy();
    }
}
