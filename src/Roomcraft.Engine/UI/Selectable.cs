/*
 * Keeps the visual state of a UI control in step with pointer, selection and enable events, and
 * turns left clicks on a button into an event. Handlers and setters only store a flag or setting
 * and then call ApplyState, which derives one state from all the flags and shows it on the target
 * graphic. The flags are kept separately, so when a stronger condition ends, the next one shows
 * without being restored. Selection goes through the event system, and its select and deselect
 * callbacks set the flag here. OnEnable must run before the cached canvas group answer and
 * selection can be relied on.
 */
namespace Roomcraft.Engine.UI;

/// <summary>The tints of a control in its states.</summary>
public sealed class ColorBlock
{
    /// <summary>
    /// Setters in this class only store values. A control shows an edited block at its next
    /// ApplyState, or at once when the block is assigned to Colors again.
    /// </summary>
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    [SerializeField] private Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [SerializeField] private Color selectedColor = new(0.96f, 0.96f, 0.96f, 1f);
    [SerializeField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] private float colorMultiplier = 1f;
    /// <summary>
    /// Only the property clamps: assigning -1 through it stores 0, which makes the change
    /// immediate.
    /// </summary>
    [SerializeField] private float fadeDuration = 0.1f;

    public Color NormalColor { get => normalColor; set => normalColor = value; }

    public Color HighlightedColor { get => highlightedColor; set => highlightedColor = value; }

    public Color PressedColor { get => pressedColor; set => pressedColor = value; }

    public Color SelectedColor { get => selectedColor; set => selectedColor = value; }

    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }

    public float ColorMultiplier { get => colorMultiplier; set => colorMultiplier = value; }

    /// <summary>Seconds a tint change takes.</summary>
    public float FadeDuration { get => fadeDuration; set => fadeDuration = MathF.Max(0f, value); }
}

/// <summary>The sprites of a control in its states (null keeps the image's own sprite).</summary>
public sealed class SpriteState
{
    /// <summary>
    /// There is no sprite for the normal state, because ApplyState clears the override there.
    /// </summary>
    [SerializeField] private Sprite? highlightedSprite;
    [SerializeField] private Sprite? pressedSprite;
    [SerializeField] private Sprite? selectedSprite;
    [SerializeField] private Sprite? disabledSprite;

    public Sprite? HighlightedSprite { get => highlightedSprite; set => highlightedSprite = value; }

    public Sprite? PressedSprite { get => pressedSprite; set => pressedSprite = value; }

    public Sprite? SelectedSprite { get => selectedSprite; set => selectedSprite = value; }

    public Sprite? DisabledSprite { get => disabledSprite; set => disabledSprite = value; }
}

/// <summary>How a control shows its state.</summary>
public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2 }

