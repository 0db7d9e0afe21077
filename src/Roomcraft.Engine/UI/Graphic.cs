using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>
/// One quad of a UI mesh in the graphic's local space: corners bottom-left, top-left, top-right, bottom-right
/// (a triangle repeats its last corner); texture coordinates with v = 0 at the texture's top row.
/// </summary>
public struct UIQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;

    /// <summary>The quad's own colour (rich-text colour runs); used only when <see cref="OwnColor"/> is set.</summary>
    public Color Color;

    public bool OwnColor;
}

/// <summary>The quads a graphic draws, rebuilt when the graphic or its rectangle changes.</summary>
public sealed class UIMesh
{
    internal readonly List<UIQuad> Quads = new();

    public int QuadCount => Quads.Count;

    public UIQuad this[int index] => Quads[index];

    public void Clear() => Quads.Clear();

    public void Add(in UIQuad quad) => Quads.Add(quad);

    /// <summary>An axis-aligned rectangle; <paramref name="uvMin"/> is the left/top texture corner, <paramref name="uvMax"/> the right/bottom one.</summary>
    public void AddRect(Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        if (r.Width == 0f || r.Height == 0f) return;
        Quads.Add(new UIQuad
        {
            P0 = new Vector2(r.XMin, r.YMin),
            P1 = new Vector2(r.XMin, r.YMax),
            P2 = new Vector2(r.XMax, r.YMax),
            P3 = new Vector2(r.XMax, r.YMin),
            Uv0 = new Vector2(uvMin.X, uvMax.Y),
            Uv1 = new Vector2(uvMin.X, uvMin.Y),
            Uv2 = new Vector2(uvMax.X, uvMin.Y),
            Uv3 = new Vector2(uvMax.X, uvMax.Y),
        });
    }

    /// <summary>A triangle, wound like the quads (clockwise with y up).</summary>
    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(cross) < 1e-12f) return;
        if (cross > 0f)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }
        Quads.Add(new UIQuad { P0 = a, P1 = b, P2 = c, P3 = c, Uv0 = uvA, Uv1 = uvB, Uv2 = uvC, Uv3 = uvC });
    }
}

/// <summary>
/// Base of everything a canvas draws: a colour, a raycast-target switch, an optional material and a mesh in the
/// rectangle of its object. Colour tints from controls (<see cref="CrossFadeColor"/>) multiply the colour without
/// changing it.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;
    [SerializeField] private Material? material;

    private readonly UIMesh mesh = new();
    private bool verticesDirty = true;
    private Rect meshRect;
    private float meshPixelsPerUnit = -1f;

    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private double tintStart;
    private float tintDuration;
    private bool tintUnscaled;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the pointer can hit this graphic (and is then taken from the room).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The material drawn with; null for the default UI shader.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas at or above this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The picture drawn (null draws white).</summary>
    public virtual Texture2D? MainTexture => null;

    internal virtual RenderTexture? MainTarget => null;

    /// <summary>The current tint of a running or finished cross-fade (white when none).</summary>
    public Color CurrentTint
    {
        get
        {
            if (tintDuration <= 0f) return tintTo;
            var time = GameEngine.CurrentOrNull?.Time;
            if (time == null) return tintTo;
            double now = tintUnscaled ? time.UnscaledTimeExact : time.CurrentTimeExact;
            float k = (float)((now - tintStart) / tintDuration);
            if (k >= 1f)
            {
                tintDuration = 0f;
                return tintTo;
            }
            return Color.Lerp(tintFrom, tintTo, k);
        }
    }

    /// <summary>Fades the tint to <paramref name="target"/> (its alpha only when <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var current = CurrentTint;
        if (!useAlpha) target.A = current.A;
        StartTint(current, target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/>.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var current = CurrentTint;
        StartTint(current, current.WithAlpha(alpha), duration, ignoreTimeScale);
    }

    private void StartTint(Color from, Color to, float duration, bool unscaled)
    {
        tintFrom = from;
        tintTo = to;
        tintUnscaled = unscaled;
        tintDuration = MathF.Max(0f, duration);
        var time = GameEngine.CurrentOrNull?.Time;
        tintStart = time == null ? 0 : unscaled ? time.UnscaledTimeExact : time.CurrentTimeExact;
    }

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    public virtual void SetVerticesDirty() => verticesDirty = true;

    public virtual void SetLayoutDirty()
    {
        if (!IsAttached || SceneObject.IsDormant) return;
        var rt = GetComponent<RectTransform>();
        if (rt != null) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>Builds the graphic's quads in its rectangle; the default fills the rectangle once.</summary>
    protected virtual void OnPopulateMesh(UIMesh target)
    {
        target.AddRect(RectTransform.Rect, Vector2.Zero, Vector2.One);
    }

    /// <summary>The quads for the current rectangle, rebuilt when something changed.</summary>
    internal UIMesh GetMesh(float referencePixelsPerUnit)
    {
        var r = RectTransform.Rect;
        if (verticesDirty || r != meshRect || referencePixelsPerUnit != meshPixelsPerUnit || MeshChangesEveryFrame)
        {
            meshRect = r;
            meshPixelsPerUnit = referencePixelsPerUnit;
            verticesDirty = false;
            mesh.Clear();
            try
            {
                PopulateMesh(mesh, referencePixelsPerUnit);
            }
            catch (Exception ex)
            {
                mesh.Clear();
                Log.Exception(ex, $"Building the mesh of {GetType().Name} on '{Name}' failed");
            }
        }
        return mesh;
    }

    /// <summary>The mesh depends on the canvas (its reference pixels per unit, used by sprites).</summary>
    internal virtual void PopulateMesh(UIMesh target, float referencePixelsPerUnit) => OnPopulateMesh(target);

    /// <summary>Rebuilt each frame (a blinking caret, for instance).</summary>
    internal virtual bool MeshChangesEveryFrame => false;

    /// <summary>Whether a point of the rectangle (local space) counts as a hit; the rectangle test was already done.</summary>
    protected internal virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Whether the graphic draws anything right now (a text without a font does not).</summary>
    internal virtual bool CanDraw => true;

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        GameEngine.Current.Service<CanvasSystem>();
        SetAllDirty();
    }

    protected internal override void OnDisable() => SetLayoutDirty();

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    protected internal override void OnTransformParentChanged() => SetAllDirty();

    protected internal override void OnDidApplyAnimationProperties() => SetAllDirty();
}
