/*
 * Builds one canvas holding a sample of the toolkit's widgets and returns the parts that tests
 * need to reach. Build creates everything under a single inset panel, top to bottom, and nothing
 * in it runs a frame, so callers must step the engine before they look at laid-out or drawn
 * results. Place pins a rectangle to one anchor point, Stretch fits it to its parent with margins,
 * and MakeRect sets anchors and pivot freely for the scroll content. Most positions are offsets
 * from the panel's top-left corner, where y is negative going down.
 */
using System.Numerics;
using Roomcraft.Engine.UI;

namespace Roomcraft.Engine.Tests;

/// <summary>The parts of the sample canvas, for tests that look at or press them.</summary>
public sealed record UiTestCanvasParts(
    Canvas Canvas,
    Text Title,
    Button Play,
    Button Build,
    Image Fill,
    Toggle Toggle,
    InputField Field,
    ScrollRect Scroll,
    IReadOnlyList<Text> Rows);

/// <summary>
/// A sample screen-overlay canvas that uses most of the toolkit: a panel, a title in rich text, two labelled
/// buttons, a radially filled image, a toggle, an input field and a clipped scroll list laid out by a vertical
/// group and a content size fitter. Rendering tests draw it to a picture; headless tests inspect its draw items.
/// </summary>
public static class UiTestCanvas
{
    /// <summary>
    /// The font is used for all the text, including the row labels. With the default 12 rows the
    /// list is taller than its viewport and can scroll; zero rows leaves an empty list and an empty
    /// Rows.
    /// </summary>
    public static UiTestCanvasParts Build(Font font, int rows = 12)
    {
        var canvasObject = new SceneObject("Test Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var root = canvasObject.Transform;

        var panel = Stretch("Panel", root, new Vector2(40, 40), new Vector2(-40, -40)).SceneObject.AddComponent<Image>();
        panel.Color = new Color(0.93f, 0.9f, 0.84f, 1f);
        // The panel covers nearly the whole canvas, so it is kept out of pointer hits.
        panel.RaycastTarget = false;

        var title = Label("Title", panel.Transform, "Room<color=#E0533D>craft</color> <b>UI</b>", 72f, TextAnchor.MiddleCenter);
        Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(1200, 100));

        var play = LabelledButton("Play", panel.Transform, new Vector2(260, -260), new Color(0.36f, 0.7f, 0.4f, 1f), font);
        // 140 below Play with a height of 110, which leaves a gap of 30 between the buttons.
        var build = LabelledButton("Build", panel.Transform, new Vector2(260, -400), new Color(0.33f, 0.55f, 0.85f, 1f), font);

        var fillObject = new SceneObject("Fill");
        fillObject.Transform.SetParent(panel.Transform, false);
        var fill = fillObject.AddComponent<Image>();
        Place(fill.RectTransform, new Vector2(0f, 1f), new Vector2(260, -620), new Vector2(220, 220));
        fill.Color = new Color(0.98f, 0.75f, 0.2f, 1f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = (int)Origin360.Top;
        // 65% of a full turn, so the drawn sector covers 234 degrees starting from the top.
        fill.FillAmount = 0.65f;

        var toggleObject = new SceneObject("Toggle");
        toggleObject.Transform.SetParent(panel.Transform, false);
        var toggleBack = toggleObject.AddComponent<Image>();
        toggleBack.Color = new Color(0.8f, 0.8f, 0.8f, 1f);
        Place(toggleBack.RectTransform, new Vector2(0f, 1f), new Vector2(560, -260), new Vector2(80, 80));
        var check = new SceneObject("Check");
        check.Transform.SetParent(toggleObject.Transform, false);
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = new Color(0.2f, 0.5f, 0.25f, 1f);
        Place(checkImage.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        var toggle = toggleObject.AddComponent<Toggle>();
        // The toggle sits on the grey box but is given the inner check image as the graphic that
        // shows its state, so the box itself stays visible either way.
        toggle.Graphic = checkImage;

        var fieldObject = new SceneObject("Field");
        fieldObject.Transform.SetParent(panel.Transform, false);
        var fieldBack = fieldObject.AddComponent<Image>();
        Place(fieldBack.RectTransform, new Vector2(0f, 1f), new Vector2(760, -400), new Vector2(560, 80));
        var fieldText = Label("Text", fieldObject.Transform, "", 40f, TextAnchor.MiddleLeft);
        Stretch(fieldText.RectTransform, new Vector2(16, 8), new Vector2(-16, -8));
        fieldText.Color = new Color(0.15f, 0.15f, 0.15f, 1f);
        var placeholder = Label("Placeholder", fieldObject.Transform, "Type a name", 40f, TextAnchor.MiddleLeft);
        // Same margins as the typed text, so the two lie exactly over each other: 528×64 inside
        // the 560×80 field.
        Stretch(placeholder.RectTransform, new Vector2(16, 8), new Vector2(-16, -8));
        placeholder.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        var field = fieldObject.AddComponent<InputField>();
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;

        // The list: viewport clipping the content, rows stacked by the group, content sized to them.
        var scrollObject = new SceneObject("List");
        scrollObject.Transform.SetParent(panel.Transform, false);
        var scrollBack = scrollObject.AddComponent<Image>();
        scrollBack.Color = new Color(0.85f, 0.82f, 0.76f, 1f);
        Place(scrollBack.RectTransform, new Vector2(1f, 0.5f), new Vector2(-330, -40), new Vector2(500, 700));
        // The 10-unit margin leaves a 480×680 window inside the 500×700 frame, and the frame's
        // colour shows as a border around it.
        var viewport = Stretch("Viewport", scrollObject.Transform, new Vector2(10, 10), new Vector2(-10, -10));
        viewport.SceneObject.AddComponent<RectMask2D>();
        // Anchored along the viewport's top edge with a top pivot, so the content takes the
        // viewport's width and grows downwards from the top. Its height starts at zero and is left
        // to the size fitter.
        var content = MakeRect("Content", viewport.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10f;
        group.Padding = new RectOffset(10, 10, 10, 10);
        // Keeps rows at their preferred 70 instead of spreading spare height among them when there
        // are few.
        group.ChildForceExpandHeight = false;
        // The fitted height is rows × 70, plus 10 between rows and 20 of padding: 12 rows give 840
        // + 110 + 20 = 970, so 290 can be scrolled. Eight rows give 650 and fit the 680 viewport;
        // nine give 730 and do not.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = scrollObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // The component sits on the outer frame, so the smaller masked area has to be named as the
        // window that the content scrolls in.
        scroll.Viewport = viewport;
        scroll.Horizontal = false;

        var rowTexts = new List<Text>();
        for (int i = 0; i < rows; i++)
        {
            // Object names count from 0 and captions from 1: Rows[0] belongs to "Row 0" and reads
            // "Item 1".
            var row = new SceneObject($"Row {i}");
            row.Transform.SetParent(content.Transform, false);
            var back = row.AddComponent<Image>();
            back.Color = i % 2 == 0 ? new Color(1f, 1f, 1f, 1f) : new Color(0.95f, 0.95f, 0.95f, 1f);
            // The row has no size of its own set here; the layout group above places it and reads
            // this height.
            row.AddComponent<LayoutElement>().PreferredHeight = 70f;
            var text = Label("Label", row.Transform, $"Item {i + 1}", 40f, TextAnchor.MiddleLeft);
            Stretch(text.RectTransform, new Vector2(20, 0), Vector2.Zero);
            rowTexts.Add(text);
        }

        return new UiTestCanvasParts(canvas, title, play, build, fill, toggle, field, scroll, rowTexts);

        Text Label(string name, Transform parent, string value, float size, TextAnchor alignment)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            var t = o.AddComponent<Text>();
            t.Font = font;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Value = value;
            t.Color = new Color(0.2f, 0.16f, 0.12f, 1f);
            // Labels lie on top of the widgets they describe, so they must not take the press
            // meant for the image beneath.
            t.RaycastTarget = false;
            return t;
        }
    }

    /// <summary>
    /// The name serves as both the object's name and its caption. The position is measured from the
    /// parent's top-left corner, and the size is fixed at 320×110, so a longer caption does not
    /// widen the button.
    /// </summary>
    private static Button LabelledButton(string name, Transform parent, Vector2 position, Color color, Font font)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var image = o.AddComponent<Image>();
        image.Color = color;
        Place(image.RectTransform, new Vector2(0f, 1f), position, new Vector2(320, 110));
        var button = o.AddComponent<Button>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(o.Transform, false);
        var text = label.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 48f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = name;
        text.RaycastTarget = false;
        Stretch(text.RectTransform, Vector2.Zero, Vector2.Zero);
        return button;
    }

    /// <summary>
    /// With both anchors on the same point the rectangle does not follow its parent's size, so
    /// SizeDelta is its actual size. The pivot is left untouched.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    /// <summary>
    /// Creates the child first, then hands it to the overload below, which also serves rectangles
    /// that already exist.
    /// </summary>
    private static RectTransform Stretch(string name, Transform parent, Vector2 offsetMin, Vector2 offsetMax)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return Stretch(o.AddComponent<RectTransform>(), offsetMin, offsetMax);
    }

    /// <summary>
    /// The offsets are measured from the parent's bottom-left and top-right corners, so margins
    /// need a positive minimum and a negative maximum. Zero for both fills the parent.
    /// </summary>
    private static RectTransform Stretch(RectTransform rt, Vector2 offsetMin, Vector2 offsetMax)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>
    /// The size delta is added to the span between the anchors. With anchors spread across the
    /// width, a delta of 0 means as wide as the parent, not zero wide.
    /// </summary>
    private static RectTransform MakeRect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return rt;
    }
}
