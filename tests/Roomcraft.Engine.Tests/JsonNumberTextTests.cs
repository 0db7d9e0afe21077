using System.Globalization;

namespace Roomcraft.Engine.Tests;

/// <summary>
/// How numbers are written: floats in their shortest round-trip text (without going through a double), doubles in
/// theirs, whole values as integers, under any culture; and what stored files rely on: every text reads back as the
/// value written, and a float's text is the one saves have always had (the shortest text of the double its own
/// shortest text names).
/// </summary>
public sealed class JsonNumberTextTests
{
    /// <summary>What a float was written as before: its shortest text read as a double, written in the double's rules.</summary>
    private static string EarlierText(float value)
    {
        if (!float.IsFinite(value)) return "0";
        double d = double.Parse(value.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        if (d == Math.Floor(d) && Math.Abs(d) < 1e18) return ((long)d).ToString(CultureInfo.InvariantCulture);
        return d.ToString("R", CultureInfo.InvariantCulture);
    }

    public static TheoryData<float, string> Floats => new()
    {
        { 0.1f, "0.1" },
        { 0.3f, "0.3" },
        { 1f / 3f, "0.33333334" },
        { 2f / 3f, "0.6666667" },
        { 1.0000001f, "1.0000001" },
        { 100.1f, "100.1" },
        { -12.75f, "-12.75" },
        { 123456.79f, "123456.79" },
        { 8388607.5f, "8388607.5" },
        { 16777216f, "16777216" },
        { 16777218f, "16777218" },
        { 1e10f, "10000000000" },
        { 1.2345679e17f, "123456790000000000" },
        { 3.4028235e38f, "3.4028235E+38" },
        { -3.4028235e38f, "-3.4028235E+38" },
        { 1e-5f, "1E-05" },
        { 9.999999e-6f, "9.999999E-06" },
        { 1.17549435e-38f, "1.1754944E-38" },
        { 1e-40f, "1E-40" },
        { float.Epsilon, "1E-45" },
        { -0f, "0" },
        { float.NaN, "0" },
        { float.PositiveInfinity, "0" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void AnAwkwardFloatWritesItsShortestText_AndReadsBackEqual(float value, string text)
    {
        using var culture = new CommaDecimalCulture();
        JSONNode node = value;
        Assert.Equal(text, node.ToString());
        Assert.Equal(text, node.Value);
        Assert.Equal(EarlierText(value), text);
        var back = JSONNode.Parse($"[{text}]")[0];
        if (float.IsFinite(value))
        {
            Assert.Equal(value == 0f ? 0f : value, back.AsFloat);
            // Both read as the same double, so a value compared after a round trip stays equal.
            Assert.Equal(node.AsDouble, back.AsDouble);
            Assert.True(node == back, "the written node equals the one read back");
        }
    }

    public static TheoryData<double, string> Doubles => new()
    {
        { 0.1, "0.1" },
        { 0.1 + 0.2, "0.30000000000000004" },
        { 1.0 / 3.0, "0.3333333333333333" },
        { -1234.5678, "-1234.5678" },
        { 123456789012345678.0, "123456789012345680" },
        { 1e18, "1E+18" },
        { 1e300, "1E+300" },
        { 1e-300, "1E-300" },
        { double.Epsilon, "5E-324" },
        { double.MaxValue, "1.7976931348623157E+308" },
        { -0.0, "0" },
        { double.NegativeInfinity, "0" },
    };

    [Theory]
    [MemberData(nameof(Doubles))]
    public void AnAwkwardDoubleWritesItsShortestText_AndReadsBackEqual(double value, string text)
    {
        using var culture = new CommaDecimalCulture();
        JSONNode node = value;
        Assert.Equal(text, node.ToString());
        if (double.IsFinite(value)) Assert.Equal(value == 0 ? 0 : value, JSONNode.Parse($"[{text}]")[0].AsDouble);
    }

    [Fact]
    public void EveryKindOfFloatKeepsTheTextSavesHave_AndReadsBackAsItself()
    {
        // Random bit patterns reach every exponent, subnormals included; a float's text is written once and read twice.
        var random = new Random(5);
        Span<byte> bits = stackalloc byte[4];
        var mismatches = new List<string>();
        for (int i = 0; i < 200_000 && mismatches.Count < 5; i++)
        {
            random.NextBytes(bits);
            float value = BitConverter.ToSingle(bits);
            if (!float.IsFinite(value)) continue;
            string text = new JSONNumber(value).ToString();
            if (text != EarlierText(value)) mismatches.Add($"{value:R}: {text}, before {EarlierText(value)}");
            float back = JSONNode.Parse($"[{text}]")[0].AsFloat;
            if (back != value) mismatches.Add($"{value:R} wrote {text}, read back {back:R}");
        }
        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
    }

    [Fact]
    public void EveryKindOfDoubleKeepsTheTextSavesHave_AndReadsBackAsItself()
    {
        var random = new Random(6);
        Span<byte> bits = stackalloc byte[8];
        var mismatches = new List<string>();
        for (int i = 0; i < 200_000 && mismatches.Count < 5; i++)
        {
            random.NextBytes(bits);
            double value = i % 2 == 0 ? BitConverter.ToDouble(bits) : (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-8, 20));
            if (!double.IsFinite(value)) continue;
            string earlier = value == Math.Floor(value) && Math.Abs(value) < 1e18
                ? ((long)value).ToString(CultureInfo.InvariantCulture)
                : value.ToString("R", CultureInfo.InvariantCulture);
            string text = new JSONNumber(value).ToString();
            if (text != earlier) mismatches.Add($"{value:R}: {text}, before {earlier}");
            double back = JSONNode.Parse($"[{text}]")[0].AsDouble;
            if (back != value) mismatches.Add($"{value:R} wrote {text}, read back {back:R}");
        }
        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
    }

    [Fact]
    public void AFloatInADocumentReadsAsTheDoubleOfItsText_BeforeAnd_AfterSaving()
    {
        var document = new JSONObject { ["x"] = 0.1f };
        document["v"].WriteVector3(new System.Numerics.Vector3(0.2f, -1.7f, 1e-7f));
        Assert.Equal(0.1, document["x"].AsDouble);
        var back = JSONNode.Parse(document.ToString());
        Assert.Equal("""{"x":0.1,"v":[0.2,-1.7,1E-07]}""", document.ToString());
        Assert.True(back["x"] == document["x"], "the number read back equals the one written");
        Assert.Equal(document["v"].ReadVector3(), back["v"].ReadVector3());
    }
}
