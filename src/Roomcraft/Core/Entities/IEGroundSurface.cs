using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A flat surface that carries the objects put on its top as children: each arrival stands on the top edge (plus
/// <see cref="localY"/>), at local depth <see cref="localZ"/>, in front of the earlier ones.
/// </summary>
public class IEGroundSurface : IEntity
{
    public override bool CarriesObjects => true;

    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>Height above the top edge at which an object's lower edge is placed.</summary>
    public float localY;

    /// <summary>Local z given to objects placed on the surface.</summary>
    public float localZ;

    /// <summary>Whether a character may be put on it.</summary>
    public bool handleCharacter;

    /// <summary>How much further back each earlier arrival goes when a new one comes.</summary>
    public const float DepthSpread = 0.0001f;

    public bool HandleCharacter => handleCharacter;

    public override void Init() => id = ID.GROUNDSURFACE;

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.Bottom < Bottom) return false;
        if (!handleCharacter && interactee.id == ID.CHARACTER) return false;

        interactee.SetParent(this);
        var world = interactee.PositionAfterSettingBottom(Top + localY);
        var local = Transform.InverseTransformPoint(world);
        local.Z = localZ;
        var lerp = interactee.Bottom < Top
            ? LerpFunction.GetLerpFunction(EasingFunction.Linear, Time.DeltaTime * IObject.LerpSpeed)
            : LerpFunction.GetGroundHitFunction();
        interactee.MoveTo(local, lerp, isLocal: true);
        SpreadChildDepths();
        return true;
    }

    /// <summary>
    /// Each object standing on the surface but the last (the arrival, at the surface's placing depth) goes
    /// <see cref="DepthSpread"/> further back per place it stands from the last, added to the depth it has, so every
    /// arrival stands in front of the earlier ones. Whatever else hangs below the surface (its own pictures) keeps its
    /// depth.
    /// </summary>
    private void SpreadChildDepths()
    {
        var standing = new List<Transform>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.SceneObject.GetComponent<IObject>() != null) standing.Add(child);
        }
        int last = standing.Count - 1;
        for (int i = last - 1; i >= 0; i--)
        {
            var p = standing[i].Position;
            p.Z += DepthSpread * (last - i);
            standing[i].Position = p;
        }
    }

    /// <summary>An object coming down onto the surface from above (a wall's downward ray hit it at <paramref name="raycastPoint"/>).</summary>
    public virtual bool OnHandleInteracteeFromTop(IObject interactee, System.Numerics.Vector2 raycastPoint) => OnHandleInteractee(interactee);

    /// <summary>
    /// "name" and "children": the records of the objects standing directly on the surface, characters left out, then
    /// the kept records of things whose template is not in the packs.
    /// </summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        node ??= new JSONObject();
        node["name"] = SceneObject.Name;
        var children = new JSONArray();
        foreach (var obj in SceneObject.GetComponentsInChildren<IObject>())
        {
            if (obj.SceneObject == SceneObject || obj.Transform.Parent != Transform) continue;
            if (obj.SavedByOwnRecords) continue;
            var record = obj.ToJSON(null);
            if (record != null) children.Add(record);
        }
        AddKeptRecords(children);
        node["children"] = children;
        return node;
    }

    /// <summary>Rebuilds each saved child; a restored object finds its place again through its own release.</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        var sys = BoundSystem;
        if (sys == null) return;
        foreach (var element in node["children"].Children) sys.RestoreCarried(this, element);
    }
}
