/*
 * Fixes how colours turn into text and back, in the HTML, JSON and display forms, and how they
 * compare, combine and convert to bytes and HSV. Parsing reports success as a bool and hands the
 * colour out separately, so the tests look at both. The tests share no state. Where decimals are
 * written or read back, a CommaDecimalCulture is held open for the length of the test, so that
 * output depending on the culture would show.
 */
namespace Roomcraft.Engine.Tests;

public class ColorTests
{
    /// <summary>
    /// Rounding to the nearest byte moves a channel by at most half of this, which is the tolerance
    /// of the read-back test.
    /// </summary>
    private const float ByteStep = 1f / 255f;

    /// <summary>
    /// A short form doubles its digits, so "a" becomes 0xAA, and a form without alpha is opaque.
    /// Names ignore case. "darkblue" expects blue 0xA0 where CSS has 0x8B, so a CSS colour table
    /// cannot replace the names.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("#abc", 0xAA / 255f, 0xBB / 255f, 0xCC / 255f, 1f)]
    [InlineData("#abcd", 0xAA / 255f, 0xBB / 255f, 0xCC / 255f, 0xDD / 255f)]
    [InlineData("#1a2B3c", 0x1A / 255f, 0x2B / 255f, 0x3C / 255f, 1f)]
    [InlineData("red", 1f, 0f, 0f, 1f)]
    [InlineData("Lime", 0f, 1f, 0f, 1f)]
    [InlineData("darkblue", 0f, 0f, 0xA0 / 255f, 1f)]
    [InlineData("orange", 1f, 0xA5 / 255f, 0f, 1f)]
    [InlineData("grey", 0x80 / 255f, 0x80 / 255f, 0x80 / 255f, 1f)]
    [InlineData("aqua", 0f, 1f, 1f, 1f)]
    public void TryParseHtmlReadsHexForms_AndNames(string text, float r, float g, float b, float a)
    {
        Assert.True(ColorText.TryParseHtml(text, out Color color));
        Assert.True(color.ApproxEquals(new Color(r, g, b, a), 1e-6f), color.ToString());
    }

    [Fact]
    public void HalfAlphaReadsAs128Of255()
    {
        Assert.True(ColorText.TryParseHtml("#00FF0080", out Color color));
        // 0x80 is 128, and 128 / 255 is about 0.50196. The tolerance of 0.001 is tight enough to
        // refuse a plain 0.5.
        Assert.Equal(0.502f, color.A, 1e-3f);
    }

    /// <summary>
    /// The bad lengths are 0, 5, 7 and 9 digits, next to the accepted 3, 4, 6 and 8. Spaces are not
    /// trimmed, and null is refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("junk")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("FF0000")] // no '#'
    [InlineData("#")]
    [InlineData("#FF000")]
    [InlineData("#FF00000")]
    [InlineData("#FF0000FF0")]
    [InlineData("#GG0000")]
    [InlineData(" #FF0000")]
    [InlineData("#FF0000 ")]
    [InlineData("gray")] // only "grey" is a name
    [InlineData("darkred")]
    public void TryParseHtmlRejectsEverythingElse(string? text)
    {
        Assert.False(ColorText.TryParseHtml(text, out Color color));
        // A failed parse must not leave channels it had already read in the result.
        Assert.Equal(Color.Clear, color);
    }

