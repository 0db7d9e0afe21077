using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Kitchen;

/// <summary>
/// What the liquid and food tests share: the test pack's kitchen things (templates/kitchen/*) made on the floor of a
/// test room, the kitchen's hover table and the house's merge table handed to the room, a finger that holds an object
/// with its origin at a chosen point, and a mouth that stands in for a character's.
/// </summary>
internal static class KitchenRig
{
    public const string Path = "templates/kitchen/";

    /// <summary>The test room's floor line.</summary>
    public const float Floor = -9f;

    /// <summary>Hands the room the kitchen's hover table (the knife, the plate's foam) and the house's merge table (its poof).</summary>
    public static void UseKitchenTables(RoomHost room)
    {
        room.System.hoverDataScriptable = room.Packs.Load<HoverDataScriptable>("data/kitchen/hover-table");
        room.System.mergerScriptable = room.Packs.Load<MergerScriptable>("data/house/merge-table");
    }

    /// <summary>A kitchen thing made on the floor at <paramref name="x"/> (or at <paramref name="at"/>), settled.</summary>
    public static T Make<T>(RoomHost room, string name, float x, Vector3? at = null) where T : IObject
    {
        var made = (T)room.Make(Path + name, at ?? new Vector3(x, Floor, 0f));
        room.Step(40);
        return made;
    }

    /// <summary>
    /// Presses the object's middle (or <paramref name="grab"/>) and drags until its origin is at <paramref name="origin"/> (it rises above the finger
    /// after a short hold and trails it, so the finger is corrected until it is there), without letting go.
    /// </summary>
    public static Vector2 Hold(RoomHost room, IObject o, Vector2 origin, Vector2? grab = null)
    {
        var finger = grab ?? RoomHost.Middle(o);
        room.Down(finger);
        room.Step(20);
        return MoveHeld(room, o, finger, origin);
    }

    /// <summary>Moves the held object's origin to <paramref name="origin"/>; returns where the finger is.</summary>
    public static Vector2 MoveHeld(RoomHost room, IObject o, Vector2 finger, Vector2 origin)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            var from = finger;
            var to = finger + origin - RoomHost.Xy(o.Transform.Position);
            for (int i = 1; i <= 10; i++)
            {
                finger = Vector2.Lerp(from, to, i / 10f);
                room.Move(finger);
                room.Step();
            }
            room.Step(20);
        }
        return finger;
    }

    /// <summary>A mouth standing in for a character's: a box of 0.6 at <paramref name="position"/>, with a picture to open.</summary>
    public static CharacterMouth Mouth(RoomHost room, Vector3 position)
    {
        var closed = Sprite.Create(new Texture2D(4, 4));
        var open = Sprite.Create(new Texture2D(8, 8));
        return room.Spawn<CharacterMouth>("mouth", position, new Vector2(0.6f, 0.6f), m =>
        {
            m.characterMouth = m.SceneObject.AddComponent<SpriteRenderer>();
            m.characterMouth.Sprite = closed;
            m.openMouth = open;
        });
    }

    /// <summary>Steps the room's frames until <paramref name="seconds"/> of game time have passed.</summary>
    public static void Run(RoomHost room, float seconds) => room.Step((int)MathF.Ceiling(seconds / RoomFixture.Dt - 1e-3f));
}
