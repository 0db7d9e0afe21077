using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Liquids;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>
/// The furniture room of the test pack, driven with a finger: a desk (table, table top and chair in one wrapper), a
/// bed in its frame, the dispenser with a glass, baskets, partitions, a rug that furniture may not stand on, a
/// window wall, a touch pillar and a ceiling lamp.
/// </summary>
public sealed class FurnitureRoomTests
{
    private static RoomFixture Enter(string? mode = "playMode") => new("FurnitureRoom", "FurnitureRoom", mode);

    private static void LookAt(RoomFixture room, float x)
    {
        room.System.ScrollingListner!.ChangeCameraPosition(x);
        Assert.True(room.StepUntil(() => MathF.Abs(room.Camera.Transform.Position.X - x) < 0.05f));
    }

    /// <summary>Drags the object by its middle so that its lower edge ends at <paramref name="bottom"/> (the lift included).</summary>
    private static void DragTo(RoomFixture room, IObject obj, float x, float bottom)
    {
        var touch = RoomFixture.Middle(obj);
        float fingerAboveBottom = touch.Y - obj.Bottom;
        room.Drag(touch, new Vector2(x, bottom + fingerAboveBottom - 1.1f), frames: 30, holdFrames: 60);
    }

    [Fact]
    public void TheRoomSettles_WithEveryPieceWhereItBelongs()
    {
        using var room = Enter();

        Assert.Same(room.Find<IOBasket>("basket"), room.Object("apple").Parent);
        Assert.Same(room.Find<IETableTop>("DeskTop"), room.Object("cup").Parent);
        var picture = room.Object("picture");
        Assert.Same(room.System.Transform, picture.Transform.Parent);
        Assert.Equal(20f - 0.25f * 15f, picture.Position.Z, 3);
        Assert.Same(room.Find<ChildrenSerializer>("LooseProps").Transform, room.Object("book").Transform.Parent);
        var desk = room.Find<IOWrapper>("Desk");
        Assert.Equal(["DeskTable", "DeskChair"], desk.entities.Select(e => e.Name).ToArray());
        Assert.True(desk.isStatic);
        Assert.All(desk.entities, e => Assert.Same(room.System, e.BoundSystem));
    }

    [Fact]
    public void TheRebuild_GivesAChairOfTheSceneItsSavedObject_BeforeALooseOneBesideItCouldTakeTheSeat()
    {
        using var room = Enter();
        var desk = room.Find<IOWrapper>("Desk");
        var chair = room.Find<IOChair>("DeskChair");
        room.System.gameplay.sceneItems = [desk];
        var cup = room.System.GenerateIObject(Record(room, "templates/things/cup", new Vector3(-16f, -9f, 0f)))!;
        Assert.True(chair.OnHandleInteractee(cup));
        room.Step(30);
        // Saved: the cup on the chair, and an apple loose on the floor in front of it (the taken seat refused it).
        var document = room.System.ExportJSON();
        document["SceneItems"] = room.System.gameplay.SceneItemsToJSON();
        var seatFront = new Vector3(chair.Transform.Position.X, chair.Bottom + 0.3f, 0f);
        document["items"] = new JSONArray { Record(room, "templates/things/apple", seatFront) };
        string file = Path.Combine(room.Host.DataFolder, "Storage", room.System.DocumentFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, document.ToString());
        // The room as a rebuild finds it: the saved objects not made yet, the chair free.
        cup.SetParent(null);
        cup.DestroyGameObject();
        room.Step();
        var before = room.System.SceneObject.GetComponentsInChildren<IObject>().ToHashSet();

        var rebuild = room.Engine.Routines.StartUnhosted(room.System.LoadAll(new JSONObject()));
        Assert.True(room.StepUntil(() => rebuild.IsDone));
        room.Step(60);

        var made = room.System.SceneObject.GetComponentsInChildren<IObject>().Where(o => !before.Contains(o)).ToList();
        Assert.Equal(2, made.Count);
        Assert.Equal("templates/things/cup", chair.child?.AssetPath);
        Assert.Same(room.System.Transform, made.Single(o => o.AssetPath == "templates/things/apple").Transform.Parent);
    }

    private static JSONObject Record(RoomFixture room, string path, Vector3 position) => new()
    {
        ["name"] = path[(path.LastIndexOf('/') + 1)..],
        ["guid"] = room.Engine.Service<AssetPacks>().Load<Template>(path)!.Guid,
        ["path"] = path,
        ["pos"] = JSONNode.FromVector3(position),
    };