/// <summary>
/// Base of the controls: an interactable switch (also switched off by canvas groups above), a visual state
/// (normal, highlighted, pressed, selected, disabled) shown by tinting the target graphic or swapping its sprite,
/// and selection on press.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// The numeric order is not the precedence; CurrentSelectionState decides which state wins when
    /// several conditions hold.
    /// </summary>
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    [SerializeField] private bool interactable = true;
    [SerializeField] private Transition transition = Transition.ColorTint;
    [SerializeField] private ColorBlock colors = new();
    [SerializeField] private SpriteState spriteState = new();
    [SerializeField] private Graphic? targetGraphic;

    private bool pointerInside;
    private bool pointerDown;
    /// <summary>
    /// Survives OnDisable, but OnEnable reads it again from the event system.
    /// </summary>
    private bool hasSelection;
    /// <summary>
    /// Cached answer of CanvasGroup.AllowsInteraction, refreshed on enable and on group or parent
    /// changes, so IsInteractable need not query the groups each time.
    /// </summary>
    private bool groupsAllow = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            // The new value is already stored, so code run by the deselection sees this control as
            // not interactable.
            if (!interactable && EventSystem.Current?.CurrentSelectedGameObject == SceneObject) EventSystem.Current?.SetSelectedGameObject(null);
            OnInteractableChanged();
            ApplyState(instant: false);
        }
    }

    public Transition Transition
    {
        get => transition;
        set
        {
            if (transition == value) return;
            transition = value;
            ApplyState(instant: true);
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            // Null becomes a default block, since ApplyState reads it without a null check. There
            // is no equality test, so assigning the same edited block applies it again.
            colors = value ?? new ColorBlock();
            ApplyState(instant: false);
        }
    }

    public SpriteState SpriteState
    {
        get => spriteState;
        set
        {
            spriteState = value ?? new SpriteState();
            ApplyState(instant: false);
        }
    }

    /// <summary>The graphic tinted or swapped by the transition.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            ApplyState(instant: true);
        }
    }

    /// <summary>The target graphic when it is an image.</summary>
    public Image? Image
    {
        get => targetGraphic as Image;
        // Goes through TargetGraphic so that the new image takes on the current state at once.
        set => TargetGraphic = value;
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && groupsAllow;

    /// <summary>
    /// The first match wins: disabled, pressed, selected, highlighted, normal. For example, a left
    /// press on an interactable control shows Pressed; after release it shows Selected if it took
    /// the selection, even with the pointer still over it, because selection outranks hover.
    /// </summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        // Skips the request while the event system reports a selection in progress, so a call from
        // a selection handler does not nest another change.
        if (es == null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(SceneObject);
    }

    /// <summary>
    /// Runs after the switch or the group answer has changed and before the new state is shown. It
    /// can run without IsInteractable changing, for instance when the switch flips while a group
    /// forbids interaction, and OnEnable does not call it.
    /// </summary>
    protected virtual void OnInteractableChanged() { }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
        // A graphic that is already assigned is kept; otherwise one on the same object is used.
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        groupsAllow = CanvasGroup.AllowsInteraction(SceneObject);
        hasSelection = EventSystem.Current?.CurrentSelectedGameObject == SceneObject;
        ApplyState(instant: true);
    }

    protected internal override void OnDisable()
    {
        // A release or exit may not arrive while disabled; without these resets the control could
        // come back pressed or highlighted.
        pointerInside = false;
        pointerDown = false;
        ApplyState(instant: true);
    }

    protected internal override void OnCanvasGroupChanged()
    {
        bool allow = CanvasGroup.AllowsInteraction(SceneObject);
        // Stops here when the combined answer is the same, so the hook and the fade run only on a
        // real change.
        if (allow == groupsAllow) return;
        groupsAllow = allow;
        OnInteractableChanged();
        ApplyState(instant: false);
    }

    /// <summary>
    /// A new parent can bring different canvas groups above, so the cached answer is checked again.
    /// </summary>
    protected internal override void OnTransformParentChanged() => OnCanvasGroupChanged();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) Select();
        // Recorded even when not interactable. Disabled outranks it, but if the control becomes
        // interactable while the button is held, it shows Pressed.
        pointerDown = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        pointerDown = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // Leaving with the button held still shows Pressed, since pointerDown stays set until
        // OnPointerUp.
        pointerInside = false;
        ApplyState(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        ApplyState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        ApplyState(instant: false);
    }

    /// <summary>Shows the current state through the transition.</summary>
    protected void ApplyState(bool instant)
    {
        // Setters may run before the control is attached; they then only store their value, and
        // OnEnable shows the state later.
        if (!IsAttached) return;
        var state = IsActiveAndEnabled ? CurrentSelectionState : SelectionState.Normal;
        // Transition.None matches no case, so the graphic is left untouched.
        switch (transition)
        {
            case Transition.ColorTint:
            {
                var c = state switch
                {
                    SelectionState.Highlighted => colors.HighlightedColor,
                    SelectionState.Pressed => colors.PressedColor,
                    SelectionState.Selected => colors.SelectedColor,
                    SelectionState.Disabled => colors.DisabledColor,
                    _ => colors.NormalColor,
                };
                targetGraphic?.CrossFadeColor(c * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration, true, true);
                break;
            }
            case Transition.SpriteSwap:
            {
                // A missing target or a graphic that is not an image has no sprite to swap. The
                // swap is immediate, so instant plays no part here.
                if (targetGraphic is not Image image) break;
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.HighlightedSprite,
                    SelectionState.Pressed => spriteState.PressedSprite,
                    SelectionState.Selected => spriteState.SelectedSprite,
                    SelectionState.Disabled => spriteState.DisabledSprite,
                    _ => null,
                };
                break;
            }
        }
    }
}

/// <summary>A control that runs <see cref="OnClick"/> when it is clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click; calling its Invoke clicks from code.</summary>
    public EngineEvent OnClick { get; } = new();

    /// <summary>
    /// The pressed look comes from the inherited down and up handlers; this only raises the event.
    /// Invoking OnClick directly bypasses these button, active and interactable checks.
    /// </summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
