using System.Numerics;
using Roomcraft.Engine.UI;

namespace Roomcraft.Engine.Tests;

/// <summary>Text against the test font: at size s a letter is s wide and s tall (a line), a space s/2 wide.</summary>
public class UITextTests : UIFixture
{
    private readonly Font font = UITestFont.Create();

    private Text Label(string value, Vector2 size, float fontSize = 10f, Transform? parent = null)
    {
        var canvas = parent ?? OverlayCanvas().Transform;
        var rt = MakeRect("Label", canvas, new Vector2(0.5f), Vector2.Zero, size);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Font = font;
        t.FontSize = fontSize;
        t.Value = value;
        return t;
    }

    [Theory]
    [InlineData("ab", 10f, 1f, 20f, 10f)]
    [InlineData("a b", 20f, 1f, 50f, 20f)]
    [InlineData("ab\ncde", 10f, 1f, 30f, 20f)]
    [InlineData("ab\ncde", 10f, 1.5f, 30f, 30f)]
    [InlineData("ab  ", 10f, 1f, 20f, 10f)] // trailing spaces do not count
    [InlineData("", 10f, 1f, 0f, 10f)]
    [InlineData("<size=20>a</size>b", 10f, 1f, 30f, 20f)]
    [InlineData("<b>ab</b>", 10f, 1f, 20.8f, 10f)] // bold adds a little to each advance
    public void PreferredSizesComeFromTheFontMetrics(string value, float size, float spacing, float width, float height)
    {
        var t = Label(value, new Vector2(1000, 1000), size);
        t.LineSpacing = spacing;
        Assert.Equal(width, t.PreferredWidth, 1e-3f);
        Assert.Equal(height, t.PreferredHeight, 1e-3f);
    }

    [Theory]
    [InlineData("aa bb cc", 45f, new[] { "aa bb", "cc" })]
    [InlineData("aa bb cc", 44f, new[] { "aa", "bb", "cc" })]
    [InlineData("aa bb cc", 1000f, new[] { "aa bb cc" })]
    [InlineData("abcdefgh", 35f, new[] { "abc", "def", "gh" })] // a word longer than a line is cut
    [InlineData("ab\n\ncd", 100f, new[] { "ab", "", "cd" })]
    [InlineData("aa bb  cc", 50f, new[] { "aa bb", "cc" })] // spaces at a break stay at the end of the line
    public void TextWrapsAtWordBoundaries(string value, float width, string[] lines)
    {
        var t = Label(value, new Vector2(width, 1000));
        Assert.Equal(lines, t.GetVisibleLines());
        Assert.Equal(lines.Length * 10f, t.PreferredHeight, 1e-3f);

        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(value.Split('\n').Length, t.LineCount);
    }