    [Fact]
    public void TheDoll_DraggedOntoTheBed_FallsAsleep_AndWakesWhenPickedUp()
    {
        using var room = Enter();
        var doll = (CharacterBehaviour)room.Object("doll");
        var bed = room.Find<IEBed>("Bed");

        DragTo(room, doll, 4f, -9.2f);
        room.Step(30);

        Assert.Same(bed, doll.Parent);
        Assert.Same(bed, doll.CurrentBed);
        Assert.Equal("Sleep", doll.CurrentStateName);
        Assert.True(doll.LocalPosition.ApproxEqual(new Vector3(-0.8f + 0.7f, 1.1f, -0.2f)), $"at {doll.LocalPosition}");
        Assert.True(room.Host.Log.Contains("doll handled By Bed"));

        var touch = RoomFixture.Middle(doll);
        room.Down(touch);
        Assert.Null(doll.CurrentBed);
        Assert.False(bed.IsOccupied);
        room.Up(touch);
    }

    [Fact]
    public void TheGlass_DraggedOntoTheDispenser_IsFilledWithItsColour()
    {
        using var room = Enter();
        LookAt(room, 8f);
        var glass = (IOGlass)room.Object("glass");
        var dispenser = room.Find<IELiquidDispenser>("Dispenser");

        DragTo(room, glass, 10f, -8.6f);
        Assert.Same(dispenser, glass.Parent);
        Assert.True(room.StepUntil(() => glass.IsCarrierFull() || MathF.Abs(glass.GetFilledValue() - 1f) < 0.01f, 180));
        Assert.Equal(dispenser.liquidColor, glass.GetLiquidColor());
        // Held under the tap it filled already; it still comes to rest on the tray.
        room.Step(30);
        Assert.Equal(dispenser.Bottom + 0.2f, glass.Bottom, 3);
    }

    [Fact]
    public void InPlayMode_TheDeskStandsStill_AndAFingerOnItScrollsTheRoom()
    {
        using var room = Enter();
        LookAt(room, -4f);
        var desk = room.Find<IOWrapper>("Desk");
        var before = desk.Position;

        var touch = new Vector2(-4.5f, -8.6f);
        room.Down(touch);
        Assert.Same(room.System.ScrollingListner, room.System.SelectedIObject);
        room.Move(touch + new Vector2(2f, 0f));
        room.Up(touch + new Vector2(2f, 0f));
        room.Step(10);

        Assert.Equal(before, desk.Position);
    }

    [Fact]
    public void InCreateMode_TheDeskMovesAsOnePiece_AndTheRugPushesItBackOut()
    {
        using var room = Enter("createMode");
        LookAt(room, -9f);
        var desk = room.Find<IOWrapper>("Desk");
        var chair = room.Find<IOChair>("DeskChair");
        var top = room.Find<IETableTop>("DeskTop");
        var cup = room.Object("cup");
        var rug = room.Find<IEObstructArea>("Rug");
        Assert.False(desk.isStatic);
        var chairOffset = chair.Transform.Position - desk.Transform.Position;
        var cupOffset = cup.Transform.Position - desk.Transform.Position;

        // Put down at its own height with its position at x −13.5, over the rug's right half (x −16 to −12): it
        // leaves through the right side.
        var touch = new Vector2(-4.5f, -8.6f);
        var end = new Vector2(-13.5f + (touch.X - desk.Position.X), touch.Y - 1.1f);
        room.Drag(touch, end, frames: 30, holdFrames: 60);
        room.Step(60);

        Assert.True(room.Host.Log.Contains("Desk handled By Rug"));
        Assert.Equal(rug.Right + 1f, desk.Left, 2);
        Assert.Same(room.Find<IEMainGround>("Floor"), room.System.mainGround);
        Assert.True(RoomFixture.Xy(chair.Transform.Position - desk.Transform.Position).ApproxEqual(RoomFixture.Xy(chairOffset)));
        Assert.True(RoomFixture.Xy(cup.Transform.Position - desk.Transform.Position).ApproxEqual(RoomFixture.Xy(cupOffset)));
        Assert.Same(top, cup.Parent);
        // In create mode the table and the chair stay in the room after the wrapper's release.
        Assert.All(desk.entities, e => Assert.Same(room.System, e.BoundSystem));
    }
}
