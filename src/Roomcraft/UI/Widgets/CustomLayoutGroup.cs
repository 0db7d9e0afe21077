/*
 * Provides what a layout group needs apart from the arrangement itself: collecting children,
 * storing the measured sizes, aligning and placing children, and asking for a rebuild when
 * something changes. A subclass measures in the CalculateLayoutInput methods, stores the result
 * through SetLayoutInputForAxis, and places children in the SetLayout methods through
 * GetStartOffset and SetChildAlongAxis. CalculateLayoutInputHorizontal has to run before the other
 * passes, because it refills m_RectChildren and clears m_Tracker. Property setters and engine
 * callbacks lead to SetDirty, which marks the layout or postpones the marking.
 */
using System.Collections;
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.UI.Widgets;

/// <summary>
/// A layout group whose paddings are four floats: collects the active children that do not ignore layout and
/// places them inside its rectangle from the top-left corner.
/// </summary>
public abstract class CustomLayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField] protected float padLeft;
    [SerializeField] protected float padRight;
    [SerializeField] protected float padTop;
    [SerializeField] protected float padBottom;
    [SerializeField] protected TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    [NonSerializedField] private RectTransform? rect;
    /// <summary>
    /// Records which child properties this group drives; cleared at the start of each layout and on
    /// disable.
    /// </summary>
    protected DrivenRectTransformTracker m_Tracker;
    /// <summary>
    /// In this and the next two fields, X is written by the horizontal input pass and Y by the
    /// vertical one; the width and height properties below read them.
    /// </summary>
    [NonSerializedField] protected Vector2 m_TotalMinSize;
    [NonSerializedField] protected Vector2 m_TotalPreferredSize;
    [NonSerializedField] protected Vector2 m_TotalFlexibleSize;
    /// <summary>
    /// Children taking part in the layout, in sibling order; valid from one horizontal input pass
    /// to the next.
    /// </summary>
    [NonSerializedField] protected List<RectTransform> m_RectChildren = new();

    public float PadLeft { get => padLeft; set => SetProperty(ref padLeft, value); }
    public float PadRight { get => padRight; set => SetProperty(ref padRight, value); }
    public float PadTop { get => padTop; set => SetProperty(ref padTop, value); }
    public float PadBottom { get => padBottom; set => SetProperty(ref padBottom, value); }
    public TextAnchor ChildAlignment { get => m_ChildAlignment; set => SetProperty(ref m_ChildAlignment, value); }

    public float PadHorizontal => padLeft + padRight;
    public float PadVertical => padTop + padBottom;

    /// <summary>
    /// Looked up once and cached; an object without a RectTransform is given one on first use.
    /// </summary>
    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public IReadOnlyList<RectTransform> RectChildren => m_RectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        m_RectChildren.Clear();
        foreach (var child in Transform.Children)
        {
            var rt = RectTransform.Of(child);
            if (rt == null || !child.SceneObject.ActiveInHierarchy) continue;
            // A child stays in unless it has live ignorers and all of them ask to be ignored. One
            // ignorer whose IgnoreLayout is false is enough to keep it, even beside another that
            // says true; a disabled ignorer has no say.
            bool include = true;
            foreach (var c in child.SceneObject.Components)
            {
                if (c is not ILayoutIgnorer ignorer || !Live(c)) continue;
                include = false;
                if (!ignorer.IgnoreLayout)
                {
                    include = true;
                    break;
                }
            }
            if (include) m_RectChildren.Add(rt);
        }
        // Drops the records of the previous layout before the SetLayout passes add new ones, so a
        // child that has left the list is no longer tracked.
        m_Tracker.Clear();
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => m_TotalMinSize.X;
    public virtual float PreferredWidth => m_TotalPreferredSize.X;
    public virtual float FlexibleWidth => m_TotalFlexibleSize.X;
    public virtual float MinHeight => m_TotalMinSize.Y;
    public virtual float PreferredHeight => m_TotalPreferredSize.Y;
    public virtual float FlexibleHeight => m_TotalFlexibleSize.Y;
    public virtual int LayoutPriority => 0;

    /// <summary>Marks the layout for rebuild: at once, or a frame later when a rebuild is running.</summary>
    public void SetDirty()
    {
        // An inactive group need not remember the change, because OnEnable marks the layout again.
        if (!IsActive() || SceneObject.IsDormant) return;
        if (CanvasUpdateRegistry.IsRebuildingLayout()) StartRoutine(DelayedSetDirty());
        else LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            m_TotalMinSize.X = totalMin;
            m_TotalPreferredSize.X = totalPreferred;
            m_TotalFlexibleSize.X = totalFlexible;
        }
        else
        {
            m_TotalMinSize.Y = totalMin;
            m_TotalPreferredSize.Y = totalPreferred;
            m_TotalFlexibleSize.Y = totalFlexible;
        }
    }

    /// <summary>Where content of <paramref name="requiredSize"/> starts on an axis, from the leading pad.</summary>
    protected float GetStartOffset(int axis, float requiredSize)
    {
        var r = RectTransform.Rect;
        float size = axis == 0 ? r.Width : r.Height;
        float lead = axis == 0 ? padLeft : padTop;
        float trail = axis == 0 ? padRight : padBottom;
        // Reads the anchor's number as a cell of a three by three table, column by remainder and
        // row by quotient, giving 0, 0.5 or 1. The value 4 gives 0.5 on both axes, which is the
        // centre.
        float fraction = axis == 0 ? (int)m_ChildAlignment % 3 * 0.5f : (int)m_ChildAlignment / 3 * 0.5f;
        // The fraction shares out the space left over: size 400, pads 10 and 30, and content of
        // 320 leave 40, so centring starts at 10 + 20 = 30. Content that is too large makes the
        // rest negative, and any fraction above 0 then starts before the leading pad.
        return lead + (size - (lead + trail + requiredSize)) * fraction;
    }

    /// <summary>Places and sizes a child on an axis, anchored at the top-left corner.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        if (child == null) return;
        m_Tracker.Add(this, child, DrivenTransformProperties.Anchors | (axis == 0
            ? DrivenTransformProperties.AnchoredPositionX | DrivenTransformProperties.SizeDeltaX
            : DrivenTransformProperties.AnchoredPositionY | DrivenTransformProperties.SizeDeltaY));
        // With both anchors on one point, SizeDelta is the child's full size rather than a
        // difference from its parent's.
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        if (axis == 0)
        {
            sd.X = size;
            child.SizeDelta = sd;
            // AnchoredPosition locates the pivot, not the edge: pos 110, size 100 and a pivot of
            // 0.5 give 160. The other axis keeps its value.
            child.AnchoredPosition = new Vector2(pos + size * child.Pivot.X, ap.Y);
        }
        else
        {
            sd.Y = size;
            child.SizeDelta = sd;
            // Pos counts downwards from the top while y points up, hence the minus signs; the
            // pivot is measured from the bottom, hence 1 - Pivot.Y. Pos 110 and size 100 with a
            // centred pivot give -160.
            child.AnchoredPosition = new Vector2(ap.X, -pos - size * (1f - child.Pivot.Y));
        }
    }

    /// <summary>Sets a field and, when the value changed, marks the layout.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        // Setting an equal value triggers no rebuild, so setters may be called repeatedly at
        // little cost.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>
    /// True when no live layout group sits on the direct parent; groups further up are not looked
    /// at.
    /// </summary>
    protected bool IsRootLayoutGroup
    {
        get
        {
            var parent = Transform.Parent;
            if (parent == null) return true;
            foreach (var c in parent.SceneObject.Components)
                if (c is ILayoutGroup && Live(c)) return false;
            return true;
        }
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        m_Tracker.Clear();
        // Marks directly, since SetDirty does nothing for a group that is not active.
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        // A nested group leaves size changes to the group on its parent and does not ask for a
        // rebuild of its own.
        if (IsRootLayoutGroup) SetDirty();
    }

    protected override void OnTransformChildrenChanged() => SetDirty();

    protected override void OnDidApplyAnimationProperties() => SetDirty();

    private IEnumerator DelayedSetDirty()
    {
        // Waits one frame, so the mark falls outside the rebuild that was running when SetDirty
        // was called.
        yield return null;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <summary>
    /// Only behaviours can be switched off, so any other component counts as live as long as it
    /// exists.
    /// </summary>
    private static bool Live(Component c) => c.IsAlive && (c is not Behaviour b || b.IsActiveAndEnabled);
}
