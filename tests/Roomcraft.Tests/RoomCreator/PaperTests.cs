/*
 * Follows a paper swatch from the drag over a background through preview, reveal and save to the
 * next start of the house. Swatch makes one as the palette would, HoldOverWall drags it onto the
 * wall and keeps it down, and Release lets go at the same point. A reveal needs frames to finish,
 * and a drop made before then is discarded, so tests that want a second paper wait for IsRevealing
 * to turn false. The spawn reports in the analytics show which drops counted.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.RoomCreator;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.RoomCreator;

/// <summary>
/// Papers in the test house (a wall "WallPaper" of 36 × 10 around (0, −5) and a floor "FloorPaper" below it), entered in
/// create mode: a swatch held over a background previews, let go it reveals and is saved under "SkinnedBG".
/// </summary>
public sealed class PaperTests : IDisposable
{
    private const string WallSwatch = "templates/house/papers/wall-swatch";
    private const string ColorSwatch = "templates/house/papers/color-swatch";
    private const string Paper = "sprites/room/floor";

    private readonly HouseFixture house = new HouseFixture().Enter(HouseFixture.Config("createMode"));

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Looked up in the house on each use; after a restart the new house has to be asked instead.
    /// </summary>
    private IESkinnedBG Wall => house.Find<IESkinnedBG>("WallPaper");

    /// <summary>
    /// With sprite set to false the swatch gets no picture and no sprite guid, only its colour. It
    /// is bound to the system before its data is set, and two frames run before a test touches it.
    /// </summary>
    private IOCustomBgPaper Swatch(string template = WallSwatch, Color? colour = null, bool sprite = true)
    {
        // As a palette cell makes it: under the room, bound, never let go yet.
        var made = EngineObject.Instantiate(house.Packs.Load<SceneObject>(template)!, house.System.Transform);
        made.Transform.Position = new Vector3(6f, -3f, 0f);
        var swatch = made.GetComponent<IOCustomBgPaper>()!;
        swatch.SetISystem(house.System);
        var paper = sprite ? house.Packs.Load<Sprite>(Paper) : null;
        swatch.UpdateRendererData(paper, colour ?? Color.White, paper != null ? GuidOfSprite() : "");
        house.Step(2);
        return swatch;
    }

    /// <summary>
    /// Asks the packs for the guid of the loaded sprite, so the tests need no guid written into
    /// them.
    /// </summary>
    private string GuidOfSprite() => house.Packs.GuidOf(house.Packs.Load<Sprite>(Paper)!)!;

    /// <summary>Presses the swatch, drags it over the wall and rests there, not letting go.</summary>
    private void HoldOverWall(IOCustomBgPaper swatch, int rest = 40)
    {
        var from = RoomHost.Middle(swatch);
        house.Down(from);
        // The tenth move lands exactly on (1, −4), the point where Release lets go. The usual rest
        // of 40 frames gives the preview time to grow; a rest of 2 is for a drop that must come
        // early.
        for (int i = 1; i <= 10; i++) house.Move(Vector2.Lerp(from, new Vector2(1f, -4f), i / 10f));
        house.Step(rest);
    }

    private void Release() => house.Up(new Vector2(1f, -4f));

    /// <summary>
    /// Each report reads as a category and what was placed, for instance "Category_01=floor", where
    /// floor is the sprite's name.
    /// </summary>
    private string[] Spawned() => house.Analytics.Named("CR_ObjectSpawned").ToArray();

    [Fact]
    public void ASwatchRestingOverTheWall_GrowsItsPreview_AndLetGoRevealsTheWholeWall_SavedUnderSkinnedBG()
    {
        var colour = new Color(0.9f, 0.6f, 0.3f, 1f);
        string paperGuid = GuidOfSprite();
        var swatch = Swatch(colour: colour);
        HoldOverWall(swatch);

        Assert.Same(Wall, swatch.currentBg);
        Assert.True(swatch.maskSize > IOCustomBgPaper.StartMask, $"mask {swatch.maskSize}");
        // This block is read again after the reveal, so the later checks rely on the wall writing
        // to the same block throughout.
        var block = Wall.bgRenderer!.PropertyBlock!;
        // The renderer's mask may lag behind the swatch's, so it is checked against a range: grown
        // by at least 0.1 from the start, but not beyond the swatch's own size.
        Assert.InRange(block.GetFloat(IESkinnedBG.MaskSize), IOCustomBgPaper.StartMask + 0.1f, swatch.maskSize);
        Assert.Equal(colour, block.GetColor(IESkinnedBG.ColorNewTex));

        Release();
        house.Step();
        Assert.True(Wall.IsRevealing);
        Assert.True(house.StepUntil(() => !Wall.IsRevealing, 120), "the reveal did not end");

        // At the end of the reveal the new paper has become the main texture and colour, and the
        // mask is back at 0, ready for the next preview.
        Assert.Equal(0f, block.GetFloat(IESkinnedBG.MaskSize));
        Assert.Equal(colour, block.GetColor(IESkinnedBG.MainColor));
        Assert.Same(PaperTexture.Of(house.Packs.Load<Sprite>(Paper)), block.GetTexture(IESkinnedBG.MainTex));
        // The wall keeps hold of the swatch after the drop, while the system no longer has it
        // registered.
        Assert.Same(swatch, Wall.currBgPaper);
        Assert.False(house.IsRegistered(swatch));
        Assert.Equal(["Category_01=floor"], Spawned());

        // The document is read only after leaving the room, and the restarted house below reads
        // the same record.
        house.Leave();
        var saved = HouseFixture.ReadJson(house.DocumentPath)["SkinnedBG"];
        Assert.Equal(paperGuid, saved["WallPaper"]["spriteGuid"].Value);
        Assert.True(saved["WallPaper"]["customColor"].IsString);
        // The colour is JSON text inside a JSON string, so it has to be parsed a second time.
        Assert.True(ColorText.FromJsonText(saved["WallPaper"]["customColor"].Value, out var read));
        Assert.Equal(colour, read);
        // The floor was never papered, yet it has a record too, with the white sprite's guid.
        Assert.Equal(SceneCreatorPaletteData.whiteSpriteGuid, saved["FloorPaper"]["spriteGuid"].Value);

        using var next = house.Restart().Enter(HouseFixture.Config("playMode"));
        var wall = next.Find<IESkinnedBG>("WallPaper");
        Assert.Equal(paperGuid, wall.customPaperGuid);
        Assert.Equal(colour, wall.bgRenderer!.PropertyBlock!.GetColor(IESkinnedBG.MainColor));
    }

    [Fact]
    public void ADropWhileARevealRuns_IsDiscarded_AndReportsNoSpawn()
    {
        HoldOverWall(Swatch());
        Release();
        house.Step();
        Assert.True(Wall.IsRevealing);

        // Blue, where the first swatch is white: the wall's colour at the end tells which of the
        // two drops took effect.
        var second = Swatch(colour: new Color(0f, 0f, 1f, 1f));
        // Only 2 frames of rest, so that the release comes while the first reveal is still
        // running.
        HoldOverWall(second, rest: 2);
        Release();
        house.Step(2);

        Assert.True(second == null || second.SceneObject == null, "the discarded swatch was kept");
        Assert.Single(Spawned());
        Assert.True(house.StepUntil(() => !Wall.IsRevealing, 120));
        Assert.Equal(Color.White, Wall.mainColor);
    }

    [Fact]
    public void ASwatchLetGoAwayFromTheBackgrounds_IsDestroyed_AndReportsNothing()
    {
        // Every spot of the house is wall or floor: here they take no swatches.
        Wall.SceneObject.GetComponent<BoxCollider2D>()!.Enabled = false;
        // With both colliders off the swatch finds no background while it is held, and letting go
        // then destroys it.
        house.Find<IESkinnedBG>("FloorPaper").SceneObject.GetComponent<BoxCollider2D>()!.Enabled = false;
        var swatch = Swatch();
        var from = RoomHost.Middle(swatch);
        house.Down(from);
        house.Move(new Vector2(6f, 4f));
        house.Step(20);
        Assert.Null(swatch.currentBg);
        house.Up(new Vector2(6f, 4f));
        house.Step(2);

        Assert.True(swatch == null || swatch.SceneObject == null);
        Assert.Empty(Spawned());
    }

    [Fact]
    public void AColourPaper_IsReportedByItsTint_AndSavedWithTheWhiteSprite()
    {
        HoldOverWall(Swatch(ColorSwatch, new Color(1f, 0.5f, 0.25f, 1f), sprite: false));
        Release();
        Assert.True(house.StepUntil(() => !Wall.IsRevealing, 120));

        // Without a sprite there is no name to report, so the tint is written out with three
        // decimals: 0.5 becomes 0.500.
        Assert.Equal(["Category_01=RGBA(1.000, 0.500, 0.250, 1.000)"], Spawned());
        house.Leave();
        var saved = HouseFixture.ReadJson(house.DocumentPath)["SkinnedBG"]["WallPaper"];
        Assert.Equal("", saved["spriteGuid"].Value);

        using var next = house.Restart().Enter();
        // The white sprite's guid is on the wall once the restarted house has read the record;
        // what the file itself holds is checked separately above.
        Assert.Equal(SceneCreatorPaletteData.whiteSpriteGuid, next.Find<IESkinnedBG>("WallPaper").customPaperGuid);
    }

    /// <summary>
    /// The wall holds its current swatch and the one before. After the third drop those are the
    /// third and the second, and the first is destroyed.
    /// </summary>
    [Fact]
    public void AfterThreePapers_OnlyTheLastTwoSwatchesAreKept()
    {
        var swatches = new List<IOCustomBgPaper>();
        for (int i = 0; i < 3; i++)
        {
            var s = Swatch();
            swatches.Add(s);
            HoldOverWall(s);
            Release();
            // Each reveal has to end before the next drop, which would otherwise be discarded and
            // never reach the wall.
            Assert.True(house.StepUntil(() => !Wall.IsRevealing, 120));
            house.Step(2);
        }

        Assert.True(swatches[0] == null || swatches[0].SceneObject == null);
        Assert.Same(swatches[1], Wall.prevBgPaper);
        Assert.Same(swatches[2], Wall.currBgPaper);
    }

    /// <summary>
    /// The two parts of a record fail separately. An unknown sprite guid falls back to the white
    /// sprite but keeps the saved red (1, 0, 0); an unreadable colour falls back to white (1, 1,
    /// 1). The green argument also serves as blue.
    /// </summary>
    [Theory]
    [InlineData("{\"spriteGuid\":\"0123456789abcdef0123456789abcdef\",\"customColor\":\"{\\\"r\\\":1,\\\"g\\\":0,\\\"b\\\":0,\\\"a\\\":1}\"}", "is in no pack", 1f, 0f)]
    [InlineData("{\"spriteGuid\":\"\",\"customColor\":\"not a colour\"}", "is not a colour", 1f, 1f)]
    public void ASavedPaperThatDoesNotRead_ShowsWhite_AndIsLogged(string record, string logged, float red, float green)
    {
        var wall = Wall;
        wall.FromJSON(JSONNode.Parse("{\"WallPaper\":" + record + "}"));

        Assert.Equal(SceneCreatorPaletteData.whiteSpriteGuid, wall.customPaperGuid);
        Assert.Equal(new Color(red, green, green, 1f), wall.mainColor);
        var white = house.Packs.LoadByGuid<Sprite>(SceneCreatorPaletteData.whiteSpriteGuid);
        Assert.Same(PaperTexture.Of(white), wall.bgRenderer!.PropertyBlock!.GetTexture(IESkinnedBG.MainTex));
        Assert.Contains(house.Host.Log.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
    }
}
