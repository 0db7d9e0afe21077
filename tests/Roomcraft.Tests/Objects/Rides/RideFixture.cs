using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Rides;

/// <summary>
/// The test room with the playground's rides made from their templates, and stand-in riders: the test pack's doll, a
/// character (kind CHARACTER, 0.8 × 1 on its feet) until the characters of the game ride themselves.
/// </summary>
internal sealed class RideFixture : IDisposable
{
    public RoomFixture Room { get; } = new();

    public T Ride<T>(string name, Vector3 at) where T : IObject
    {
        var ride = (T)Room.Make("templates/playground/rides/" + name, at);
        Room.Step(2);
        return ride;
    }

    public T Piece<T>(string name) where T : Component => Room.Find<T>(name);

    /// <summary>A stand-in rider standing on the floor at <paramref name="x"/>, named as asked.</summary>
    public CharacterBehaviour Rider(string name = "rider", float x = -17f)
    {
        var rider = (CharacterBehaviour)Room.Make("templates/things/doll", new Vector3(x, -9.6f, 0f));
        rider.SceneObject.Name = name;
        return rider;
    }

    /// <summary>Seats a rider on a chair as a drop onto it does, and waits until it has settled.</summary>
    public void Seat(IObject rider, IOChair chair)
    {
        Assert.True(rider.OnHandleInteractor(chair), $"{chair.Name} refused {rider.Name}");
        Room.Step(15);
    }

    public static float Tilt(Transform t)
    {
        float z = Mathx.WrapDegrees(Mathx.AngleZ(t.LocalRotation));
        return z > 180f ? z - 360f : z;
    }

    public void Dispose() => Room.Dispose();
}