    [Theory]
    [InlineData(VerticalWrapMode.Truncate, 25f, 2)]
    [InlineData(VerticalWrapMode.Truncate, 30f, 3)]
    [InlineData(VerticalWrapMode.Truncate, 9f, 0)]
    [InlineData(VerticalWrapMode.Overflow, 9f, 3)]
    public void LinesThatDoNotFitTheHeightAreDropped_WhenTruncating(VerticalWrapMode mode, float height, int drawnLines)
    {
        var t = Label("aaa\nbb\nc", new Vector2(100, height));
        t.VerticalOverflow = mode;
        var pass = Overlay;
        Assert.Equal(drawnLines, t.LineCount);
        Assert.Equal(new[] { 3, 5, 6 }.Prepend(0).ElementAt(drawnLines), ItemsOf(pass, t).Count);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 25f)]
    [InlineData(TextAnchor.UpperRight, 30f, 25f)]
    [InlineData(TextAnchor.MiddleCenter, -10f, 5f)]
    [InlineData(TextAnchor.MiddleLeft, -50f, 5f)]
    [InlineData(TextAnchor.LowerCenter, -10f, -15f)]
    [InlineData(TextAnchor.LowerRight, 30f, -15f)]
    public void AlignmentPlacesTheTextInItsRectangle(TextAnchor alignment, float left, float top)
    {
        var t = Label("ab", new Vector2(100, 50));
        t.Alignment = alignment;
        var pass = Overlay;
        var first = ItemsOf(pass, t)[0];
        var origin = t.Transform.Position; // the rectangle's centre, on the screen
        // The test font's glyph box runs from the baseline up to the line's top.
        Assert.Equal(left, first.P1.X - origin.X, 1e-3f);
        Assert.Equal(top, first.P1.Y - origin.Y, 1e-3f);
        Assert.Equal(top - 8f, first.P0.Y - origin.Y, 1e-3f);
    }

    [Fact]
    public void GlyphQuadsComeFromTheFontAtlas()
    {
        var t = Label("!", new Vector2(100, 50));
        var item = Assert.Single(ItemsOf(Overlay, t));
        Assert.Same(font.Atlas, item.Texture);
        font.TryGetGlyph('!', out var g);
        Assert.Equal(new Vector2(g.AtlasRect.X / font.Atlas.Width, g.AtlasRect.Y / font.Atlas.Height), item.Uv1); // top-left
        Assert.Equal(new Vector2((g.AtlasRect.X + g.AtlasRect.Width) / font.Atlas.Width, (g.AtlasRect.Y + g.AtlasRect.Height) / font.Atlas.Height), item.Uv3);
    }

    [Fact]
    public void RichTextTagsChangeWeightColour_AndSize_AndUnknownTagsShowAsText()
    {
        var t = Label("<b>a</b><color=#FF000080>b</color><size=20>c</size>", new Vector2(500, 100));
        t.Color = new Color(0, 0, 1, 0.5f);
        var items = ItemsOf(Overlay, t);
        Assert.Equal(4, items.Count); // a is drawn twice (bold), then b, then c
        Assert.Equal(items[0].P0.Y, items[1].P0.Y);
        Assert.True(items[1].P0.X > items[0].P0.X);
        Assert.True(items[0].Color.ApproxEquals(new Color(0, 0, 1, 0.5f)));
        Assert.True(items[2].Color.ApproxEquals(new Color(1, 0, 0, 128f / 255f * 0.5f)), $"{items[2].Color}"); // the tag's colour, faded by the text's alpha
        Assert.Equal(20f, items[3].P2.X - items[3].P1.X, 1e-3f);

        t.Value = "<nope>x</b";
        Assert.Equal(["<nope>x</b"], t.GetVisibleLines());
        t.SupportRichText = false;
        t.Value = "<b>x</b>";
        Assert.Equal(8, ItemsOf(Overlay, t).Count);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var t = Label("abcdefghij", new Vector2(50, 100));
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 5;
        t.ResizeTextMaxSize = 40;
        // At 20 two letters fit a line and five lines fill the height exactly; at 21 they no longer do.
        Assert.Equal(20f, t.ResolvedFontSize);
        Assert.Equal(5, t.LineCount);

        t.Value = "ab";
        Assert.Equal(40f, t.ResolvedFontSize); // wrapping may cut the word: one letter a line
        Assert.Equal(["a", "b"], t.GetVisibleLines());
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(25f, t.ResolvedFontSize); // on one line the width limits it: two letters of 25
        t.RectTransform.SizeDelta = new Vector2(1, 1);
        Assert.Equal(5f, t.ResolvedFontSize); // nothing fits: the minimum
    }

    [Fact]
    public void ATextWithoutAFontDrawsNothing_AndSays_SoOnce()
    {
        var t = Label("hello", new Vector2(100, 50));
        t.Font = null;
        var pass = Overlay;
        Step(3);
        Assert.Empty(ItemsOf(pass, t));
        Assert.Equal(0f, t.PreferredWidth);
        Assert.Single(Logged.Entries, e => e.Message.Contains("has no font"));
    }

    [Fact]
    public void AGlyphTheFontLacksIsDrawnAsAQuestionMark_AndLoggedOnce()
    {
        var t = Label("a\u00e9\u00e9", new Vector2(100, 50));
        var items = ItemsOf(Overlay, t);
        Assert.Equal(3, items.Count);
        font.TryGetGlyph('?', out var q);
        Assert.Equal(q.AtlasRect.X / font.Atlas.Width, items[1].Uv1.X, 1e-5f);
        Step(2);
        Assert.Single(Logged.Entries, e => e.Message.Contains("U+00E9"));
    }
}
