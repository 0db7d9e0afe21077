using System.Collections;
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Rides;

/// <summary>
/// A trampoline (kind TRAMPOLINE) on which up to three riders bounce, each in its own endless rhythm from where it was
/// let go. It never takes a touch: a finger on it reaches what lies behind. Its record keeps the riders that are not
/// characters (characters keep their own), to be dropped onto it again.
/// </summary>
public class IETrampoline : IObject
{
    /// <summary>Most riders at once.</summary>
    public const int MaxRiders = 3;

    /// <summary>How close above its base a rider must come for a landing to count.</summary>
    public const float LandingHeight = 0.25f;

    /// <summary>The rider's state played at each landing.</summary>
    public const string RiderLandingState = "JumpingAtPlace";

    /// <summary>The height of a bounce, local units.</summary>
    public float jumpHeight = 1f;

    /// <summary>Each rider's bounce, in the order of <see cref="child"/>.</summary>
    [NonSerializedField] public List<Routine> bounceRoutines = new();

    /// <summary>The riders, at most <see cref="MaxRiders"/>.</summary>
    [NonSerializedField] public List<IObject> child = new();

    /// <summary>The trampoline's own state machine, found at Init; may be absent.</summary>
    [NonSerializedField] public Animator? animator;

    /// <summary>Takes characters only.</summary>
    public bool characterOnly;

    /// <summary>The trampoline's state played at each landing ("anim0").</summary>
    [NonSerializedField] public int jumpState = Animator.StringToHash("anim0");

    /// <summary>The trampoline runs no object initialisation of its own: it has its kind and its state machine.</summary>
    public override void Init()
    {
        id = ID.TRAMPOLINE;
        animator = SceneObject.GetComponent<Animator>();
    }

    /// <summary>
    /// Takes a rider let go over it, at the place where it was let go, unless it takes characters only and this is none,
    /// the rider's foot is below its own, or three ride already.
    /// </summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (characterOnly && interactee.id != ID.CHARACTER) return false;
        if (interactee.IsBelow(Bottom)) return false;
        if (child.Count >= MaxRiders) return false;
        interactee.SetParent(this);
        child.Add(interactee);
        bounceRoutines.Add(StartRoutine(Jump(interactee, interactee.LocalPosition)));
        return true;
    }

    /// <summary>
    /// One rider's bounce, for ever: up <see cref="jumpHeight"/> from its place in a second, slowing, and down in a second,
    /// speeding up; each landing plays the rider's jump (a character's) and the trampoline's dip.
    /// </summary>
    public IEnumerator Jump(IObject interactee, Vector3 initPos)
    {
        float bottom = initPos.Y;
        float top = bottom + jumpHeight;
        float time = 0f;
        bool cue = true;
        while (true)
        {
            if (!EngineObject.Alive(interactee)) yield break;
            float p = Mathx.Repeat(time + 1f, 2f);
            float u = 1f - MathF.Abs(p - 1f);
            float y = top + (bottom - top) * u * u;
            interactee.Transform.LocalPosition = new Vector3(initPos.X, y, initPos.Z);
            if (cue && y - bottom < LandingHeight)
            {
                Log.Debug("andar aaya hai");
                if (interactee is CharacterBehaviour character && character.animator != null) character.animator.Play(RiderLandingState, -1, 0f);
                if (animator != null) animator.Play(jumpState, -1, 0f);
                cue = false;
            }
            else if (y - bottom >= LandingHeight)
            {
                cue = true;
            }
            time += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>A rider taken off stops bouncing at once; the others keep their rhythm.</summary>
    public override void OnChildRemoved(IEntity removed)
    {
        base.OnChildRemoved(removed);
        int i = child.FindIndex(c => ReferenceEquals(c, removed));
        if (i < 0) return;
        if (i < bounceRoutines.Count)
        {
            StopRoutine(bounceRoutines[i]);
            bounceRoutines.RemoveAt(i);
        }
        child.RemoveAt(i);
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    /// <summary>
    /// The base keys (none for a trampoline of the scene), "name", and "children": every rider still on it that is not a character, each
    /// placed a little above the trampoline (from 0.25 to 1 units up) so that it drops back onto it when rebuilt.
    /// </summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        // A trampoline of the scene is saved as a scene item (which hands it a node); loose, it would be a record that
        // no template can make again.
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        saved["name"] = SceneObject.Name;
        var children = new JSONArray();
        foreach (var rider in child)
        {
            if (!EngineObject.Alive(rider) || rider.Transform.Parent != Transform || rider.SavedByOwnRecords) continue;
            if (rider.id is ID.CHARACTER or ID.BABY_CHARACTER) continue;
            var record = rider.ToJSON(null);
            if (record == null) continue;
            var p = rider.Transform.Position;
            record["pos"] = JSONNode.FromVector3(new Vector3(p.X, Transform.Position.Y + SeededRandom.Shared.Range(0.25f, 1f), p.Z));
            children.Add(record);
        }
        AddKeptRecords(children);
        saved["children"] = children;
        return saved;
    }

    /// <summary>
    /// Each saved rider is made again at its place above the trampoline and dropped, so the trampoline takes it; the
    /// record of one whose template no pack holds now is kept and written back as it was.
    /// </summary>
    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull) return;
        var sys = BoundSystem;
        if (sys == null) return;
        foreach (var element in node["children"].Children) sys.RestoreCarried(this, element);
    }
}
