using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Holders;

/// <summary>
/// A pin board or fridge door (kind STICKYBOARD): sticky objects let go over it stay where they were let go, pushed
/// back inside its edges, in front of its <see cref="content"/>.
/// </summary>
public class IOStickyBoard : IObject
{
    /// <summary>How far in front of the content node stuck objects are placed.</summary>
    public const float StickDepth = 1f;

    /// <summary>The node stuck objects go under; the board's own node when not authored.</summary>
    public Transform? content;

    /// <summary>The stuck objects, in the order they were stuck.</summary>
    [NonSerializedField] public List<IObject> stickyObjectList = new();

    public override bool CarriesObjects => true;

    /// <summary>The kind and an empty list; the board is no ordinary object, so the object's own preparation does not run.</summary>
    public override void Init()
    {
        id = ID.STICKYBOARD;
        stickyObjectList = new List<IObject>();
    }

    private Transform Content
    {
        get
        {
            if (content == null) content = Transform;
            return content;
        }
    }

    /// <summary>Takes every object offered (only sticky objects name the board): where it was let go, inside the board's edges.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        var p = interactee.Transform.Position;
        float dx = interactee.Left < Left ? interactee.Left - Left : interactee.Right > Right ? interactee.Right - Right : 0f;
        float dy = interactee.Top > Top ? interactee.Top - Top : interactee.Bottom < Bottom ? interactee.Bottom - Bottom : 0f;
        Stick(interactee);
        interactee.MoveTo(new Vector3(p.X - dx, p.Y - dy, Content.Position.Z - StickDepth), null, false);
        return true;
    }

    /// <summary>Under the content node and once in the list: stuck again where it already was, it keeps a single entry.</summary>
    private void Stick(IObject stuck)
    {
        stuck.SetParent(this, Content);
        stickyObjectList.Remove(stuck);
        stickyObjectList.Add(stuck);
    }

    public override void OnChildRemoved(IEntity child)
    {
        if (child is IObject obj) stickyObjectList.Remove(obj);
        base.OnChildRemoved(child);
    }

    /// <summary>The base keys, "name" and "children": the record of each stuck object that is still there.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        saved["name"] = SceneObject.Name;
        var children = new JSONArray();
        foreach (var stuck in stickyObjectList)
        {
            if (stuck == null || ReferenceEquals(stuck, this)) continue;
            var record = stuck.ToJSON(null);
            if (record != null) children.Add(record);
        }
        saved["children"] = children;
        return saved;
    }

    /// <summary>Makes each saved object at its saved place and sticks it there again (no correction), then lets it read its record.</summary>
    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull) return;
        var children = node["children"];
        if (!children.IsArray) return;
        var sys = BoundSystem;
        if (sys == null) return;
        foreach (var record in children.Children)
        {
            if (!record.IsObject) continue;
            var made = sys.GenerateIObject(record);
            if (made == null) continue;
            var saved = record["pos"].IsArray ? record["pos"].ReadVector3() : made.Transform.Position;
            Stick(made);
            // Whatever its release started (a wall lets things fall) gives way: it stays where it was saved.
            made.MoveTo(saved, null, false);
            made.FromJSON(record);
        }
    }
}
