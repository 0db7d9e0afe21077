/*
 * Runs the real pack build over a scratch copy of the fixture content with one room document
 * added, and inspects what it writes or reports. WithDocument prepares the folder, Build runs the
 * build from its content folder to its out folder, and a test disposes of the folder when it ends.
 * A good document must come out with its templates resolved, a deleted one must vanish on the next
 * build, and a broken one must give a single error with file and field and leave no output.
 */
using Roomcraft.PackBuilder;

namespace Roomcraft.Engine.Tests;

/// <summary>Room documents shipped under a pack's storage/ folder: checked, templates resolved, written to Storage/.</summary>
public sealed class RoomDocumentBuildTests
{
    /// <summary>
    /// Serves both as the path below the scratch folder and as the file name expected in errors.
    /// The part after storage/ is also the path below Storage/ in the output.
    /// </summary>
    private const string Source = "content/packs/fixture-scenes/storage/premade_rooms/Room.json";

    /// <summary>
    /// GUIDs are derived from the pack's name and the asset's path, so the expected values can be
    /// computed without reading any build output.
    /// </summary>
    private static readonly string Plain = ContentIndex.DeriveGuid("fixture", "templates/plain");
    private static readonly string Holder = ContentIndex.DeriveGuid("fixture", "templates/holder");

    /// <summary>
    /// The output folder stays the same for one scratch folder, so a second call builds over the
    /// results of the first. The npm restore is switched off, as these tests need only the content.
    /// </summary>
    private static BuildResult Build(ScratchFolder scratch) =>
        PackBuild.Run(new BuildOptions { ContentFolder = scratch["content"], OutputFolder = scratch["out"], RestoreNpm = false });

    /// <summary>
    /// The caller owns the returned folder and must dispose of it.
    /// </summary>
    private static ScratchFolder WithDocument(string text)
    {
        var scratch = FixturePacks.CopyContent();
        // WriteAllText does not create missing folders, so the storage path has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(scratch[Source])!);
        File.WriteAllText(scratch[Source], text);
        return scratch;
    }

    [Fact]
    public void Templates_become_guid_and_path_at_every_level_and_the_document_lands_under_Storage()
    {
        // A holder on the floor carrying a plain object, a seat holding one, a pile of two, and a scene item whose
        // piece's surface carries one; the templates live in the other pack, one is named by GUID.
        using var scratch = WithDocument($$"""
            {
              "items": [
                { "template": "templates/holder", "pos": [1, 2, 3], "children": [ { "template": "templates/plain", "pos": [1, 3, 0], "scale": [0.5, 0.5, 1] } ] },
                { "template": "{{Holder}}", "name": "Seat", "pos": [4, 2, 0], "child": { "template": "templates/plain", "pos": [4, 3, 0] } },
                { "template": "templates/plain", "pos": [7, 2, 0], "stacked child": { "template": "templates/plain", "pos": [7, 3, 0] } }
              ],
              "cameraLocalPos": [0, 0, -50],
              "SceneItems": {
                "Table": { "pos": [0, 0, 5], "rot": [0, 0, 0, 1], "children": [ null, { "name": "Top", "children": [ { "template": "templates/plain", "pos": [0, 2, 0] } ] } ] }
              }
            }
            """);

        var result = Build(scratch);

        // The joined errors become the failure message; a bare false would hide the cause.
        Assert.True(result.Success, string.Join("\n", result.Errors));
        var doc = JSONNode.Parse(File.ReadAllText(scratch["out/Storage/premade_rooms/Room.json"]));
        var holder = doc["items"][0];
        // Compares the order of the keys as well: name, guid and path take the lead and "template"
        // is gone.
        Assert.Equal(["name", "guid", "path", "pos", "children"], holder.Keys.ToArray());
        // This item states no name in the document, so the build supplies "Holder"; the next one
        // says "Seat" and keeps it.
        Assert.Equal(("Holder", Holder, "templates/holder"), (holder["name"].Value, holder["guid"].Value, holder["path"].Value));
        Assert.Equal((Plain, "templates/plain", 0.5f), (holder["children"][0]["guid"].Value, holder["children"][0]["path"].Value, holder["children"][0]["scale"][0].AsFloat));
        // Named by GUID in the source, it still gets its path, so templates resolve in both
        // directions.
        Assert.Equal(("Seat", "templates/holder"), (doc["items"][1]["name"].Value, doc["items"][1]["path"].Value));
        Assert.Equal(Plain, doc["items"][1]["child"]["guid"].Value);
        Assert.Equal(("plain", Plain), (doc["items"][2]["stacked child"]["name"].Value, doc["items"][2]["stacked child"]["guid"].Value));
        var table = doc["SceneItems"]["Table"];
        // The null entry keeps its place, so the positions of later children do not shift.
        Assert.True(table["children"][0].IsNull);
        Assert.Equal(Plain, table["children"][1]["children"][0]["guid"].Value);
        // A scene item is not made from a template and gains no guid; only the records carried by
        // its pieces are resolved.
        Assert.False(table.HasKey("guid"));
        Assert.Equal(-50f, doc["cameraLocalPos"][2].AsFloat);
        // Searches the whole text, which also covers depths that the checks above do not visit.
        Assert.DoesNotContain("\"template\":", File.ReadAllText(scratch["out/Storage/premade_rooms/Room.json"]));
    }

