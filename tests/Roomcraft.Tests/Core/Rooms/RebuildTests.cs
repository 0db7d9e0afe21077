using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Rooms;

/// <summary>
/// The rebuild puts back what was left in the room. Combinations, merges, hover actions and the interaction events
/// belong to a child's drop: a pair that a drop would turn into something else stays a pair when it is restored.
/// </summary>
public sealed class RebuildTests
{
    [Fact]
    public void PairsThatADropWouldCombineOrMerge_ComeBackAsTheyWereLeft_AndTheRebuildReportsNoInteraction()
    {
        using var house = new HouseFixture();
        // A bun lying on a patty (a combination) and bread on cheese (a merge), overlapping on the floor.
        var document = new JSONObject
        {
            ["items"] = new JSONArray
            {
                house.Record("templates/house/food/patty", new Vector3(-8f, -9f, 0f)),
                house.Record("templates/house/food/bun", new Vector3(-8f, -8.8f, 0f)),
                house.Record("templates/house/food/cheese", new Vector3(6f, -9f, 0f)),
                house.Record("templates/house/food/bread", new Vector3(6.1f, -8.8f, 0f)),
            },
        };
        Directory.CreateDirectory(Path.GetDirectoryName(house.DocumentPath)!);
        File.WriteAllText(house.DocumentPath, document.ToString());

        house.Enter();
        house.Step(60);

        var things = house.System.RegisteredObjects.Where(o => !string.IsNullOrEmpty(o.PrefabGuid)).Select(o => o.SceneObject.Name).Order().ToArray();
        Assert.Equal(["bread", "bun", "cheese", "patty"], things);
        Assert.DoesNotContain(house.Analytics.Named("CR_Interaction"), e => e.StartsWith("Interaction=", StringComparison.Ordinal));

        // The same pair dropped by a child afterwards still combines.
        var bun = house.System.RegisteredObjects.Single(o => o.SceneObject.Name == "bun");
        bun.OnReleased();
        Assert.Single(house.System.RegisteredObjects, o => o.SceneObject.Name == "burger");
    }

    [Fact]
    public void LettuceAndTomatoSideBySideOnTheFridge_StayTwoThings()
    {
        using var kitchen = new RoomFixture("Kitchen_Mrg", TownType.PremadeTown + "Kitchen_Mrg", MB_JSONHelper.PLAY_MODE,
            beforeEntering: room =>
            {
                // The game's merge table, as the app controller's asset loader holds it.
                AssetLoader.instance!.mergerDataAsset = room.Packs.Load<MergerScriptable>("data/MergeTable");
                JSONNode Record(string template, float x) => room.Record(template, new Vector3(x, -3.2f, 0f));
                var fridgeTop = new JSONObject
                {
                    ["name"] = "FridgeTop",
                    ["children"] = new JSONArray { Record("templates/props/food/lettuce", -16.3f), Record("templates/props/food/tomato", -15.95f) },
                };
                var document = new JSONObject
                {
                    ["items"] = new JSONArray(),
                    ["SceneItems"] = new JSONObject { ["Fridge"] = new JSONObject { ["children"] = new JSONArray { fridgeTop } } },
                };
                room.WriteDocument(TownType.PremadeTown + "Kitchen_Mrg", document.ToString());
            });
        Assert.True(kitchen.StepUntil(() => kitchen.Enter.IsDone));
        kitchen.Step(60);

        var top = kitchen.Find<IEGroundSurface>("FridgeTop");
        var onTop = top.SceneObject.GetComponentsInChildren<IObject>().Where(o => o.Parent == top).Select(o => o.SceneObject.Name).Order();
        Assert.Equal(["lettuce", "tomato"], onTop);
        Assert.True(kitchen.Object("lettuce").IsOverlapAABB(kitchen.Object("tomato")));
        Assert.DoesNotContain(kitchen.System.RegisteredObjects, o => o.SceneObject.Name.StartsWith("salad", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRebuild_RunsNoHoverAction_OfWhatItPutsBack()
    {
        using var house = new HouseFixture().Load();
        RotateOnSelectHoverAction? pour = null;
        var bottle = house.Spawn<IOHover>("bottle", new Vector3(-12f, -9f, 0f), new Vector2(0.6f, 0.6f), t =>
        {
            var spout = new SceneObject("spout");
            spout.Transform.SetParent(t.Transform, keepWorld: false);
            spout.Transform.LocalRotation = Mathx.EulerZ(30f);
            pour = spout.AddComponent<RotateOnSelectHoverAction>();
            pour.fromRotate = 0f;
            pour.toRotate = 90f;
        });

        house.EnterLoaded();
        house.Step(60);

        // Its release when the room settled did not turn it back, as a child's drop would.
        Assert.True(house.Host.Log.Contains("bottle handled By"));
        Assert.Equal(30f, pour!.Transform.EulerAngles.Z, 1);
        Assert.Same(house.System, bottle.BoundSystem);
    }
}
