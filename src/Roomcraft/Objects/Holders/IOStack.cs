using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Holders;

/// <summary>
/// Base of everything that piles up (kind STACK): tyres, cubes, books, towels, plates, food, clothing. Each item
/// carries at most one item directly on it; a drop onto a pile goes up to its top item. Picking up an item inside a
/// pile carries the items above it along.
/// </summary>
public class IOStack : IOSimple
{
    /// <summary>How far above this item's position, in world units, the bottom of the item stacked on it lies.</summary>
    public float stackLine;

    /// <summary>The kind of pile; plain stack items of different categories refuse each other.</summary>
    public StackCategory stackCategory = StackCategory.None;

    /// <summary>The item lying directly on this one, or none.</summary>
    [NonSerializedField] protected IOStack? stackedChild;

    private bool isStacked;

    /// <summary>How far in front of the item below a stacked item is placed.</summary>
    public const float StackDepth = 0.05f;

    /// <summary>Its own box and those of the items piled on it.</summary>
    public override (float Left, float Right) Reach
    {
        get
        {
            var above = StackedChild;
            if (above == null) return (Left, Right);
            var (left, right) = above.Reach;
            return (MathF.Min(Left, left), MathF.Max(Right, right));
        }
    }

    /// <summary>Its record keeps the item lying on it.</summary>
    public override bool CarriesObjects => true;

    /// <summary>The item lying directly on this one (a live object), or none.</summary>
    public IOStack? StackedChild => stackedChild != null ? stackedChild : null;

    /// <summary>Whether a live item lies on this one.</summary>
    public bool IsChildStackPresent => stackedChild != null;

    /// <summary>Whether this item lies on another stack item.</summary>
    public bool IsStacked
    {
        get => isStacked;
        set => isStacked = value;
    }

    public override void Init()
    {
        base.Init();
        id = ID.STACK;
        onReleaseFilter.AddInteractors(ID.STACK);
    }

    /// <summary>
    /// The stacking rule, this item lying under <paramref name="interactee"/>: a loose item refuses what comes from
    /// below its own bottom, an item in a character's hand takes nothing, plain stack items of another category are
    /// refused, a drop onto an item that carries one goes up to that one, and only stack items are taken: on top at
    /// <see cref="stackLine"/>, a little in front, at scale 1.
    /// </summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        // Nothing piles onto itself or onto what it carries.
        if (ReferenceEquals(interactee, this) || Transform.IsChildOf(interactee.Transform)) return false;
        if (interactee.Bottom < Bottom && !IsStacked) return false;
        if (Parent is CharacterHand) return false;
        if (interactee.id == ID.STACK && interactee is IOStack plain && plain.stackCategory != stackCategory) return false;
        // The item lying here, let go where it lies, is taken again; anything else goes up the pile.
        var above = StackedChild;
        if (above != null && !ReferenceEquals(above, interactee)) return above.OnHandleInteractee(interactee);
        if (interactee is not IOStack item) return false;

        // Scale 1 first, so that its lower edge is worked out at the size it will have on the pile.
        item.SetParent(this);
        item.LocalScale = Vector3.One;
        var p = Transform.Position;
        float y = item.PositionAfterSettingBottom(p.Y + stackLine).Y;
        // The move is made in this item's space, so the item stays on it if the pile is picked up while it still moves.
        var target = new Vector3(XInsideRoom(item, p.X), y, p.Z - StackDepth);
        item.MoveTo(Transform.InverseTransformPoint(target), null, true);
        stackedChild = item;
        item.IsStacked = true;
        return true;
    }

    /// <summary>
    /// <paramref name="x"/>, moved just enough that <paramref name="item"/> standing there stays within the room's
    /// ends (a wide item on a narrow one by the wall).
    /// </summary>
    private float XInsideRoom(IObject item, float x)
    {
        var ground = BoundSystem?.mainGround;
        if (ground == null) return x;
        float fromCentre = item.Transform.Position.X - (item.Left + item.Right) * 0.5f;
        float half = item.Width * 0.5f;
        float centre = x - fromCentre;
        if (ground.rightLimit - ground.leftLimit < item.Width) return x;
        if (centre - half < ground.leftLimit) centre = ground.leftLimit + half;
        else if (centre + half > ground.rightLimit) centre = ground.rightLimit - half;
        return centre + fromCentre;
    }

    /// <summary>The item lying on this one left it: it is no longer stacked and has scale 1 again. Another child leaving changes nothing.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        base.OnChildRemoved(child);
        if (stackedChild is null || !ReferenceEquals(child, stackedChild)) return;
        var leaving = stackedChild;
        stackedChild = null;
        if (leaving == null) return;
        leaving.IsStacked = false;
        leaving.LocalScale = Vector3.One;
    }

    /// <summary>The base keys and, while an item lies on this one, its whole record as "stacked child" (which holds its own).</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        var above = StackedChild;
        if (above != null)
        {
            var record = above.ToJSON(null);
            if (record != null) saved["stacked child"] = record;
        }
        return saved;
    }

    /// <summary>
    /// Makes the item saved as "stacked child" at its saved place and lets it land here again (offered to this item when
    /// its release went elsewhere), then lets it read its own record, which goes on up the pile. An item whose template
    /// no catalogue holds is left out with those above it.
    /// </summary>
    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull) return;
        var record = node["stacked child"];
        if (!record.IsObject) return;
        var made = BoundSystem?.GenerateIObject(record);
        if (made == null) return;
        // Where something else under it was offered it first (a shelf at the pile's own depth), it is put back on the pile.
        if (!ReferenceEquals(made.Parent, this)) made.OnHandleInteractor(this);
        made.FromJSON(record);
    }
}