    [Fact]
    public void A_document_no_pack_ships_any_more_is_removed_from_the_output()
    {
        using var scratch = WithDocument("""{ "items": [] }""");
        Assert.True(Build(scratch).Success);
        // Without this check, the file's absence after the second build would prove nothing.
        Assert.True(File.Exists(scratch["out/Storage/premade_rooms/Room.json"]));

        File.Delete(scratch[Source]);
        Assert.True(Build(scratch).Success);
        Assert.False(File.Exists(scratch["out/Storage/premade_rooms/Room.json"]));
    }

    /// <summary>
    /// A document here breaks one rule, because the test expects a single error. Field paths join
    /// keys with dots and put list positions in brackets, and a key with a space, such as "stacked
    /// child", stands as it is. Malformed JSON has no field to point at, so its field is empty.
    /// </summary>
    public static TheoryData<string, string, string> BrokenDocuments() => new()
    {
        // the document, the field the error names, the message
        { """{ "items": [], "furniture": [] }""", "furniture", "unknown key of a room document" },
        { """{ "items": {} }""", "items", "expected a list of item records" },
        { """{ "items": [ { "pos": [0, 0, 0] } ] }""", "items[0]", "needs \"template\"" },
        { """{ "items": [ { "template": "templates/none", "pos": [0, 0, 0] } ] }""", "items[0].template", "no template at 'templates/none'" },
        { """{ "items": [ { "template": "sprites/square", "pos": [0, 0, 0] } ] }""", "items[0].template", "not a template" },
        { """{ "items": [ { "template": "templates/plain" } ] }""", "items[0].pos", "needs its world position" },
        { """{ "items": [ { "template": "templates/plain", "pos": [0, 0] } ] }""", "items[0].pos", "expected a list of 3 numbers" },
        { """{ "items": [ { "template": "templates/plain", "pos": [0, 0, 0], "children": [ { "template": "templates/nope", "pos": [0, 0, 0] } ] } ] }""", "items[0].children[0].template", "no template at 'templates/nope'" },
        { """{ "items": [ { "template": "templates/plain", "pos": [0, 0, 0], "child": { "pos": [0, 0, 0] } } ] }""", "items[0].child", "needs \"template\"" },
        { """{ "items": [ { "template": "templates/plain", "pos": [0, 0, 0], "stacked child": { "template": "templates/nope", "pos": [0, 0, 0] } } ] }""", "items[0].stacked child.template", "no template at 'templates/nope'" },
        { """{ "SceneItems": { "Table": { "children": [ { "name": "Top", "children": [ 3 ] } ] } } }""", "SceneItems.Table.children[0].children[0]", "expected an item record" },
        { """{ "SceneItems": { "Table": { "template": "templates/plain", "pos": [0, 0, 0] } } }""", "SceneItems.Table", "names no template" },
        { "{ \"items\": [ oops ] }", "", "Malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_broken_room_document_fails_the_build_with_its_file_and_field(string text, string field, string message)
    {
        using var scratch = WithDocument(text);

        var result = Build(scratch);

        Assert.False(result.Success);
        var error = Assert.Single(result.Errors);
        Assert.Equal((Source, field), (error.File, error.Field));
        Assert.Contains(message, error.Message);
        // One broken document holds back the whole build: neither the document nor any pack may be
        // written.
        Assert.False(File.Exists(scratch["out/Storage/premade_rooms/Room.json"]));
        // GetFiles throws if the folder is missing, so the output folder itself must exist even
        // after a failed build.
        Assert.Empty(Directory.GetFiles(scratch["out"], "*.pack"));
    }
}
