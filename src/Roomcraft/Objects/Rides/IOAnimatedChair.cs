using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Rides;

/// <summary>
/// A seat with a moving part (a swing, a rocking horse): its animation plays while someone sits on it, with the rider
/// hung under the moving part so that it rides along.
/// </summary>
public class IOAnimatedChair : IOChair
{
    /// <summary>The moving part the rider is hung under; without one the rider stays under the seat itself.</summary>
    public Transform? parentTransform;

    /// <summary>The seat's state machine ("anim0" idle, "anim1" occupied), found at Init.</summary>
    [NonSerializedField] public Animator? anim;

    public override void Init()
    {
        base.Init();
        anim = SceneObject.GetComponent<Animator>();
    }

    /// <summary>The rider has settled: it is hung under the moving part, eased to the seat's scale, and the ride starts.</summary>
    public override void OnObjectPlaced(IObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        base.OnObjectPlaced(obj);
        if (parentTransform != null)
        {
            obj.Transform.SetParent(parentTransform, keepWorld: true);
            obj.LocalScaleLerped = new Vector3(scaleFactor, scaleFactor, scaleFactor);
        }
        if (anim != null) anim.Play("anim1");
    }

    /// <summary>The rider has left: the ride stops and the rider gets its own rotation and size back.</summary>
    public override void OnChildRemoved(IEntity removed)
    {
        base.OnChildRemoved(removed);
        if (anim != null) anim.Play("anim0");
        if (removed is IObject leaving)
        {
            leaving.LocalRotation = Quaternion.Identity;
            leaving.LocalScaleLerped = Vector3.One;
        }
    }
}
