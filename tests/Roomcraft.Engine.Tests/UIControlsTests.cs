/*
 * Drives buttons, toggles, toggle groups and input fields with simulated pointer and key input,
 * then checks what they draw, hold and report. A test builds an overlay canvas, puts controls on
 * it and steps once before the first tap, so input meets a canvas that has been through a frame.
 * ToggleRow and Field build the setups that several tests share, and Run feeds a script of typing
 * and keys to the focused field. Listeners append to local lists, so the asserts check the order
 * of notifications as well as their number.
 */
using System.Numerics;
using Roomcraft.Engine.UI;

namespace Roomcraft.Engine.Tests;

public class UIControlsTests : UIFixture
{
    /// <summary>
    /// Pixels from the canvas's bottom-left corner, y pointing up. A box placed here directly under
    /// the canvas has its middle on this point, so tapping it hits the control.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    // ---- buttons ------------------------------------------------------------------------------------------

    [Fact]
    public void AButtonClicksOnly_WhileInteractable_AndCanBeClickedFromCode()
    {
        var canvas = OverlayCanvas();
        var button = ButtonAt("Button", canvas.Transform, Centre, new Vector2(100, 100));
        var clicks = new List<string>();
        Action first = () => clicks.Add("first");
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(() => clicks.Add("second"));
        Step();

        // The first tap runs both listeners in the order they were added. The tap on the
        // non-interactable button adds nothing, while Invoke still reaches the one remaining
        // listener because it bypasses that check. The last tap finds no listeners, which leaves
        // three entries.
        Tap(Centre);
        button.Interactable = false;
        Tap(Centre);
        button.OnClick.RemoveListener(first);
        button.OnClick.Invoke();
        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        Tap(Centre);

        Assert.Equal(["first", "second", "second"], clicks);
    }

    [Fact]
    public void AColourTintShowsThePressed_AndDisabledStatesOnTheTargetGraphic()
    {
        var canvas = OverlayCanvas();
        var button = ButtonAt("Button", canvas.Transform, Centre, new Vector2(100, 100));
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(0.5f, 1f, 1f, 1f);
        // The object is changed in place and never assigned back, so the test relies on Colors
        // handing out the instance the button itself uses.
        var colors = button.Colors;
        colors.PressedColor = new Color(1f, 0f, 0f, 1f);
        colors.DisabledColor = new Color(0f, 0f, 0f, 0.5f);
        colors.FadeDuration = 0.1f;
        Step();

        Press(Centre);
        Step(10); // past the fade
        Assert.Equal(Selectable.SelectionState.Pressed, button.CurrentSelectionState);
        // Channel by channel, (0.5, 1, 1, 1) times the pressed tint (1, 0, 0, 1) gives (0.5, 0, 0,
        // 1). The red of 0.5 proves a product; a plain replacement would show 1.
        var pressed = ItemsOf(Overlay, image)[0].Color;
        Assert.True(pressed.ApproxEquals(new Color(0.5f, 0f, 0f, 1f)), $"{pressed}"); // the tint multiplies the colour
        Assert.Equal(new Color(0.5f, 1f, 1f, 1f), image.Color); // which itself is untouched
        Release(Centre);

        button.Interactable = false;
        // The disabled tint fades in as well, so frames have to pass before the colour is
        // compared.
        Step(10);
        Assert.True(ItemsOf(Overlay, image)[0].Color.ApproxEquals(new Color(0f, 0f, 0f, 0.5f)));
    }

    [Fact]
    public void ASpriteSwapShowsThePressedSprite_WhileHeld()
    {
        var canvas = OverlayCanvas();
        var button = ButtonAt("Button", canvas.Transform, Centre, new Vector2(100, 100));
        var image = button.GetComponent<Image>()!;
        var normal = Sprite.Create(new Texture2D(8, 8));
        var pressed = Sprite.Create(new Texture2D(8, 8));
        image.Sprite = normal;
        button.Transition = Transition.SpriteSwap;
        button.SpriteState.PressedSprite = pressed;
        Step();

        Press(Centre);
        Assert.Same(pressed.Texture, ItemsOf(Overlay, image)[0].Texture);
        Release(Centre);
        // Moving the pointer off the button rules out a hover state as well as the press. With no
        // swap in force, OverrideSprite reads as the image's own sprite.
        Input.QueueMouseHover(new Vector2(10, 10));
        Step();
        Assert.Same(normal, image.OverrideSprite);
        Assert.Same(normal, image.Sprite);
    }

    // ---- toggles ------------------------------------------------------------------------------------------

