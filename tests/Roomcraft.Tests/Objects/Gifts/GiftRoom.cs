using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Gifts;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Gifts;

/// <summary>
/// The party pack's gift things in the test room (floor y −10 … −7, the back wall above): the packing table standing at
/// x 4 with its top at y −8.6, and helpers to tap, find and count what is in the room.
/// </summary>
internal static class GiftRoom
{
    public const string Duck = "templates/playground/toys/duck";
    public const string Apple = "templates/props/food/apple";
    public const string RedBox = "templates/party/gifts/gift-box-red";
    public const string Table = "templates/party/gifts/packing-table";
    public const float TableX = 4f;
    public const float TableTop = -8.6f;

    public static IOPackingArea PackingTable(this RoomFixture room) =>
        room.Make(Table, new Vector3(TableX, -10f, 2f)).SceneObject.GetComponentInChildren<IOPackingArea>()!;

    public static void TapOn(this RoomFixture room, IEntity e)
    {
        room.Host.Tap(room.Screen(RoomFixture.Middle(e)));
        room.Step();
    }

    /// <summary>The live objects of the room made from the template at <paramref name="path"/>.</summary>
    public static List<IObject> MadeFrom(this RoomFixture room, string path)
    {
        string guid = room.GuidOf(path);
        return room.System.SceneObject.GetComponentsInChildren<IObject>()
            .Where(o => EngineObject.Alive(o) && o.PrefabGuid == guid).ToList();
    }

    public static List<IOGiftBox> Boxes(this RoomFixture room) =>
        room.System.SceneObject.GetComponentsInChildren<IOGiftBox>().Where(b => EngineObject.Alive(b)).ToList();
}
