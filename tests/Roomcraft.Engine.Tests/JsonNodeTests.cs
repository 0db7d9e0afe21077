/*
 * Checks the JSON tree that is read and written through indexers, conversions and text. A missing
 * key or index yields a placeholder that reads as null, and a write through it builds the path
 * down from the root. The tests go from placeholders to conversions, containers, vectors and then
 * text, mostly by parsing a small document, acting on it and comparing ToString, whose compact
 * form is predictable because objects keep insertion order. CommaDecimalCulture switches the
 * current culture for the tests which prove that number text does not depend on it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Roomcraft.Engine.Tests;

public class JsonNodeTests
{
    // Follows a path like "a.b[2].c" with the node's own indexers, as game code does.
    private static JSONNode Walk(JSONNode root, string path)
    {
        JSONNode node = root;
        // Group 1 is a key and group 2 the digits of an index: arr[1].other gives arr, then 1,
        // then other. The digits are turned into an int because a string would pick the key
        // indexer instead.
        foreach (Match m in Regex.Matches(path, @"([^.\[\]]+)|\[(\d+)\]"))
            node = m.Groups[2].Success ? node[int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)] : node[m.Groups[1].Value];
        return node;
    }

    /// <summary>
    /// Holds a member of each JSON kind. The paths in MissingPathsReadAsNullPlaceholders and the
    /// text expected in CloneIsDeep depend on its shape.
    /// </summary>
    private const string Sample = """{"num":12,"text":"hi","flag":true,"nothing":null,"arr":[1,{"k":2}],"obj":{"inner":"x"}}""";

    // ---- placeholders -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData("missing")]
    [InlineData("missing.deeper.still")]
    [InlineData("missing[3]")]
    [InlineData("missing[0].name")]
    [InlineData("num.x")] // key on a number
    [InlineData("text.x")]
    [InlineData("arr.k")] // key on an array
    [InlineData("arr[2]")] // index out of range
    [InlineData("arr[1].other")]
    [InlineData("obj[5]")]
    public void MissingPathsReadAsNullPlaceholders(string path)
    {
        JSONNode root = JSONNode.Parse(Sample);
        string before = root.ToString();

        JSONNode node = Walk(root, path);
        Assert.IsType<JSONLazyCreator>(node);
        Assert.True(node.IsNull);
        Assert.Equal(JSONNodeKind.Missing, node.Tag);
        Assert.Equal("", node.Value);
        Assert.Equal("null", node.ToString());
        Assert.Equal(0, node.AsInt);
        Assert.False(node.AsBool);
        Assert.Equal(0, node.Count);
        Assert.Null(node.AsObject);
        Assert.Null(node.AsArray);
        Assert.True(node == new JSONNull());
        // It keeps yielding placeholders, and reading never changes the document.
        Assert.IsType<JSONLazyCreator>(node["more"][7]);
        Assert.Equal(before, root.ToString());
        // Last: the compiler treats these as null tests and stops trusting the variable after them.
        Assert.True(node.Equals(null));
        Assert.True(node == null);
        Assert.False(node != null);
    }

    /// <summary>
    /// The names are more than labels: WritingIntoAPlaceholderCreatesThePath looks for "existing"
    /// and "array index" in them to choose the starting document, so renaming an entry can change
    /// its setup. The first write decides the kind of container: a string key makes an object, an
    /// index or an Add without a key makes an array. An index past the end appends without padding,
    /// so list[5] = true gives [true].
    /// </summary>
    public static TheoryData<string, Action<JSONNode>, string> Materialising => new()
    {
        { "nested keys", root => root["a"]["b"] = 1, """{"a":{"b":1}}""" },
        { "three levels", root => root["a"]["b"]["c"] = "deep", """{"a":{"b":{"c":"deep"}}}""" },
        { "index creates an array", root => root["list"][0] = "x", """{"list":["x"]}""" },
        { "index on a new object member", root => root["a"]["list"][5] = true, """{"a":{"list":[true]}}""" },
        { "Add creates an array", root => root["list"].Add(5), """{"list":[5]}""" },
        { "Add with key creates an object", root => root["o"].Add("k", 1.5f), """{"o":{"k":1.5}}""" },
        { "Value creates a string", root => root["s"].Value = "v", """{"s":"v"}""" },
        {
            "one placeholder written twice", root =>
            {
                // p is still the placeholder at the second write, so it has to lead to the object
                // made by the first.
                JSONNode p = root["p"];
                p["x"] = 1;
                p["y"] = 2;
            },
            """{"p":{"x":1,"y":2}}"""
        },
        {
            "two placeholders for one key share the object", root =>
            {
                // Both are taken before the first write. The second has to find the object that
                // the first one put under p, or it would replace that object and lose x.
                JSONNode first = root["p"], second = root["p"];
                first["x"] = 1;
                second["y"] = 2;
            },
            """{"p":{"x":1,"y":2}}"""
        },
        { "into an existing object", root => root["existing"]["b"]["c"] = 0, """{"existing":{"keep":1,"b":{"c":0}}}""" },
        { "array index out of range appends", root => root["items"][9]["k"] = 1, """{"items":[1,{"k":1}]}""" },
    };

    [Theory]
    [MemberData(nameof(Materialising))]
    public void WritingIntoAPlaceholderCreatesThePath(string name, Action<JSONNode> write, string expected)
    {
        var root = new JSONObject();
        if (name.Contains("existing")) root["existing"] = JSONNode.Parse("""{"keep":1}""");
        if (name.Contains("array index")) root["items"] = JSONNode.Parse("[1]");
        write(root);
        Assert.Equal(expected, root.ToString());
    }

    [Fact]
    public void AWrittenPlaceholderStopsBeingNull_AndForwards()
    {
        var root = new JSONObject();
        // The variable keeps the placeholder; once written through, it stands for the new
        // JSONObject and passes reads on to it.
        JSONNode p = root["p"];
        p["x"] = 3;
        Assert.False(p == null);
        Assert.Equal(JSONNodeKind.Object, p.Tag);
        Assert.Equal(3, (int)p["x"]);
        Assert.Same(root["p"], p.AsObject);
        Assert.Equal(1, p.Count);
    }

    [Fact]
    public void WritingOnAValueByKeyIsIgnored()
    {
        JSONNode root = JSONNode.Parse(Sample);
        // A number or string is not turned into a container, so the write goes nowhere and raises
        // nothing. The longer path on text, y then z, is dropped as well.
        root["num"]["x"] = 5;
        root["text"]["y"]["z"] = 1;
        Assert.Equal(JSONNode.Parse(Sample).ToString(), root.ToString());
    }

    /// <summary>
    /// Functions of the root, because two of the values are placeholders taken from the very
    /// document they are assigned into.
    /// </summary>
    public static TheoryData<string, Func<JSONNode, JSONNode?>> NullEqualValues => new()
    {
        { "null reference", _ => null },
        { "JSON null", _ => new JSONNull() },
        { "placeholder", root => root["missing"] },
        { "nested placeholder", root => root["missing"]["deeper"] },
        { "null string", _ => (string?)null },
    };

    [Theory]
    [MemberData(nameof(NullEqualValues))]
    public void AssigningANullEqualNodeWritesNull(string name, Func<JSONNode, JSONNode?> value)
    {
        var root = JSONNode.Parse("""{"a":1,"b":2,"arr":[1,2]}""");
        // Covers replacing a key, adding one, replacing an element and both forms of Add. What is
        // stored has to be a real JSONNull and not a placeholder. The key missing must not turn up
        // in the result either, since using a placeholder as a value builds nothing.
        root["a"] = value(root);
        root["new"] = value(root);
        root["arr"][0] = value(root);
        root["arr"].Add(value(root));
        root.Add("added", value(root));
        Assert.True(root["a"] is JSONNull, name);
        Assert.Equal("""{"a":null,"b":2,"arr":[null,2,null],"new":null,"added":null}""", root.ToString());
    }

    // ---- presence test and conversions ------------------------------------------------------------------------

    [Theory]
    [InlineData("0", true)] // a number is present, also 0
    [InlineData("-1.5", true)]
    [InlineData("\"\"", false)]
    [InlineData("\"false\"", false)]
    [InlineData("\"FALSE\"", false)]
    [InlineData("\"False\"", false)]
    [InlineData("\"no\"", true)]
    [InlineData("\"0\"", true)]
    [InlineData("\"true\"", true)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("null", false)]
    [InlineData("{}", true)]
    [InlineData("[]", true)]
    [InlineData(null, false)] // key missing
    public void Presence_test(string? valueJson, bool expected)
    {
        // A null case leaves the key out, which tests the placeholder. In the $$ raw string double
        // braces hold the value and single ones are literal.
        JSONNode root = JSONNode.Parse(valueJson is null ? "{}" : $$"""{"k":{{valueJson}}}""");
        JSONNode node = root["k"];
        // Four routes to one rule: empty text and "false" in differing case count as absent, while
        // 0, "0", {} and [] count as present.
        Assert.Equal(expected, node.AsBool);
        Assert.Equal(expected, JSONNode.IsPresent(node));
        Assert.Equal(expected, node.IsTrue());
        bool implicitBool = node;
        Assert.Equal(expected, implicitBool);
    }

    [Fact]
    public void PresenceTestOfANullReferenceIsFalse()
    {
        JSONNode? none = null;
        Assert.False(JSONNode.IsPresent(none));
        // Called on a null reference and must not throw, which an instance method would.
        Assert.False(none.IsTrue());
    }

    /// <summary>
    /// Fractions are cut towards zero, so -12.7 gives -12 and not -13. Text is read as a number
    /// with spaces around it allowed; text that is no number, and the text NaN, gives 0.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", 12, 12L, 12f)]
    [InlineData("\"1.5\"", 1, 1L, 1.5f)]
    [InlineData("\"-3\"", -3, -3L, -3f)]
    [InlineData("\" 7 \"", 7, 7L, 7f)]
    [InlineData("\"1e3\"", 1000, 1000L, 1000f)]
    [InlineData("\"abc\"", 0, 0L, 0f)]
    [InlineData("\"\"", 0, 0L, 0f)]
    [InlineData("\"NaN\"", 0, 0L, 0f)]
    [InlineData("12.7", 12, 12L, 12.7f)]
    [InlineData("-12.7", -12, -12L, -12.7f)]
    [InlineData("true", 1, 1L, 1f)]
    [InlineData("false", 0, 0L, 0f)]
    [InlineData("null", 0, 0L, 0f)]
    [InlineData("[5]", 0, 0L, 0f)]
    [InlineData("1e12", int.MaxValue, 1_000_000_000_000L, 1e12f)] // int saturates
    public void NumbersReadFromNumbersText_AndBooleans(string valueJson, int asInt, long asLong, float asFloat)
    {
        JSONNode node = JSONNode.Parse($$"""{"k":{{valueJson}}}""")["k"];
        Assert.Equal(asInt, node.AsInt);
        Assert.Equal(asLong, node.AsLong);
        Assert.Equal(asFloat, node.AsFloat);
        int i = node;
        float f = node;
        Assert.Equal(asInt, i);
        Assert.Equal(asFloat, f);
    }

    [Fact]
    public void LargeIntegersStayExact()
    {
        // 9007199254740993 is 2^53 + 1, the first positive integer a double cannot hold, so
        // passing through a double would give 9007199254740992. The smallest long in c tests the
        // end of the range.
        JSONNode root = JSONNode.Parse("""{"a":9007199254740993,"b":"9007199254740993","c":-9223372036854775808}""");
        Assert.Equal(9007199254740993L, root["a"].AsLong);
        Assert.Equal(9007199254740993L, root["b"].AsLong);
        Assert.Equal(long.MinValue, root["c"].AsLong);
        Assert.Equal("""{"a":9007199254740993,"b":"9007199254740993","c":-9223372036854775808}""", root.ToString());
        root["d"] = long.MaxValue;
        Assert.Equal(long.MaxValue, (long)root["d"]);
    }

    [Fact]
    public void ImplicitConversionsBothWays()
    {
        var root = new JSONObject();
        root["i"] = 3;
        root["l"] = 4L;
        root["f"] = 0.25f;
        root["d"] = 2.5;
        root["b"] = true;
        root["s"] = "text";
        Assert.Equal("""{"i":3,"l":4,"f":0.25,"d":2.5,"b":true,"s":"text"}""", root.ToString());

        int i = root["i"];
        long l = root["l"];
        float f = root["f"];
        double d = root["d"];
        bool b = root["b"];
        string s = root["s"];
        // A number converts to its text, and a missing key to an empty string and not to null.
        string number = root["i"];
        string missing = root["nope"];
        Assert.Equal((3, 4L, 0.25f, 2.5, true, "text", "3", ""), (i, l, f, d, b, s, number, missing));
        Assert.Equal("", (string)root["nope"]["deeper"]);
        Assert.Equal("true", root["b"].Value);
    }

    [Fact]
    public void ValueNodesCompareByValue_AndContainersByIdentity()
    {
        // n and m are written differently but are the same number, so they are equal; a string and
        // a number are not. The two empty objects differ because containers compare by reference.
        JSONNode root = JSONNode.Parse("""{"a":"x","b":"x","n":1,"m":1.0,"o":{},"p":{}}""");
        Assert.True(root["a"] == root["b"]);
        Assert.True(root["n"] == root["m"]);
        Assert.True(root["n"] == 1);
        Assert.True(root["a"] == "x");
        Assert.False(root["a"] == "y");
        Assert.False(root["a"] == root["n"]);
        Assert.False(root["o"] == root["p"]);
        Assert.True(root["o"] == root["o"]);
        Assert.Equal(root["a"].GetHashCode(), root["b"].GetHashCode());
        Assert.Equal("x", root["a"].Value);
    }

    [Theory]
    [InlineData("{}", JSONNodeKind.Object)]
    [InlineData("[]", JSONNodeKind.Array)]
    [InlineData("\"s\"", JSONNodeKind.String)]
    [InlineData("1", JSONNodeKind.Number)]
    [InlineData("false", JSONNodeKind.Bool)]
    [InlineData("null", JSONNodeKind.Null)]
    public void TagAndKindFlags(string json, JSONNodeKind kind)
    {
        JSONNode node = JSONNode.Parse(json);
        Assert.Equal(kind, node.Tag);
        Assert.Equal(
            (kind == JSONNodeKind.Object, kind == JSONNodeKind.Array, kind == JSONNodeKind.String,
                kind == JSONNodeKind.Number, kind == JSONNodeKind.Bool, kind == JSONNodeKind.Null),
            (node.IsObject, node.IsArray, node.IsString, node.IsNumber, node.IsBool, node.IsNull));
        Assert.Equal(kind == JSONNodeKind.Object, node.AsObject is not null);
        Assert.Equal(kind == JSONNodeKind.Array, node.AsArray is not null);
    }

    // ---- objects and arrays -----------------------------------------------------------------------------------

    [Fact]
    public void ObjectsKeepInsertionOrderThroughReplaceAdd_AndRemove()
    {
        JSONNode root = JSONNode.Parse("""{"b":1,"a":2,"c":3}""");
        Assert.Equal(new[] { "b", "a", "c" }, root.Keys);

        root["a"] = 20; // replaced in place
        root.Add("b", 10); // Add replaces too
        root["d"] = 4;
        Assert.Equal("""{"b":10,"a":20,"c":3,"d":4}""", root.ToString());

        JSONNode? removed = root.Remove("a");
        Assert.Equal(20, removed!.AsInt);
        Assert.Null(root.Remove("a"));
        Assert.False(root.HasKey("a"));
        Assert.True(root.HasKey("c"));

        JSONNode c = root["c"];
        Assert.Same(c, root.Remove(c));
        Assert.Null(root.Remove(new JSONNumber(4))); // equal value, different node
        Assert.Equal("""{"b":10,"d":4}""", root.ToString());
        Assert.Equal(2, root.Count);
        Assert.Equal(new[] { 10, 4 }, root.Children.Select(n => n.AsInt));
        // An index on an object counts positions: after the removals b is at 0 and d at 1.
        Assert.Equal(4, root[1].AsInt);
    }

    [Fact]
    public void ObjectPairsEnumerateInOrder_AndWorkWithLinq()
    {
        JSONObject obj = JSONNode.Parse("""{"z":1,"y":2,"x":3}""").AsObject!;
        var seen = new List<string>();
        foreach (KeyValuePair<string, JSONNode> pair in obj) seen.Add($"{pair.Key}={pair.Value.AsInt}");
        Assert.Equal(new[] { "z=1", "y=2", "x=3" }, seen);
        Assert.Equal("y", obj.Where(kv => kv.Value.AsInt == 2).Select(kv => kv.Key).Single());
    }

    [Fact]
    public void ArraysAddRemove_AndCount()
    {
        var array = new JSONArray { 1, "two", true };
        array.Add(new JSONObject());
        Assert.Equal(4, array.Count);
        // With an int, Remove takes a position and returns the node removed; out of range gives
        // null. [1,"two",true,{}] becomes [1,true,{}], so index 2 below is the empty object.
        Assert.Equal("two", array.Remove(1)!.Value);
        Assert.Null(array.Remove(10));
        Assert.Null(array.Remove(-1));
        JSONNode last = array[2];
        Assert.Same(last, array.Remove(last));
        Assert.Equal("[1,true]", array.ToString());
        array[0] = "first";
        // Index 5 lies past the end of a two-element array, so the value lands at index 2.
        array[5] = "appended";
        Assert.Equal("""["first",true,"appended"]""", array.ToString());
        Assert.Equal(new[] { "first", "true", "appended" }, array.Select(n => n.Value));
    }

    [Fact]
    public void CloneIsDeep()
    {
        JSONNode original = JSONNode.Parse(Sample);
        JSONNode copy = original.Clone();
        // The edits reach a nested object, an object inside the array, the array itself and a
        // string node; a clone that shared one of them would change the original's text.
        copy["obj"]["inner"] = "changed";
        copy["arr"][1]["k"] = 99;
        copy["arr"].Add(3);
        copy["text"].Value = "changed";
        Assert.Equal(JSONNode.Parse(Sample).ToString(), original.ToString());
        Assert.Equal("""{"num":12,"text":"changed","flag":true,"nothing":null,"arr":[1,{"k":99},3],"obj":{"inner":"changed"}}""", copy.ToString());
    }

    // ---- vectors and rotations --------------------------------------------------------------------------------

    [Fact]
    public void VectorsAndRotationsRoundTripThroughText()
    {
        var root = new JSONObject();
        var position = new Vector3(1.5f, -2f, 0.1f);
        var size = new Vector2(0.3f, 1e-3f);
        Quaternion rotation = Mathx.Euler(10f, 20f, 33.3f);
        root["pos"].WriteVector3(position);
        root["size"].WriteVector2(size);
        root["rot"].WriteQuaternion(rotation);
        // Just the start is compared: the digits of the rotation are left open here and checked by
        // the round trip.
        Assert.StartsWith("""{"pos":[1.5,-2,0.1],"size":[0.3,0.001],"rot":[""", root.ToString());

        JSONNode back = JSONNode.Parse(root.ToString());
        // The comparison is exact: a float's text may be short, as in 0.1, yet must read back as
        // the same value.
        Assert.Equal(position, back["pos"].ReadVector3());
        Assert.Equal(size, back["size"].ReadVector2());
        Assert.Equal(rotation, back["rot"].ReadQuaternion());

        // Writing again replaces the components in place.
        back["pos"].WriteVector3(Vector3.One);
        Assert.Equal("[1,1,1]", back["pos"].ToString());
        Assert.Equal("[1,2,3]", JSONNode.FromVector3(new Vector3(1f, 2f, 3f)).ToString());
        Assert.Equal("[0,0,0,1]", JSONNode.FromQuaternion(Quaternion.Identity).ToString());
        Assert.Equal("[4,5]", JSONNode.FromVector2(new Vector2(4f, 5f)).ToString());
    }

    /// <summary>
    /// A component that is absent or not a number becomes 0 on its own and the rest are kept:
    /// [1,"bad",3,4] reads as 1, 0, 3, with the fourth element ignored. Numeric text such as "2.5"
    /// counts as a number.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", 1f, 2f, 3f)]
    [InlineData("""{"x":1,"z":3}""", 1f, 0f, 3f)]
    [InlineData("""{"y":"2.5"}""", 0f, 2.5f, 0f)]
    [InlineData("[1]", 1f, 0f, 0f)]
    [InlineData("[1,\"bad\",3,4]", 1f, 0f, 3f)]
    [InlineData("\"text\"", 0f, 0f, 0f)]
    [InlineData("null", 0f, 0f, 0f)]
    public void VectorsReadArrays_OrObjectsWithMissingComponentsAsZero(string json, float x, float y, float z)
    {
        JSONNode node = JSONNode.Parse($$"""{"v":{{json}}}""")["v"];
        Assert.Equal(new Vector3(x, y, z), node.ReadVector3());
        Assert.Equal(new Vector2(x, y), node.ReadVector2());
    }

    [Fact]
    public void MissingVectorReadsZero()
        => Assert.Equal(Vector3.Zero, new JSONObject()["nope"].ReadVector3());

    /// <summary>
    /// Unlike a vector, a rotation is read as a whole: one missing or bad component gives the
    /// identity, since a zero filled in would make a different rotation. Four zeros give it too, as
    /// they describe no rotation.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("[0,0,1]")]
    [InlineData("[0,0,0,0]")]
    [InlineData("[0,0,\"x\",1]")]
    [InlineData("""{"x":0,"y":0,"z":1}""")]
    [InlineData("\"rot\"")]
    [InlineData("{}")]
    public void MissingOrMalformedQuaternionReadsIdentity(string? json)
    {
        JSONNode root = JSONNode.Parse(json is null ? "{}" : $$"""{"q":{{json}}}""");
        Assert.Equal(Quaternion.Identity, root["q"].ReadQuaternion());
    }

    [Fact]
    public void QuaternionReadsFromAnObject()
    {
        JSONNode node = JSONNode.Parse("""{"w":0.5,"x":0.5,"y":0.5,"z":0.5}""");
        Assert.Equal(new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), node.ReadQuaternion());
    }

    // ---- text -------------------------------------------------------------------------------------------------

    public static TheoryData<JSONNode, string> CompactText => new()
    {
        { 0.1f, "0.1" },
        { 0.1, "0.1" },
        { 12345.5f, "12345.5" },
        { 3, "3" },
        { 3.0, "3" },
        { -0.25f, "-0.25" },
        { 1.0f / 3.0f, "0.33333334" },
        { 1e-7f, "1E-07" },
        { 1e20, "1E+20" },
        { float.NaN, "0" },
        { true, "true" },
        { new JSONNull(), "null" },
        { "a\"b\\c/\n\r\t\b\f\u0001\u001f é 😀 \u2028", "\"a\\\"b\\\\c/\\n\\r\\t\\b\\f\\u0001\\u001f é 😀 \u2028\"" },
        { JSONNode.Parse("""{ "a" : [ 1 , 2 ] , "b" : { } , "c" : [ ] }"""), """{"a":[1,2],"b":{},"c":[]}""" },
    };

    /// <summary>
    /// The plain values become JSONNode through implicit conversions, so 0.1f and 0.1 test float
    /// and double apart: a float widened to double would print as 0.10000000149011612. NaN has no
    /// JSON form and is written as 0. Control characters are escaped, while é, the emoji and U+2028
    /// stay as they are.
    /// </summary>
    [Theory]
    [MemberData(nameof(CompactText))]
    public void CompactTextIsInvariantUnderACommaCulture(JSONNode node, string expected)
    {
        using var culture = new CommaDecimalCulture();
        Assert.Equal(expected, node.ToString());
        // Whatever was written must read back as the same value.
        Assert.Equal(expected, JSONNode.Parse(expected).ToString());
    }

    [Fact]
    public void CommaCultureDoesNotLeakIntoReading_OrWriting()
    {
        using var culture = new CommaDecimalCulture();
        Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture)); // the culture really is in force
        var root = new JSONObject();
        root["f"] = 1.5f;
        root["d"] = -1234.5678;
        root["v"].WriteVector3(new Vector3(0.5f, -0.75f, 2f));
        // Read with German separators, the point would group thousands and this text would become
        // 125.
        root["t"] = "1.25";
        Assert.Equal("""{"f":1.5,"d":-1234.5678,"v":[0.5,-0.75,2],"t":"1.25"}""", root.ToString());
        JSONNode back = JSONNode.Parse(root.ToString(2));
        Assert.Equal(1.5f, back["f"].AsFloat);
        Assert.Equal(-1234.5678, back["d"].AsDouble);
        Assert.Equal(1.25f, back["t"].AsFloat);
        Assert.Equal("1.5", back["f"].Value);
    }

    [Fact]
    public void Indented_text()
    {
        JSONNode root = JSONNode.Parse("""{"a":[1,{"b":"x"}],"e":{},"n":null}""");
        // Line ends are plain \n whatever the platform, and an empty object stays on one line.
        Assert.Equal("{\n  \"a\": [\n    1,\n    {\n      \"b\": \"x\"\n    }\n  ],\n  \"e\": {},\n  \"n\": null\n}", root.ToString(2));
    }

    [Fact]
    public void ParseAcceptsCommentsTrailingCommas_AndNonAscii()
    {
        JSONNode root = JSONNode.Parse("""
            // saved by the room creator
            {
              "name": "Küche \u00e9", /* escaped and raw */
              "list": [1, 2, ],
              "dup": 1,
              "other": 0,
              "dup": 2,
            }
            """);
        Assert.Equal("Küche é", root["name"].Value);
        Assert.Equal(2, root["list"].Count);
        // The repeated key takes the last value, 2, but keeps the place of its first appearance,
        // before other.
        Assert.Equal("""{"name":"Küche é","list":[1,2],"dup":2,"other":0}""", root.ToString());
    }

    [Fact]
    public void LoneSurrogatesFromACutEmojiSurviveARoundTrip()
    {
        JSONNode root = JSONNode.Parse("""{"name":"Mia \ud83d","\udc00key":"😀"}""");
        Assert.Equal("Mia \ud83d", root["name"].Value);
        Assert.Equal("😀", root["\udc00key"].Value);
        string text = root.ToString();
        Assert.Equal("""{"name":"Mia \ud83d","\udc00key":"😀"}""", text);
        Assert.Equal(text, JSONNode.Parse(text).ToString());
    }

    /// <summary>
    /// Besides broken structure, the cases hold a second document after the first, 1e400, which is
    /// beyond the range of a double, and 01, whose leading zero JSON forbids.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("{\"a\" 1}")]
    [InlineData("[1,2")]
    [InlineData("nul")]
    [InlineData("{} {}")]
    [InlineData("{'a':1}")]
    [InlineData("{\"a\":1,,}")]
    [InlineData("[1e400]")]
    [InlineData("{\"a\":\"unterminated}")]
    [InlineData("[01]")]
    public void MalformedTextThrowsFormatException(string text)
    {
        var ex = Assert.Throws<FormatException>(() => JSONNode.Parse(text));
        Assert.StartsWith("Malformed JSON", ex.Message);
        Assert.False(JSONNode.TryParse(text, out JSONNode? node));
        Assert.Null(node);
    }

    [Fact]
    public void ErrorMessageSaysWhere()
    {
        // The stray bracket sits on the third line, and the number reported counts from 1.
        var ex = Assert.Throws<FormatException>(() => JSONNode.Parse("{\n  \"a\": 1,\n  \"b\": ]\n}"));
        Assert.Contains("line 3", ex.Message);
        Assert.False(JSONNode.TryParse(null, out _));
    }
}

/// <summary>Puts a culture with a decimal comma in force for the test's duration: de-DE where the runtime has it.</summary>
internal sealed class CommaDecimalCulture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CommaDecimalCulture()
    {
        CultureInfo culture;
        try
        {
            culture = new CultureInfo("de-DE");
        }
        catch (CultureNotFoundException)
        {
            // InvariantCulture is read-only; the clone can be changed, and its decimal point sends
            // it through the branch below.
            culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        }
        if (culture.NumberFormat.NumberDecimalSeparator != ",")
        {
            // Globalisation-invariant runtimes give de-DE invariant data; make the separators German by hand.
            culture = (CultureInfo)culture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = ",";
            // The invariant group separator is itself a comma and would clash with the new decimal
            // one.
            culture.NumberFormat.NumberGroupSeparator = ".";
        }
        CultureInfo.CurrentCulture = culture;
    }

    /// <summary>
    /// Has to run where the switch was made, since CurrentCulture belongs to the current thread; a
    /// using declaration does so at the end of the test, also when an assertion throws.
    /// </summary>
    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
