/*
 * Exercises IESkinnedWall and IESkinnedFloor, which are spawned into the test house, against an
 * IOWallpaper dragged by simulated touches. The constructor sets up both surfaces; Paper makes a
 * wallpaper, HoldAt drags it without letting go, and each test then releases it or looks at the
 * preview. Time passes only through the house's frame steps, so the frame counts decide whether a
 * reveal is still running.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.RoomCreator;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.RoomCreator;

/// <summary>The older skinned wall and floor in the test house, with a wall paper dragged over them.</summary>
public sealed class OlderSkinTests : IDisposable
{
    private const string OldPaper = "templates/house/papers/old-wallpaper";

    private readonly HouseFixture house = new HouseFixture().Enter(HouseFixture.Config("createMode"));
    private readonly IESkinnedWall wall;
    private readonly IESkinnedFloor floor;
    private readonly Sprite own;

    public OlderSkinTests()
    {
        // Loaded before the spawns, because Surface, handed to both of them, puts this sprite on
        // the renderer.
        own = house.Packs.Load<Sprite>("sprites/room/wall")!;
        wall = house.Spawn<IESkinnedWall>("OldWall", new Vector3(0f, -3f, 20f), new Vector2(8f, 4f), w => Surface(w.SceneObject, new Vector2(8f, 4f)));
        floor = house.Spawn<IESkinnedFloor>("OldFloor", new Vector3(0f, -9.2f, 20f), new Vector2(8f, 1.5f), f => Surface(f.SceneObject, new Vector2(8f, 1.5f)));
        house.Step();
    }

    private void Surface(SceneObject o, Vector2 size)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = own;
        r.DrawMode = SpriteDrawMode.Sliced;
        // The renderer gets the same size as the spawned object; the wall's width of 8 is what the
        // reveal's final mask is measured against.
        r.Size = size;
    }

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Makes a wallpaper to the side of the wall, at x = 10, and binds it to the system before a
    /// frame runs.
    /// </summary>
    private IOWallpaper Paper()
    {
        var made = EngineObject.Instantiate(house.Packs.Load<SceneObject>(OldPaper)!, house.System.Transform);
        made.Transform.Position = new Vector3(10f, -3f, 0f);
        var paper = made.GetComponent<IOWallpaper>()!;
        paper.SetISystem(house.System);
        house.Step();
        return paper;
    }

    /// <summary>
    /// Moves in ten equal parts, the last one landing exactly on the target, then holds still for
    /// the given number of frames. The touch stays down, so the caller has to let go.
    /// </summary>
    private void HoldAt(IOWallpaper paper, Vector2 to, int rest)
    {
        var from = RoomHost.Middle(paper);
        house.Down(from);
        for (int i = 1; i <= 10; i++) house.Move(Vector2.Lerp(from, to, i / 10f));
        house.Step(rest);
    }

    private static bool Gone(Component c) => c == null || c.SceneObject == null;

    [Fact]
    public void AWallPaper_PreviewsOnTheWall_AndLetGoSpreadsToFourWidths_ThenIsTheWallsSprite()
    {
        var paper = Paper();
        // Taken now because the paper is destroyed once it is let go, while the last check still
        // needs its sprite.
        var picture = paper.WallPaperSprite!;
        HoldAt(paper, new Vector2(0f, -4f), rest: 80);
        Assert.Same(wall, paper.currentWall);
        Assert.True(paper.maskSize > SurfacePaper.StartMask);

        house.Up(new Vector2(0f, -4f));
        house.Step();
        Assert.True(Gone(paper));
        Assert.True(wall.IsRevealing);
        Assert.True(house.StepUntil(() => !wall.IsRevealing, 200));

        // Four times the width of 8 is a mask of at least 32. It is still readable after the
        // reveal has ended.
        Assert.True(wall.mpb!.GetFloat(IESkinnedBG.MaskSize) >= 4f * 8f);
        Assert.Same(PaperTexture.Whole(picture), wall.wallRenderer!.Sprite);
    }

    [Fact]
    public void AWallPaperOverTheOlderFloor_IsNotOfferedToIt()
    {
        var paper = Paper();
        HoldAt(paper, new Vector2(0f, -9.2f - 2.5f), rest: 40);

        Assert.Null(paper.currentWall);
        // With no new texture set, the floor has not even begun a preview.
        Assert.Null(floor.mpb!.GetTexture(IESkinnedBG.NewTex));
    }

    [Fact]
    public void APaperLetGoWhileARevealRuns_IsDestroyed_AndChangesNothing()
    {
        // Starts the reveal that the drop must run into; the short rest of 2 frames below lets the
        // paper arrive before it is over.
        wall.ApplyWallPaper(1.5f, house.Packs.Load<Sprite>("sprites/room/floor"), wall.Transform.Position, "first");
        house.Step();
        var paper = Paper();
        HoldAt(paper, new Vector2(0f, -4f), rest: 2);
        house.Up(new Vector2(0f, -4f));
        house.Step();

        Assert.True(Gone(paper));
        Assert.Equal("first", wall.currentWallpaperGuid);
    }

    [Fact]
    public void TheWall_SavesItsPaperAsABareGuid_AndTakesBackOnlyAPaperThatLoads()
    {
        string guid = house.GuidOf(OldPaper);
        var picture = house.Packs.Load<Sprite>("sprites/room/floor")!;

        // A guid that no pack knows leaves the wall without a paper guid and with its own sprite.
        wall.FromJSON(JSONNode.Parse("{\"OldWall\":\"0123456789abcdef0123456789abcdef\"}"));
        Assert.Equal("", wall.currentWallpaperGuid);
        Assert.Same(PaperTexture.Whole(own), wall.wallRenderer!.Sprite);

        // The guid is that of the paper template, while the wall shows the sprite the template
        // carries, here the floor picture.
        wall.FromJSON(JSONNode.Parse("{\"OldWall\":\"" + guid + "\"}"));
        Assert.Equal(guid, wall.currentWallpaperGuid);
        Assert.Equal(picture.Name, wall.wallRenderer.Sprite!.Name);
        Assert.NotSame(PaperTexture.Whole(own), wall.wallRenderer.Sprite);
        var saved = wall.ToJSON(null)!;
        // The record is a plain string under the wall's name, unlike the record of IESkinnedBG,
        // which has separate fields for sprite and colour.
        Assert.True(saved.IsString);
        Assert.Equal(guid, saved.Value);
    }
}
