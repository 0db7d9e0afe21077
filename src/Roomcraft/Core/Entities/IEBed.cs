using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A bed (kind BED) for one character or one baby: the sleeper is carried by the bed and laid down so that its head
/// rests on <see cref="sleepPoint"/>. Objects it refuses may be dropped onto its floor line.
/// </summary>
public class IEBed : IEntity
{
    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

    public bool rightOriented;
    public bool isVertical;

    /// <summary>Factor on the sleeper's head offset.</summary>
    public float verticalScale = 1f;

    /// <summary>Local position of the sleeper's head.</summary>
    public Vector3 sleepPoint;

    /// <summary>Offset of the bed's floor line (y) and depth (z) from the bed's position.</summary>
    public Vector3 baseLine;

    /// <summary>Whether refused objects are dropped onto the floor line.</summary>
    public bool ObstructHandle = true;

    public bool playAnimOnHandle;

    public Animator? anim;

    public bool isBabyOnly;

    /// <summary>Sound played when a sleeper is put in; none when empty.</summary>
    public string CharSleepSound = "";

    /// <summary>The character lying in the bed (an <see cref="ISleeper"/> of kind CHARACTER), or none.</summary>
    [NonSerializedField] public IObject? currentCharacter;

    /// <summary>The baby lying in the bed (an <see cref="ISleeper"/> of kind BABY_CHARACTER), or none.</summary>
    [NonSerializedField] public IObject? _babyCharacter;

    /// <summary>The floor line's world height and depth, computed by Init.</summary>
    [NonSerializedField] public float bottomLine;

    [NonSerializedField] public float bottomZ;

    public Vector3 Position => Transform.Position;

    /// <summary>True while a character or a baby lies in the bed.</summary>
    public bool IsOccupied => currentCharacter != null || _babyCharacter != null;

    public override void Init()
    {
        id = ID.BED;
        var p = Transform.Position;
        bottomLine = p.Y + baseLine.Y;
        bottomZ = p.Z + baseLine.Z;
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (IsOccupied) return false;
        if (interactee is not ISleeper sleeper) return false;
        bool baby = interactee.id == ID.BABY_CHARACTER;
        if (!baby && interactee.id != ID.CHARACTER) return false;
        if (!baby && isBabyOnly) return false;

        interactee.SetParent(this);
        if (baby) _babyCharacter = interactee;
        else currentCharacter = interactee;

        var head = sleeper.HeadTransform;
        var sleeperAnimator = sleeper.SleepAnimator;
        var d = Vector2.Zero;
        if (head != null)
        {
            var offset = head.Position - interactee.Transform.Position;
            d = verticalScale * new Vector2(offset.X, offset.Y);
        }

        Vector3 target;
        if (isVertical)
        {
            target = new Vector3(sleepPoint.X - d.X, sleepPoint.Y - d.Y, sleepPoint.Z);
        }
        else
        {
            // The head offset turns with the sleeper as it lies down: a quarter turn one way or the other.
            var turned = rightOriented ? new Vector2(-d.Y, d.X) : new Vector2(d.Y, -d.X);
            float animatorY = sleeperAnimator != null ? sleeperAnimator.Transform.LocalPosition.Y : 0f;
            target = new Vector3(sleepPoint.X + turned.X, sleepPoint.Y + turned.Y - animatorY, sleepPoint.Z);
        }

        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Linear, 0.1f);
        lerp.OnFinish += OnObjectPlaced;
        interactee.MoveTo(target, lerp, isLocal: true);
        if (!string.IsNullOrEmpty(CharSleepSound)) ISystem?.Audio?.PlayOneShot(CharSleepSound, 1f);
        PlayBedAnimation("anim1");
        return true;
    }

    /// <summary>The sleeper has settled.</summary>
    public virtual void OnObjectPlaced(IObject obj) => PlayBedAnimation("anim1");

    /// <summary>Drops a refused object onto the bed's floor line.</summary>
    public override bool OnObstructInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (!ObstructHandle || interactee.IsBelow(bottomLine)) return false;
        bottomLine = Transform.Position.Y + baseLine.Y;
        interactee.SettleTo(bottomLine, bottomZ);
        return true;
    }

    /// <summary>The sleeper leaves: its scale comes back and it no longer counts this bed as its own, adult or baby.</summary>
    public override void OnChildRemoved(IEntity removed)
    {
        if (currentCharacter != null && ReferenceEquals(removed, currentCharacter))
        {
            currentCharacter.LocalScale = Vector3.One;
            if (currentCharacter is ISleeper sleeper) sleeper.CurrentBed = null;
            currentCharacter = null;
        }
        else if (_babyCharacter != null && ReferenceEquals(removed, _babyCharacter))
        {
            _babyCharacter.LocalScale = Vector3.One;
            if (_babyCharacter is ISleeper sleeper) sleeper.CurrentBed = null;
            _babyCharacter = null;
        }
        PlayBedAnimation("anim0");
    }

    /// <summary>A bed that belongs to a wrapper and has no template of its own saves as that wrapper; otherwise as nothing.</summary>
    public override string GetPrefabGuidForStaticObject()
    {
        if (!string.IsNullOrEmpty(prefabGuid)) return "";
        var wrapper = SceneObject.GetComponentInParent<IOWrapper>(includeInactive: true);
        return wrapper != null ? wrapper.PrefabGuid : "";
    }

    private void PlayBedAnimation(string state)
    {
        if (playAnimOnHandle && anim != null) anim.Play(state);
    }
}