    /// <summary>
    /// In the third row 0.2 * 255 = 51 (33), 0.6 * 255 = 153 (99), 0.004 * 255 = 1.02 (01) and
    /// 0.998 * 255 = 254.49 (FE).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(1.2f, -0.1f, 0.5f, 1f, "FF0080FF")] // clamped, and 127.5 rounds up
    [InlineData(0.2f, 0.6f, 0.004f, 0.998f, "339901FE")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    public void HtmlSaveFormRounds_AndClampsEachChannel(float r, float g, float b, float a, string expected)
    {
        var color = new Color(r, g, b, a);
        Assert.Equal(expected, ColorText.ToHtmlRgba(color));
        Assert.Equal(expected[..6], ColorText.ToHtmlRgb(color));
    }

    [Fact]
    public void HtmlSaveFormReadsBackWithinOneStep()
    {
        var color = new Color(0.123f, 0.456f, 0.789f, 0.25f);
        Assert.True(ColorText.TryParseHtml("#" + ColorText.ToHtmlRgba(color), out Color back));
        // The worst channel is 0.123: 31.365 is stored as 31, an error of 0.365 of a step.
        Assert.True(back.ApproxEquals(color, ByteStep / 2f), back.ToString());
    }

    [Fact]
    public void JsonTextHasFixedKeys_AndInvariantNumbers()
    {
        using var culture = new CommaDecimalCulture();
        // Whole numbers keep their ".0" and the keys stay in this order, since the text is
        // compared literally.
        Assert.Equal("{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":1.0}", ColorText.ToJsonText(new Color(1f, 0.5f, 0f, 1f)));
        Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", ColorText.ToColorText(new Color(1f, 0.5f, 0f, 1f)));
        // Display text rounds to three places, so 0.99996 shows as 1.000, and it does not clamp:
        // -0.25 stays negative.
        Assert.Equal("RGBA(0.123, 1.000, -0.250, 0.000)", new Color(0.1234f, 0.99996f, -0.25f, 0f).ToString());
    }

    /// <summary>
    /// The last row would fail with a fixed number of decimals (1e-7 would become 0) or with
    /// clamping (2.5 and -0.5).
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f)]
    [InlineData(0.123f, 0.456f, 0.789f, 0.25f)]
    [InlineData(1e-7f, 2.5f, -0.5f, 0.333333343f)]
    public void JsonTextRoundTripsExactly(float r, float g, float b, float a)
    {
        using var culture = new CommaDecimalCulture();
        var color = new Color(r, g, b, a);
        Assert.True(ColorText.FromJsonText(ColorText.ToJsonText(color), out Color back));
        Assert.True(color.Equals(back), $"{color} came back as {back}");
    }

    /// <summary>
    /// A missing alpha reads as 0, not 1, so {"r":1} is a fully transparent red. In the cut-off
    /// text the r already seen is dropped again.
    /// </summary>
    [Theory]
    [InlineData("{\"r\":1}", true, 1f, 0f, 0f, 0f)]
    [InlineData("{\"a\":0.5,\"g\":0.25}", true, 0f, 0.25f, 0f, 0.5f)]
    [InlineData("{}", true, 0f, 0f, 0f, 0f)]
    [InlineData("{\"r\":1,", false, 0f, 0f, 0f, 0f)]
    [InlineData("[1,0,0,1]", false, 0f, 0f, 0f, 0f)]
    [InlineData("red", false, 0f, 0f, 0f, 0f)]
    [InlineData("", false, 0f, 0f, 0f, 0f)]
    public void FromJsonTextDefaultsMissingMembers_AndRejectsGarbage(string text, bool ok, float r, float g, float b, float a)
    {
        Assert.Equal(ok, ColorText.FromJsonText(text, out Color color));
        Assert.Equal(new Color(r, g, b, a), color);
    }

    [Fact]
    public void EqualityFollowsTheVectorTolerance()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The tolerance of == lies between 5e-6 and 2e-5, while ApproxEquals without an argument
        // accepts 0.0005 and refuses 0.01.
        Assert.True(c == new Color(0.2f + 5e-6f, 0.4f, 0.6f, 1f));
        Assert.False(c == new Color(0.2f + 2e-5f, 0.4f, 0.6f, 1f));
        Assert.False(c.Equals(new Color(0.2f + 5e-6f, 0.4f, 0.6f, 1f))); // Equals is exact
        Assert.True(c.ApproxEquals(new Color(0.2005f, 0.4f, 0.6f, 1f)));
        Assert.False(c.ApproxEquals(new Color(0.21f, 0.4f, 0.6f, 1f)));
    }

    [Fact]
    public void LerpMultiply_AndAlpha()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // A factor above 1 is clamped, so 4 gives the end colour and does not overshoot.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 4f));
        Assert.Equal(new Color(0.5f, 0f, 0.25f, 0.5f), new Color(1f, 0.5f, 0.5f, 1f) * new Color(0.5f, 0f, 0.5f, 0.5f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.3f), Color.Red.WithAlpha(0.3f));
        Assert.Equal(0f, Color.Clear.A);
    }

    [Fact]
    public void Color32ConversionRounds_AndClamps()
    {
        Color32 c = new Color(1.5f, -1f, 0.5f, 0.2f);
        // 0.5 * 255 = 127.5 goes up to 128, and 0.2 * 255 is 51.
        Assert.Equal(new Color32(255, 0, 128, 51), c);
        Color back = new Color32(255, 0, 51, 128);
        Assert.Equal(new Color(1f, 0f, 0.2f, 128f / 255f), back);
    }

    /// <summary>
    /// Hue is a fraction of a full turn. (1, 0, 0.5) lies 30 degrees before red and must wrap to
    /// 330, not go negative. Greys have no hue and report 0; black must also survive a maximum of
    /// 0. For (0.2, 0.1, 0.1) saturation is (0.2 - 0.1) / 0.2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0f, 30f / 360f, 1f, 1f)]
    [InlineData(1f, 0f, 0.5f, 330f / 360f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.2f, 0.1f, 0.1f, 0f, 0.5f, 0.2f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void HsvConversionBothWays(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b, 1f), out float hh, out float ss, out float vv);
        Assert.Equal(h, hh, 1e-5f);
        Assert.Equal(s, ss, 1e-5f);
        Assert.Equal(v, vv, 1e-5f);
        // The way back starts from the expected values, not from hh, ss and vv, so that errors in
        // the two directions cannot cancel out.
        Assert.True(Color.HSVToRGB(h, s, v).ApproxEquals(new Color(r, g, b, 1f), 1e-5f));
    }
}