    private (Toggle[] Toggles, ToggleGroup Group, List<string> Changes) ToggleRow(int count)
    {
        var canvas = OverlayCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            // Centres lie 150 apart and boxes are 100 wide, so toggle 1 spans x 300 to 400 and
            // neighbours never overlap. ToggleAt repeats this formula; change both together or the
            // taps miss.
            var box = Box($"Toggle {i}", canvas.Transform, new Vector2(200 + 150 * i, 200), new Vector2(100, 100));
            var t = box.SceneObject.AddComponent<Toggle>();
            // A new toggle starts switched on, so the state is set before the toggle joins the
            // group. That way the group only meets one toggle that is on, the first.
            t.SetIsOnWithoutNotify(i == 0);
            t.Group = group;
            // The listener needs its own copy: a for loop has a single variable, so capturing i
            // would make every toggle report the final count.
            int index = i;
            t.OnValueChanged.AddListener(on => changes.Add($"{index}:{(on ? "on" : "off")}"));
            toggles[i] = t;
        }
        Step();
        return (toggles, group, changes);
    }

    private static Vector2 ToggleAt(int i) => new(200 + 150 * i, 200);

    /// <summary>
    /// The scripts include clicks on a toggle that is already on, such as the second 1 in a row or
    /// the leading 0. A group that does not allow switching off must keep it on.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 1, 1, 0 })]
    [InlineData(new[] { 0, 0, 2 })]
    public void ClickingTogglesOfAGroupKeepsExactlyOneOn(int[] clicks)
    {
        var (toggles, _, _) = ToggleRow(3);
        foreach (int i in clicks)
        {
            Tap(ToggleAt(i));
            Assert.Single(toggles, t => t.IsOn);
            Assert.True(toggles[i].IsOn);
        }
    }

    [Fact]
    public void SwitchingFromCodeNotifies_AndTheLastToggleOnStaysOn_UnlessAllowed()
    {
        var (toggles, group, changes) = ToggleRow(3);

        // The toggle that loses its place reports before the one that gains it.
        toggles[2].IsOn = true;
        Assert.Equal(["0:off", "2:on"], changes);

        changes.Clear();
        toggles[2].IsOn = false; // refused: it is the only one on
        Assert.True(toggles[2].IsOn);
        Assert.Empty(changes);

        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.Equal(["2:off"], changes);
        Assert.False(group.AnyTogglesOn());

        changes.Clear();
        // The silent setter skips the listeners but not the group's rule: switching toggle 0 on
        // still turns toggle 1 off, even though the group now allows none to be on.
        toggles[1].SetIsOnWithoutNotify(true);
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Empty(changes);
        Assert.Equal([toggles[0]], group.ActiveToggles());
    }

    [Fact]
    public void AToggleShowsItsGraphicOnly_WhileOn()
    {
        var canvas = OverlayCanvas();
        var box = Box("Toggle", canvas.Transform, Centre, new Vector2(100, 100));
        // The check mark sits in the middle of the box, so the tap lands on it first. It has no
        // handler of its own, and the press goes on to the toggle on its parent.
        var check = Box("Check", box.Transform, new Vector2(50, 50), new Vector2(40, 40));
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        // Without a transition the graphic disappears at once, so no extra frames are needed after
        // the tap.
        toggle.ToggleTransition = ToggleTransition.None;
        Step();
        Assert.Single(ItemsOf(Overlay, check));

        Tap(Centre);
        Assert.False(toggle.IsOn);
        Assert.Empty(ItemsOf(Overlay, check));
    }

    // ---- input fields ---------------------------------------------------------------------------------------

    private (InputField Field, Text Label, Text Placeholder) Field(Transform canvas)
    {
        var font = UITestFont.Create();
        var back = Box("Field", canvas, Centre, new Vector2(400, 60));
        // Anchors from zero to one with no extra size stretch the label over the whole 400×60
        // field, so its left edge is the field's left edge.
        var label = MakeRect("Text", back.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.Font = font;
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleLeft;
        var placeholder = MakeRect("Placeholder", back.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        placeholder.Font = font;
        placeholder.Value = "Name…";
        var field = back.SceneObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        return (field, label, placeholder);
    }

    /// <summary>Runs a script of typed text and keys in braces, one item per frame: "ab|{Left}|c".</summary>
    private void Run(string script)
    {
        // A part that starts with a brace is parsed as a Key name, and an unknown name throws. The
        // script therefore cannot type a bar, nor text beginning with a brace.
        foreach (var part in script.Split('|'))
        {
            if (part.StartsWith('{')) PressKey(Enum.Parse<Key>(part.Trim('{', '}')));
            else Type(part);
        }
    }

    /// <summary>
    /// A limit of 0 means no limit. In the first case the caret goes from 5 to 3, Backspace removes
    /// the first l and X lands at index 2, giving heXlo. Arrow keys stop at both ends of the text.
    /// Characters the content type refuses are dropped singly while the rest go in: a minus is
    /// taken only at the front, and nothing may be put before it. Enter ends editing, so cd is
    /// lost.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "hello|{Left}|{Left}|{Backspace}|X", "heXlo")]
    [InlineData(ContentType.Standard, 0, "hello|{Home}|{Delete}|{End}|!", "ello!")]
    [InlineData(ContentType.Standard, 0, "ab|{Right}|{Left}|{Left}|{Left}|{Left}|c", "cab")]
    [InlineData(ContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(ContentType.Standard, 3, "ab|{Home}|xyz", "xab")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3-", "-123")]
    [InlineData(ContentType.IntegerNumber, 0, "12|{Home}|-|{Home}|5", "-12")]
    [InlineData(ContentType.DecimalNumber, 0, "1.2.3,4", "1.234")]
    [InlineData(ContentType.Alphanumeric, 0, "a b!c9", "abc9")]
    [InlineData(ContentType.Name, 0, "john o'neil  smith", "John O'neil Smith")]
    [InlineData(ContentType.Standard, 0, "ab|{Enter}|cd", "ab")]
    public void TypingAndKeysEditTheFocusedField(ContentType type, int limit, string script, string expected)
    {
        var canvas = OverlayCanvas();
        var (field, label, _) = Field(canvas.Transform);
        field.ContentType = type;
        field.CharacterLimit = limit;
        Step();
        // Typing reaches a field only while it has focus, so the tap must come before the script.
        Tap(Centre);
        Assert.True(field.IsFocused);

        Run(script);

        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void FocusComesWithAClick_AndGoesWithAPressElsewhere()
    {
        var canvas = OverlayCanvas();
        var (field, label, placeholder) = Field(canvas.Transform);
        var ended = new List<string>();
        var values = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.OnValueChanged.AddListener(values.Add);
        Step();

        Type("ignored");
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);

        Tap(Centre);
        // Both characters arrive in one Type call and produce one change notification, not two.
        Type("hi");
        Assert.Equal(["hi"], values);
        Assert.False(placeholder.Enabled);
        Assert.NotEmpty(ItemsOf(Overlay, field)); // the caret, blinking on

        Tap(new Vector2(100, 100)); // somewhere else (nothing there: the room)
        Assert.False(field.IsFocused);
        Assert.Equal(["hi"], ended);
        Type("!");
        Assert.Equal("hi", field.Text);
        Assert.Empty(ItemsOf(Overlay, field));

        // Assigning Text notifies even without focus, whereas SetTextWithoutNotify updates the
        // label and leaves the list at two entries.
        field.Text = "set";
        Assert.Equal(["hi", "set"], values);
        field.SetTextWithoutNotify("quiet");
        Assert.Equal("quiet", label.Value);
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void AClickPutsTheCaretAtTheNearestCharacter()
    {
        var canvas = OverlayCanvas();
        var (field, label, _) = Field(canvas.Transform);
        field.Text = "abcdef";
        Step();
        // Rect is relative to the label's pivot, so the position is added to get the edge in
        // canvas pixels. With characters 20 wide, the tap at 43 from that edge is nearer to the
        // boundary at 40 than to the one at 60, so the caret is at 2.
        var left = label.RectTransform.Rect.XMin + label.Transform.Position.X;
        Tap(new Vector2(left + 2 * 20 + 3, Centre.Y)); // a little into the third letter
        Assert.Equal(2, field.CaretPosition);
        Type("X");
        Assert.Equal("abXcdef", field.Text);
    }

    [Fact]
    public void EnterSubmitsASingleLine_AndBreaksAMultiLineField()
    {
        var canvas = OverlayCanvas();
        var (field, _, _) = Field(canvas.Transform);
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        Step();

        Tap(Centre);
        Run("one|{Enter}");
        Assert.Equal(["one"], submitted);
        Assert.Equal(["one"], ended);
        Assert.False(field.IsFocused);

        field.LineType = LineType.MultiLineNewline;
        Tap(Centre);
        Assert.True(field.IsFocused);
        // End puts the caret behind the existing text wherever the tap left it. Enter then adds a
        // line break, and the submit list keeps its single entry from before.
        Run("{End}|{Enter}|two");
        Assert.Equal("one\ntwo", field.Text);
        Assert.Single(submitted);
    }
}
