using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>How a scroll view holds its content inside the view.</summary>
public enum MovementType
{
    Unrestricted = 0,

    /// <summary>The content may be pulled past an edge and springs back.</summary>
    Elastic = 1,

    /// <summary>The content stops at the edges.</summary>
    Clamped = 2,
}

/// <summary>
/// A scroll view: the content rectangle moves inside the viewport (give the viewport a <see cref="RectMask2D"/> to
/// clip it) when dragged along the enabled axes, keeps moving with inertia after release, and is held inside the
/// view either elastically (it may be pulled past an edge and springs back) or by clamping. Each change of the
/// content's position or of either rectangle raises <see cref="OnValueChanged"/> with the normalised position.
/// Derived views may override the drag handlers and shift <see cref="ContentStartPosition"/> during a drag.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] private RectTransform? content;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private MovementType movementType = MovementType.Elastic;
    [SerializeField] private float elasticity = 0.1f;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;

    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocalCursor;
    private Rect viewBounds;
    private Rect contentBounds;
    private Vector2 prevPosition;
    private Rect prevViewBounds;
    private Rect prevContentBounds;
    private bool prevKnown;
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content or either rectangle moved.</summary>
    public EngineEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content
    {
        get => content;
        set
        {
            content = value;
            prevKnown = false;
        }
    }

    /// <summary>The visible area; null uses this object's own rectangle.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            prevKnown = false;
        }
    }

    public RectTransform ViewRect => viewport ?? GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public MovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Seconds the elastic return roughly takes.</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = MathF.Max(0f, value);
    }

    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>The part of the speed kept after one second of gliding.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Mathx.Clamp01(value);
    }

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>The content's anchored position when the current drag began; the drag adds the pointer's movement to it.</summary>
    protected Vector2 ContentStartPosition { get; set; }

    /// <summary>The viewport in its own local space.</summary>
    protected Rect ViewBounds => viewBounds;

    /// <summary>The content in the viewport's local space, grown to at least the viewport's size around its pivot.</summary>
    protected Rect ContentBounds => contentBounds;

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalizedPosition(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- drag ------------------------------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        velocity = Vector2.Zero; // a touch stops a gliding list
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || content == null) return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStartLocalCursor)) return;
        ContentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActive() || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var cursor)) return;
        UpdateBounds();
        var position = ContentStartPosition + (cursor - pointerStartLocalCursor);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past an edge the content follows the pointer less and less.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        dragging = false;
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    // ---- motion ------------------------------------------------------------------------------------------------

    // The first frame after enabling (or after a new content or viewport) only takes note of where things are.
    protected internal override void OnEnable() => prevKnown = false;

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        if (!prevKnown)
        {
            UpdatePrevData();
            prevKnown = true;
        }
        float dt = GameEngine.Current.Time.UnscaledDeltaTime;
        float stop = PixelUnit(); // speeds under a pixel per second end the motion
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    p = Mathx.SmoothDamp(p, p + off, ref v, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < stop) v = 0f;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < stop) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0)
                {
                    velocity.X = v;
                    position.X = p;
                }
                else
                {
                    velocity.Y = v;
                    position.Y = p;
                }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.AnchoredPosition != prevPosition)
        {
            UpdatePrevData();
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Moves the content, along the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    private void UpdatePrevData()
    {
        prevPosition = content?.AnchoredPosition ?? Vector2.Zero;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
    }

    private void EnsureLayoutHasRebuilt()
    {
        if (!CanvasUpdateRegistry.IsRebuildingLayout()) GameEngine.Current.TryGetService<CanvasSystem>()?.UpdatePendingLayout();
    }

    /// <summary>Recomputes <see cref="ViewBounds"/> and <see cref="ContentBounds"/>.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (content == null)
        {
            contentBounds = default;
            return;
        }
        content.GetWorldCorners(corners);
        var toView = view.Transform.WorldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        var size = new Vector2(x1 - x0, y1 - y0);
        var centre = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var excess = viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0f)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.Width;
        }
        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.Height;
        }
        contentBounds = new Rect(centre - size * 0.5f, size);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to lie inside the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        float eps = 0.001f * PixelUnit();
        if (horizontal)
        {
            float min = contentBounds.XMin + delta.X, max = contentBounds.XMax + delta.X;
            float maxOffset = viewBounds.XMax - max, minOffset = viewBounds.XMin - min;
            if (minOffset < -eps) offset.X = minOffset;
            else if (maxOffset > eps) offset.X = maxOffset;
        }
        if (vertical)
        {
            float min = contentBounds.YMin + delta.Y, max = contentBounds.YMax + delta.Y;
            float maxOffset = viewBounds.YMax - max, minOffset = viewBounds.YMin - min;
            if (maxOffset > eps) offset.Y = maxOffset;
            else if (minOffset < -eps) offset.Y = minOffset;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        if (hidden <= 0.001f * PixelUnit()) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>Moves the content so that the view shows position <paramref name="value"/> (0..1) along an axis.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float shift = viewMin - value * hidden - contentMin;
        if (MathF.Abs(shift) <= 0.01f * PixelUnit()) return;
        var a = content.AnchoredPosition;
        if (axis == 0)
        {
            a.X += shift;
            velocity.X = 0f;
        }
        else
        {
            a.Y += shift;
            velocity.Y = 0f;
        }
        content.AnchoredPosition = a;
        UpdateBounds();
    }

    /// <summary>Canvas units per logical screen pixel where this view is drawn.</summary>
    private float PixelUnit()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return 1f;
        var root = canvas.RootCanvas;
        if (root.IsOverlay) return 1f / root.ScaleFactor;
        var cam = root.EventCamera;
        return cam != null && cam.PixelsPerUnit > 0f ? 1f / cam.PixelsPerUnit : 1f;
    }
}
