using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Gifts;

/// <summary>
/// A toy dispenser: a tap pops one of its items into the slot (by the animation "anim1" when it has an animator, else
/// flying from <see cref="startPoint"/> to <see cref="endPoint"/>). While an item sits in the slot a tap gives nothing;
/// once it is taken ("anim0") the next tap gives again.
/// </summary>
public class IOAnimatedObjectSpawner : IObject
{
    /// <summary>The templates of what it gives.</summary>
    public List<IObject> items = new();

    public Animator? animator;

    /// <summary>Where the item hangs.</summary>
    public Transform? slot;

    public float lerpTime = 0.5f;

    /// <summary>Where the item's flight starts and ends, in the spawner's own space.</summary>
    public Vector3 startPoint;

    public Vector3 endPoint;

    public Ease easeType = Ease.InBack;

    /// <summary>The item in the slot, or none.</summary>
    [NonSerializedField] public IObject? _child;

    [NonSerializedField] private Tween? flight;

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (items.Count > 0) spawnObject(items[SeededRandom.Shared.Range(0, items.Count)]);
        return true;
    }

    public void spawnObject(IObject template)
    {
        if (_child != null || template == null) return;
        var sys = BoundSystem;
        var hang = slot != null ? slot : Transform;
        var made = MakeFromTemplate(template.SceneObject, hang.Position, Quaternion.Identity, hang);
        if (made == null) return;
        _child = made;
        made.SetISystem(sys);
        made.SetParent(this, hang);
        made.LocalRotation = Quaternion.Identity;
        if (animator != null)
        {
            animator.Play("anim1", 0, 0f);
        }
        else
        {
            made.Transform.Position = Transform.TransformPoint(startPoint);
            flight = made.Transform.TweenMove(Transform.TransformPoint(endPoint), lerpTime).SetEase(easeType);
        }
    }

    /// <summary>The item was taken out of the slot: the next tap gives again.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        if (_child != null && ReferenceEquals(child, _child))
        {
            // What a finger holds follows the finger, not the flight into the slot.
            flight?.Kill();
            flight = null;
            if (animator != null) animator.Play("anim0", 0, 0f);
            _child = null;
        }
        base.OnChildRemoved(child);
    }
}
