/*
 * Tests the builder that turns a content folder into pack files, both by calling PackBuild.Run and
 * by starting the command line tool as a separate process. The tests work on scratch copies of the
 * fixture content, so they can break, reorder or extend it without harming the source tree. They
 * cover error reports, stable GUIDs, incremental rebuilds, concurrent builds and removal of stale
 * packs. A second class checks the pixel work that repeats sprite edges into the padding of an
 * atlas page.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Roomcraft.PackBuilder;

namespace Roomcraft.Engine.Tests;

public sealed class PackBuilderTests
{
    private const string Pack = "content/packs/fixture/";

    /// <summary>
    /// Packages are not restored here, so the builds run without an npm step. With force left
    /// false, packs whose inputs are unchanged are skipped.
    /// </summary>
    private static BuildResult Build(string content, string output, bool force = false) =>
        PackBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = output, Force = force, RestoreNpm = false });

    /// <summary>
    /// Each row plants one mistake and states where the report must point. The first row writes a
    /// template with the component type Wobble and expects the field broken.components[0].type,
    /// which is the template's name followed by the path inside it. An empty field means the error
    /// concerns the file as a whole, as with malformed JSON or a file of unknown kind. The message
    /// is matched as a substring, so a row needs just the telling part of the text.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BrokenSources() => new()
    {
        // file to write (relative to content/), its text, the file the error names, the field, the message
        { "packs/fixture/templates/broken.template.json", """{ "components": [{ "type": "Wobble" }] }""", Pack + "templates/broken.template.json", "broken.components[0].type", "unknown component type 'Wobble'" },
        { "packs/fixture/templates/broken.template.json", """{ "components": [{ "type": "SpriteRenderer", "fields": { "colour": "#fff" } }] }""", Pack + "templates/broken.template.json", "broken.SpriteRenderer.colour", "unknown field of SpriteRenderer" },
        { "packs/fixture/templates/broken.template.json", """{ "components": [{ "type": "SpriteRenderer", "fields": { "sortingOrder": "high" } }] }""", Pack + "templates/broken.template.json", "broken.SpriteRenderer.sortingOrder", "expected a number but found the string \"high\"" },
        { "packs/fixture/templates/broken.template.json", """{ "components": [{ "type": "SpriteRenderer", "fields": { "sprite": "sprites/nope" } }] }""", Pack + "templates/broken.template.json", "broken.SpriteRenderer.sprite", "no asset at 'sprites/nope'" },
        { "packs/fixture/templates/broken.template.json", """{ "components": [{ "type": "SpriteRenderer", "fields": { "sprite": "sounds/beep" } }] }""", Pack + "templates/broken.template.json", "broken.SpriteRenderer.sprite", "'sounds/beep' is a sound, which does not fit a Sprite field" },
        { "packs/fixture/templates/broken.template.json", """{ "components": [{ "type": "FixtureHolder", "fields": { "child": { "ref": "Arm/Nope" } } }], "children": [{ "name": "Arm" }] }""", Pack + "templates/broken.template.json", "broken.FixtureHolder.child", "no child 'Arm/Nope' in the tree" },
        { "packs/fixture/templates/broken.template.json", "{\n  \"name\": \"x\",\n  oops\n}", Pack + "templates/broken.template.json", "", "Malformed JSON at line 3" },
        { "packs/fixture/templates/broken.template.json", """{ "base": "templates/none" }""", Pack + "templates/broken.template.json", "base", "no template at 'templates/none'" },
        { "packs/fixture/templates/broken.template.json", """{ "base": "templates/broken" }""", Pack + "templates/broken.template.json", "base", "is its own base" },
        { "packs/fixture/sprites/empty.sprite.json", """{ "pixels": 32 }""", Pack + "sprites/empty.sprite.json", "svg", "a sprite needs a source" },
        { "packs/fixture/sprites/empty.sprite.json", """{ "svg": "art/none.svg" }""", Pack + "sprites/empty.sprite.json", "svg", "no SVG file 'art/none.svg'" },
        { "packs/fixture/sprites/empty.sprite.json", """{ "svg": "art/square.svg", "pivot": [0.5] }""", Pack + "sprites/empty.sprite.json", "pivot", "expected a list of 2 numbers" },
        { "packs/fixture/sprites/dup.sprite.json", """{ "$guid": "0123456789abcdef0123456789abcdef", "svg": "art/square.svg" }""", Pack + "sprites/dup.sprite.json", "$guid", "GUID 0123456789abcdef0123456789abcdef is also the GUID of content/packs/fixture/sprites/bar.sprite.json" },
        { "packs/fixture/sprites/dup.sprite.json", """{ "$guid": "ABC", "svg": "art/square.svg" }""", Pack + "sprites/dup.sprite.json", "$guid", "32 lower-case hex digits" },
        { "packs/fixture/data/bad.data.json", """{ "$type": "Nope" }""", Pack + "data/bad.data.json", "$type", "unknown data asset type 'Nope'" },
        { "packs/fixture/data/bad.data.json", """{ "$type": "FixtureSettings", "sped": 1 }""", Pack + "data/bad.data.json", "sped", "unknown field of FixtureSettings" },
        { "packs/fixture/data/bad.data.json", """{ "$type": "FixtureSettings", "next": "templates/plain" }""", Pack + "data/bad.data.json", "next", "'templates/plain' is a template, which does not fit a FixtureSettings field" },
        { "packs/fixture/sounds/bad.sound.json", """{ "voices": [{ "wave": "wobble", "frequency": 100 }] }""", Pack + "sounds/bad.sound.json", "voices[0].wave", "expected one of sine, square, triangle, saw, noise" },
        { "packs/fixture/sounds/bad.sound.json", """{ "wav": "sounds/none.wav" }""", Pack + "sounds/bad.sound.json", "wav", "no recording 'sounds/none.wav'" },
        { "packs/fixture/notes.md", "# notes", Pack + "notes.md", "", "a file of unknown kind" },
        { "packs/fixture/scenes/Stray.scene.json", """{ "roots": [] }""", Pack + "scenes/Stray.scene.json", "", "scenes belong in a pack of scenes" },
        { "packs/fixture-scenes/scenes/Bad.scene.json", """{ "roots": [{ "name": "R", "components": [{ "type": "SpriteRenderer", "fields": { "sprite": "sprites/nope" } }] }] }""", "content/packs/fixture-scenes/scenes/Bad.scene.json", "R.SpriteRenderer.sprite", "no asset at 'sprites/nope'" },
        { "packs/fixture-scenes/scenes/Bad.scene.json", """{ "roots": [], "objects": [] }""", "content/packs/fixture-scenes/scenes/Bad.scene.json", "objects", "unknown key of a scene" },
        { "build.json", """{ "scenes": ["Fixture Scene", "Nowhere"] }""", "content/build.json", "scenes[1]", "no pack of scenes has a scene named 'Nowhere'" },
        { "packs/fixture/pack.json", """{ "name": "fixture", "colour": 1 }""", Pack + "pack.json", "colour", "unknown key of a pack description" },
    };

    /// <summary>
    /// A new kind of content check needs a new row in BrokenSources and no change here.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void AContentMistakeFailsTheBuildWithItsFile_AndField(string write, string text, string file, string field, string message)
    {
        // Each row gets its own copy, so one mistake cannot show up in the result of another.
        using var scratch = FixturePacks.CopyContent();
        var target = scratch[Path.Combine("content", write)];
        // The planted file may sit in a folder the fixture content lacks, and WriteAllText does
        // not create folders. It does overwrite, which is how a row can replace pack.json or
        // build.json.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, text);
        var result = Build(scratch["content"], scratch["out"]);

        Assert.False(result.Success);
        // Exactly one error may name this file. Errors in other files are tolerated, because a
        // broken asset can also upset whatever refers to it.
        var error = Assert.Single(result.Errors, e => e.File == file);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message);
        // One mistake stops the whole build: the sound pack beside the broken one is not written
        // either. The output folder must exist even then, because GetFiles throws on a missing
        // folder.
        Assert.Empty(result.Built);
        Assert.Empty(Directory.GetFiles(scratch["out"], "*.pack"));
    }

    [Fact]
    public void TheCommandLineToolExitsNonZero_AndPrintsFile_AndField()
    {
        using var scratch = FixturePacks.CopyContent();
        File.WriteAllText(scratch["content/packs/fixture/templates/broken.template.json"], """{ "components": [{ "type": "Wobble" }] }""");
        // The tool is expected next to the test binaries, so the test project has to copy it
        // there.
        var tool = Path.Combine(AppContext.BaseDirectory, "Roomcraft.PackBuilder.dll");
        // The tool runs in its own process and does not know the component and data types declared
        // in this assembly, such as FixtureHolder, until it is given the path.
        var tests = typeof(PackBuilderTests).Assembly.Location;

        var (code, stderr) = Run(tool, "--content", scratch["content"], "--out", scratch["out"], "--assembly", tests);
        Assert.Equal(1, code);
        // The line has the form file, severity, field, message, with the file relative to the
        // folder above content and written with forward slashes.
        Assert.Contains("content/packs/fixture/templates/broken.template.json: error: broken.components[0].type: unknown component type 'Wobble'", stderr);

        // Without the broken file the same arguments must succeed, which shows that the failure
        // came from the content and not from the way the tool was called.
        File.Delete(scratch["content/packs/fixture/templates/broken.template.json"]);
        (code, stderr) = Run(tool, "--content", scratch["content"], "--out", scratch["out"], "--assembly", tests);
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(scratch["out/fixture.pack"]));
        // An option without its value is a usage error with exit code 2, distinct from the 1 of a
        // failed build.
        Assert.Equal(2, Run(tool, "--content").Code);
    }

    /// <summary>
    /// Starts the tool through dotnet, waits for it to end and returns its exit code with all it
    /// wrote to standard error.
    /// </summary>
    private static (int Code, string Stderr) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes each argument separately, so paths with spaces need no quoting.
        psi.ArgumentList.Add(tool);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is drained below. Reading
        // them one after the other could hang, since a child that fills the unread pipe blocks and
        // never closes the other.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The process has ended and its stream is closed, so Result has at most the tail of the
        // read to wait for.
        return (p.ExitCode, err.Result);
    }

    [Fact]
    public void GuidsDeriveFromPack_AndPath_AndStayTheSameAcrossRebuilds_AndFileOrder()
    {
        using var a = FixturePacks.CopyContent();
        using var b = new ScratchFolder();
        // The same files created in the opposite order.
        var files = Directory.GetFiles(FixturePacks.ContentFolder, "*", SearchOption.AllDirectories).OrderDescending(StringComparer.Ordinal);
        // Keeping the relative paths makes the second tree equal to the first in everything but
        // the order of creation.
        foreach (var f in files)
        {
            var to = b[Path.Combine("content", Path.GetRelativePath(FixturePacks.ContentFolder, f))];
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        Assert.True(Build(a["content"], a["out"]).Success);
        var first = Guids(a["out/fixture.pack"]);
        // Forced, because an unforced build would find nothing changed and leave the old file, and
        // the comparison below would prove nothing.
        Assert.True(Build(a["content"], a["out"], force: true).Success);
        Assert.True(Build(b["content"], b["out"]).Success);

        Assert.Equal(first, Guids(a["out/fixture.pack"]));
        Assert.Equal(first, Guids(b["out/fixture.pack"]));
        // A derived GUID is the first 16 of the 32 bytes of the SHA-256 of pack name, slash and
        // asset path, written as 32 lower-case hex digits. Renaming a pack or moving an asset
        // therefore changes it.
        var expected = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("fixture/templates/holder")).AsSpan(0, 16));
        Assert.Equal(expected, first["templates/holder"]);
        // This sprite states its own $guid, which takes precedence over the derived one.
        Assert.Equal("0123456789abcdef0123456789abcdef", first["sprites/bar"]);
    }

    /// <summary>
    /// Reads path and GUID pairs straight from the catalogue entry in the zip, without going
    /// through AssetPack. The ordinal sort makes two results comparable whatever the order of the
    /// rows.
    /// </summary>
    private static SortedDictionary<string, string> Guids(string packFile)
    {
        using var zip = ZipFile.OpenRead(packFile);
        using var r = new StreamReader(zip.GetEntry(AssetPack.CatalogueEntry)!.Open());
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in JSONNode.Parse(r.ReadToEnd())["assets"].Children) result[row["path"].Value] = row["guid"].Value;
        return result;
    }

    [Fact]
    public void NothingIsRebuilt_WhenNothingChanged_AndOnlyTheChangedPackOtherwise()
    {
        using var s = FixturePacks.CopyContent();
        var first = Build(s["content"], s["out"]);
        // The first build has no earlier output to compare with, so both packs are written.
        Assert.Equal(["fixture", "fixture-scenes"], first.Built);
        var stamp = File.GetLastWriteTimeUtc(s["out/fixture.pack"]);
        var bytes = File.ReadAllBytes(s["out/fixture.pack"]);

        var again = Build(s["content"], s["out"]);
        Assert.Empty(again.Built);
        Assert.Equal(["fixture", "fixture-scenes"], again.UpToDate);
        // An equal time stamp shows that the file was not written again, which equal bytes alone
        // would not show.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(s["out/fixture.pack"]));
        Assert.Equal(bytes, File.ReadAllBytes(s["out/fixture.pack"]));

        // This text goes into the fixture pack and nothing in the scene pack depends on it, so one
        // rebuild is enough.
        File.AppendAllText(s["content/packs/fixture/text/hello.txt"], "More.\n");
        var third = Build(s["content"], s["out"]);
        Assert.Equal(["fixture"], third.Built);
        Assert.Equal(["fixture-scenes"], third.UpToDate);

        // A template another pack's scene builds on is an input of that pack too.
        File.WriteAllText(s["content/packs/fixture/templates/plain.template.json"], """{ "tag": "Changed", "components": [{ "type": "SpriteRenderer" }] }""");
        // Both packs are rebuilt although only a file of the first was edited. Tracking the files
        // of a pack's own folder would miss this and leave an outdated scene.
        Assert.Equal(["fixture", "fixture-scenes"], Build(s["content"], s["out"]).Built);
    }

    [Fact]
    public async Task TwoBuildsOfTheSameOutputAtOnceBothSucceed()
    {
        using var s = FixturePacks.CopyContent();
        // Both builds are forced so that both really write. Task.Run puts them on pool threads,
        // where they can overlap on the same output files.
        var builds = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => Build(s["content"], s["out"], force: true))));
        Assert.All(builds, b => Assert.True(b.Success, string.Join("\n", b.Errors)));
        // Opening the pack shows that neither build left a half-written file behind.
        Assert.True(AssetPack.TryOpen(s["out/fixture.pack"], out var pack, out var error), error);
        pack!.Unload(false);
        // No temporary file may remain, not even from the build that finished second.
        Assert.Empty(Directory.GetFiles(s["out"], "*.tmp"));
    }

    [Fact]
    public void APackThatIsNoLongerInTheContentIsRemovedFromTheOutput()
    {
        using var s = FixturePacks.CopyContent();
        Assert.True(Build(s["content"], s["out"]).Success);
        // No pack of this name is in the content. The text is not a valid pack either, so the
        // removal cannot depend on opening the file.
        File.WriteAllText(s["out/old.pack"], "left over");
        // Nothing in the content has changed and the build is not forced, so the clean-up has to
        // happen even when the packs are up to date.
        Assert.True(Build(s["content"], s["out"]).Success);
        Assert.False(File.Exists(s["out/old.pack"]));
    }
}

/// <summary>
/// Checks Extrude on a page small enough to follow by hand. Repeated edges keep texture filtering
/// at a sprite's border from mixing in transparent or foreign pixels.
/// </summary>
public sealed class AtlasEdgeTests
{
    [Fact]
    public void EdgePixelsAreRepeatedIntoThePaddingWithoutTouchingTheNeighbours()
    {
        // A 6×4 page holding a 2×2 red sprite at (2, 1); padding 2 gives one repeated pixel on every side.
        const int w = 6, h = 4;
        // Four bytes per pixel make 96 bytes, all zero at first, so an untouched pixel reads as
        // (0, 0, 0, 0).
        var page = new byte[w * h * 4];
        foreach (var (x, y) in new[] { (2, 1), (3, 1), (2, 2), (3, 2) }) Set(page, w, x, y, 255, 0, 0, 255);
        Set(page, w, 5, 1, 0, 0, 255, 255); // a neighbour's pixel two columns away stays

        Roomcraft.PackBuilder.Art.Extrude(page, w, h, 2, 1, 2, 2, 1);

        // The ring around the 2 by 2 sprite spans x 1 to 4 and y 0 to 3. That is 16 pixels less
        // the 4 of the sprite, leaving these 12, corners included.
        foreach (var (x, y) in new[] { (1, 0), (2, 0), (3, 0), (4, 0), (1, 1), (4, 1), (1, 2), (4, 2), (1, 3), (2, 3), (3, 3), (4, 3) })
            Assert.Equal((255, 0, 0, 255), Get(page, w, x, y));
        // Column 0 lies just left of the ring and column 5 just right of it, so a ring one pixel
        // too wide would fail here.
        Assert.Equal((0, 0, 0, 0), Get(page, w, 0, 1));
        Assert.Equal((0, 0, 255, 255), Get(page, w, 5, 1));
    }

    /// <summary>
    /// Pixels are stored row by row in the order red, green, blue, alpha. On a page 6 wide, (3, 2)
    /// starts at byte (2 × 6 + 3) × 4 = 60. Get uses the same layout, and the two must stay in
    /// step.
    /// </summary>
    private static void Set(byte[] p, int w, int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * w + x) * 4;
        (p[i], p[i + 1], p[i + 2], p[i + 3]) = (r, g, b, a);
    }

    private static (int, int, int, int) Get(byte[] p, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
