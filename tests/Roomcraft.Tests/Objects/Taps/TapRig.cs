using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Taps;

/// <summary>What the tap-state and door tests build in the test room: animators with numbered states, doors with a polygon touch shape, compartments.</summary>
internal static class TapRig
{
    /// <summary>An animator whose one layer has the states "anim0" … "anim{count − 1}" (and "Flipped"), starting in "anim0".</summary>
    public static Animator Animator(SceneObject on, int count)
    {
        var layer = new AnimatorLayer { name = "Base", defaultState = "anim0" };
        for (int i = 0; i < count; i++) layer.states.Add(new AnimatorState { name = "anim" + i });
        layer.states.Add(new AnimatorState { name = "Flipped" });
        var controller = new AnimatorController { layers = { layer } };
        controller.parameters.Add(new AnimatorParameter { name = "Flip", type = AnimatorParameterType.Trigger });
        layer.anyStateTransitions.Add(new AnimatorTransition { to = "Flipped", conditions = { new AnimatorCondition { parameter = "Flip" } } });
        var animator = on.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>The name of the state the animator plays.</summary>
    public static string Playing(Animator animator, int count)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        for (int i = 0; i < count; i++)
            if (info.IsName("anim" + i)) return "anim" + i;
        return info.IsName("Flipped") ? "Flipped" : "?";
    }

    /// <summary>
    /// An entity with a main box of <paramref name="size"/> and a polygon touch collider of the same rectangle (doors copy
    /// polygon shapes into it), under <paramref name="parent"/>; <paramref name="setup"/> runs before it joins the room.
    /// </summary>
    public static T Door<T>(RoomHost room, string name, Vector3 position, Vector2 size, Action<T>? setup = null, Transform? parent = null, bool bind = true)
        where T : IEntity, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? room.System.Transform, keepWorld: false);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        var touch = new SceneObject("TouchCollider");
        touch.Transform.SetParent(o.Transform, keepWorld: false);
        touch.LayerName = Layer.Touchable;
        touch.AddComponent<PolygonCollider2D>().CopyShapeFrom(box);
        var door = o.AddComponent<T>();
        setup?.Invoke(door);
        if (bind) door.SetISystem(room.System);
        return door;
    }

    /// <summary>A polygon on its own (inactive) object: an authored touch shape.</summary>
    public static PolygonCollider2D Shape(Transform parent, string name, Vector2 size, Vector2 offset)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.SetParent(parent, keepWorld: false);
        var shape = o.AddComponent<PolygonCollider2D>();
        var h = size * 0.5f;
        shape.Points = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        shape.Offset = offset;
        return shape;
    }

    /// <summary>Whether a finger on the object's middle finds it (the touch query skips switched-off colliders).</summary>
    public static bool Touchable(RoomHost room, IObject obj) =>
        room.System.iInputSystem!.OverlappingListeners(RoomHost.Middle(obj)).Contains(obj);

    /// <summary>Steps the room's frames until <paramref name="seconds"/> of game time have passed.</summary>
    public static void Run(RoomHost room, float seconds) => room.Step((int)MathF.Ceiling(seconds / RoomFixture.Dt - 1e-3f));
}
