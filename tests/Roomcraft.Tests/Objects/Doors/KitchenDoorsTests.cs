using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Doors;
using Roomcraft.Tests.Content;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Doors;

/// <summary>The kitchen's doors in the booted game, with a finger: what a child does with the fridge.</summary>
public sealed class KitchenDoorsTests : IDisposable
{
    private readonly Content.Kitchen kitchen = new();

    public void Dispose() => kitchen.Dispose();

    private Vector2 Screen(Vector2 world)
    {
        var s = kitchen.System.Camera!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    private void TapAt(Vector2 world)
    {
        kitchen.Host.Tap(Screen(world));
        kitchen.Step(30);
    }

    [Fact]
    public void TheMilkIsTakenOutOfTheFridgeOnceItsDoorIsOpen_WithTheDoorsSounds()
    {
        kitchen.PanTo(-16f);
        var door = kitchen.System.Transform.Find("Fridge/FridgeDoor")!.SceneObject.GetComponent<IODoor>()!;
        var milk = kitchen.Prop("milk");
        var shelf = milk.Parent;

        // Closed, a finger on the milk's place finds the door, not the milk.
        kitchen.Host.PointerDown(0, Screen(RoomHost.Middle(milk)));
        kitchen.Step(20);
        Assert.False(milk.IsSelected);
        kitchen.Host.PointerUp(0, Screen(RoomHost.Middle(milk)));
        kitchen.Step(10);

        kitchen.ClearHeard();
        TapAt(new Vector2(-16.6f, -5.5f));
        Assert.Equal(1, door.CurrentState);
        Assert.Contains("sfx_fridge open", kitchen.Heard);

        var top = kitchen.System.Transform.Find("Fridge/FridgeTop")!.SceneObject.GetComponent<IEGroundSurface>()!;
        kitchen.Hold(milk, new Vector2(-16.4f, top.Top + top.localY + 0.15f));
        kitchen.Release();
        kitchen.Step(90);
        Assert.Same(top, milk.Parent);
        Assert.NotSame(shelf, milk.Parent);

        // The open door's leaf stands beside the fridge: a tap there closes it.
        kitchen.ClearHeard();
        TapAt(new Vector2(-14.9f, -6.3f));
        Assert.Equal(0, door.CurrentState);
        Assert.Contains("sfx_fridge close", kitchen.Heard);
    }
}
