using System.Numerics;
using System.Text;

namespace Roomcraft.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum ContentType
{
    /// <summary>Any character.</summary>
    Standard = 0,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber = 1,

    /// <summary>Digits with an optional leading minus and one decimal point (a comma is taken as the point).</summary>
    DecimalNumber = 2,

    /// <summary>The letters a–z, A–Z and the digits.</summary>
    Alphanumeric = 3,

    /// <summary>Letters, single spaces between words and one apostrophe; every word starts with a capital.</summary>
    Name = 4,
}

public enum LineType
{
    /// <summary>One line; Enter submits.</summary>
    SingleLine = 0,

    /// <summary>Several lines; Enter breaks the line.</summary>
    MultiLineNewline = 1,
}

/// <summary>
/// A text box edited with the desktop keyboard: typed characters from the input's text, Backspace and Delete,
/// Left, Right, Home and End move the caret, Enter submits (or breaks the line in a multi-line field). It gets the
/// focus when clicked (it becomes the selected object) and loses it when something else is pressed. The text is
/// shown by <see cref="TextComponent"/>, the <see cref="Placeholder"/> while it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    [SerializeField] private string text = "";
    [SerializeField] private Text? textComponent;
    [SerializeField] private Graphic? placeholder;
    [SerializeField] private int characterLimit;
    [SerializeField] private ContentType contentType = ContentType.Standard;
    [SerializeField] private LineType lineType = LineType.SingleLine;
    [SerializeField] private float caretBlinkRate = 0.85f;
    [SerializeField] private float caretWidth = -1f;
    [SerializeField] private Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);

    private bool focused;
    private int caret;
    private double blinkStart;

    /// <summary>Raised with the text after every change, typed or set from code.</summary>
    public EngineEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends (focus lost or submitted).</summary>
    public EngineEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter is pressed in a single-line field.</summary>
    public EngineEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => text;
        set => SetText(value, sendCallback: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            UpdateLabel();
        }
    }

    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            UpdateLabel();
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, sendCallback: true);
        }
    }

    public ContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            SetText(text, sendCallback: true);
        }
    }

    public LineType LineType
    {
        get => lineType;
        set => lineType = value;
    }

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate
    {
        get => caretBlinkRate;
        set => caretBlinkRate = MathF.Max(0f, value);
    }

    /// <summary>Caret width in canvas units; negative follows the font size.</summary>
    public float CaretWidth
    {
        get => caretWidth;
        set => caretWidth = value;
    }

    public Color CaretColor
    {
        get => caretColor;
        set => caretColor = value;
    }

    public bool IsFocused => focused;

    /// <summary>The caret's index in the text (0..length).</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            blinkStart = Now;
        }
    }

    /// <summary>Gives the field the keyboard (and selects it).</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (EventSystem.Current?.CurrentSelectedGameObject != SceneObject) Select();
        if (focused) return;
        focused = true;
        caret = text.Length;
        blinkStart = Now;
    }

    /// <summary>Takes the keyboard away; raises <see cref="OnEndEdit"/> when the field was being edited.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        OnEndEdit.Invoke(text);
    }

    public void MoveTextStart() => CaretPosition = 0;

    public void MoveTextEnd() => CaretPosition = text.Length;

    // ---- focus ----------------------------------------------------------------------------------------------

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        ActivateInputField();
        if (textComponent != null &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(textComponent.RectTransform, eventData.Position, eventData.PressEventCamera, out var local))
            CaretPosition = textComponent.IndexAtLocal(local);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable() && !focused) ActivateInputField();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void OnInteractableChanged()
    {
        if (!IsInteractable()) DeactivateInputField();
    }

    // ---- editing -------------------------------------------------------------------------------------------

    protected internal override void Update()
    {
        if (!focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = GameEngine.Current.Input;
        var typed = input.TextInput;
        if (typed.Count > 0)
        {
            var sb = new StringBuilder();
            foreach (char c in typed)
                if (c == '\n' || c == '\t' || !char.IsControl(c)) sb.Append(c);
            if (sb.Length > 0) Insert(sb.ToString());
        }
        if (input.GetKeyDown(Key.Backspace)) Backspace();
        if (input.GetKeyDown(Key.Delete)) DeleteForward();
        if (input.GetKeyDown(Key.Left)) CaretPosition = caret - 1;
        if (input.GetKeyDown(Key.Right)) CaretPosition = caret + 1;
        if (input.GetKeyDown(Key.Home)) CaretPosition = LineStart(caret);
        if (input.GetKeyDown(Key.End)) CaretPosition = LineEnd(caret);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            if (lineType == LineType.MultiLineNewline)
            {
                Insert("\n");
            }
            else
            {
                OnSubmit.Invoke(text);
                DeactivateInputField();
            }
        }
    }

    private int LineStart(int index)
    {
        if (lineType == LineType.SingleLine) return 0;
        int i = text.LastIndexOf('\n', Math.Max(0, index - 1));
        return index == 0 || i < 0 ? 0 : i + 1;
    }

    private int LineEnd(int index)
    {
        if (lineType == LineType.SingleLine) return text.Length;
        int i = text.IndexOf('\n', Math.Min(index, text.Length));
        return i < 0 ? text.Length : i;
    }

    /// <summary>Inserts at the caret whatever of <paramref name="s"/> the content type and the limit allow.</summary>
    private void Insert(string s)
    {
        var sb = new StringBuilder(text);
        int at = caret;
        foreach (char raw in s)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            char c = Validate(sb, at, raw);
            if (c == '\0') continue;
            sb.Insert(at, c);
            at++;
        }
        if (at == caret) return;
        caret = at;
        blinkStart = Now;
        Apply(sb.ToString(), sendCallback: true);
    }

    private void Backspace()
    {
        if (caret == 0) return;
        caret--;
        blinkStart = Now;
        Apply(text.Remove(caret, 1), sendCallback: true);
    }

    private void DeleteForward()
    {
        if (caret >= text.Length) return;
        blinkStart = Now;
        Apply(text.Remove(caret, 1), sendCallback: true);
    }

    /// <summary>The character to insert at <paramref name="pos"/> of <paramref name="current"/>, or '\0' to refuse it.</summary>
    protected virtual char Validate(StringBuilder current, int pos, char c)
    {
        if (c == '\n' && lineType == LineType.SingleLine) return '\0';
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (c is >= '0' and <= '9') return pos == 0 && current.Length > 0 && current[0] == '-' ? '\0' : c;
                if (c == '-' && pos == 0 && !current.ToString().Contains('-')) return c;
                return '\0';
            case ContentType.DecimalNumber:
                if (c is >= '0' and <= '9') return pos == 0 && current.Length > 0 && current[0] == '-' ? '\0' : c;
                if (c == '-' && pos == 0 && !current.ToString().Contains('-')) return c;
                if ((c == '.' || c == ',') && !current.ToString().Contains('.') && !(pos == 0 && current.Length > 0 && current[0] == '-')) return '.';
                return '\0';
            case ContentType.Alphanumeric:
                return c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' ? c : '\0';
            case ContentType.Name:
            {
                char before = pos > 0 ? current[pos - 1] : ' ';
                char after = pos < current.Length ? current[pos] : '\n';
                if (char.IsLetter(c))
                {
                    // Words start with a capital, the rest is lower case.
                    return before == ' ' || pos == 0 ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                }
                if (c == ' ') return pos > 0 && before != ' ' && after != ' ' ? c : '\0';
                if (c == '\'') return pos > 0 && char.IsLetter(before) && !current.ToString().Contains('\'') ? c : '\0';
                return '\0';
            }
            default:
                return c;
        }
    }

    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        var sb = new StringBuilder();
        foreach (char raw in value)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (raw == '\r') continue;
            char c = Validate(sb, sb.Length, raw);
            if (c != '\0') sb.Append(c);
        }
        Apply(sb.ToString(), sendCallback);
        caret = Math.Clamp(caret, 0, text.Length);
    }

    private void Apply(string value, bool sendCallback)
    {
        if (value == text)
        {
            UpdateLabel();
            return;
        }
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        UpdateLabel();
        if (sendCallback) OnValueChanged.Invoke(text);
    }

    private void UpdateLabel()
    {
        if (textComponent != null)
        {
            // Typed '<' must show as it is.
            textComponent.SupportRichText = false;
            textComponent.Value = text;
        }
        if (placeholder != null) placeholder.Enabled = text.Length == 0;
    }

    // ---- caret ---------------------------------------------------------------------------------------------

    private double Now => GameEngine.CurrentOrNull?.Time.UnscaledTimeExact ?? 0;

    /// <summary>The caret to draw now (blinking), as a rectangle in the text's local space.</summary>
    internal bool TryGetCaret(out Transform space, out Rect rect, out Color color)
    {
        space = null!;
        rect = default;
        color = caretColor;
        if (!focused || textComponent == null || !textComponent.IsActiveAndEnabled || textComponent.Font == null) return false;
        if (caretBlinkRate > 0f)
        {
            double phase = (Now - blinkStart) * caretBlinkRate;
            if (phase - Math.Floor(phase) >= 0.5) return false;
        }
        var bottom = textComponent.CaretLocal(caret, out float height);
        float width = caretWidth > 0f ? caretWidth : MathF.Max(textComponent.FontSize * 0.06f, 1e-3f);
        space = textComponent.Transform;
        rect = new Rect(bottom.X - width * 0.5f, bottom.Y, width, height);
        return true;
    }
}
