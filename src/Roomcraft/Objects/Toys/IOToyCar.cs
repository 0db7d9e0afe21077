using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Toys;

/// <summary>
/// A toy car (kind TOYCAR): pushed and flung along the floor, where it coasts on with the speed of the flick, its
/// wheels turning and puffs of smoke behind it, facing the way it goes. It carries its own entities (seats, figures,
/// cargo holders), which travel with it and are saved inside its record.
/// </summary>
public class IOToyCar : IObject
{
    /// <summary>Most speed samples a drag keeps.</summary>
    public const int MaxDragSamples = 5;

    /// <summary>Fastest coasting speed, world units per second.</summary>
    public const float MaxDragVelocity = 25f;

    /// <summary>How far inside the room's ends a coasting car stops.</summary>
    public const float LimitInset = 1.25f;

    /// <summary>A sideways move longer than this in one step turns the car to face the way it goes.</summary>
    public const float TurnThreshold = 0.075f;

    /// <summary>Holders do not stop the car in front of themselves; it drives past.</summary>
    public override bool PassesObstructions => true;

    /// <summary>Its seats are saved with the car.</summary>
    public override bool OwnsPieces => true;

    public override IEnumerable<IEntity> SavedPieces => childObjects.Where(static c => c != null);

    /// <summary>The car has wheels to spin.</summary>
    public bool isWheelPresent;

    /// <summary>Turns travelled distance into wheel angle.</summary>
    public float wheelRadius = 1f;

    /// <summary>The wheel pictures.</summary>
    public List<Transform> wheelTransforms = new();

    /// <summary>Exhaust puffs while the car moves.</summary>
    public bool playVfx;

    public ParticleSystem? vfxSmoke;

    /// <summary>Sideways distance between two puffs.</summary>
    public float emitParticleAfterDistance = 1f;

    /// <summary>The entities that belong to the car (seats, figures, cargo holders), in the order their records are saved.</summary>
    public List<IEntity> childObjects = new();

    /// <summary>The latest sideways speed samples of a drag, at most <see cref="MaxDragSamples"/>.</summary>
    [NonSerializedField] public List<float> dragVelocities = new();

    /// <summary>Distance since the last puff.</summary>
    [NonSerializedField] public float dragDistance;

    /// <summary>The coasting speed after release, world units per second.</summary>
    [NonSerializedField] public float dragVelocity;

    /// <summary>Local scales when facing right and left.</summary>
    public Vector3 rightDirScale = new(1f, 1f, 1f);

    public Vector3 leftDirScale = new(-1f, 1f, 1f);

    /// <summary>Share of the coasting speed lost per frame.</summary>
    public float friction = 0.035f;

    /// <summary>Game-clock time of the previous move sample.</summary>
    [NonSerializedField] public float lastTouchTime;

    /// <summary>The range of the car's x while it coasts.</summary>
    [NonSerializedField] public float leftLimit;

    [NonSerializedField] public float rightLimit;

    /// <summary>The car may coast: set only when the floor took it.</summary>
    [NonSerializedField] public bool moveVehicle;

    public override void Init()
    {
        base.Init();
        id = ID.TOYCAR;
        var sys = BoundSystem;
        if (sys != null)
        {
            foreach (var child in childObjects)
                if (child != null) child.SetISystem(sys);
        }
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.TRASH, ID.GIFTPACKINGAREA);
        dragVelocities = new List<float>(MaxDragSamples + 1);
        var scroller = sys?.ScrollingListner;
        if (scroller != null && scroller.MainCollider != null && MainCollider != null)
        {
            leftLimit = PositionAfterSettingLeft(scroller.Left).X + LimitInset;
            rightLimit = PositionAfterSettingRight(scroller.Right).X - LimitInset;
        }
        else
        {
            leftLimit = float.MinValue;
            rightLimit = float.MaxValue;
        }
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        dragVelocities.Clear();
        lastTouchTime = Time.CurrentTime;
        dragDistance = 0f;
        dragVelocity = 0f;
        moveVehicle = false;
        return base.OnPointerDown(worldPoint, pointerId);
    }

    /// <summary>Every change of place, by a finger or by coasting: the wheels turn, speed is sampled, smoke puffs, the car faces its way.</summary>
    protected override void OnMoved(Vector2 move)
    {
        base.OnMoved(move);
        if (isWheelPresent && wheelRadius != 0f)
        {
            float degrees = move.X * IOBall.RollDegreesPerUnit / wheelRadius;
            foreach (var wheel in wheelTransforms)
                if (wheel != null) wheel.Rotate(new Vector3(0f, 0f, -degrees));
        }

        float now = Time.CurrentTime;
        float elapsed = now - lastTouchTime;
        if (elapsed > 0f)
        {
            dragVelocities.Add(move.X / elapsed);
            if (dragVelocities.Count > MaxDragSamples) dragVelocities.RemoveAt(0);
        }

        dragDistance += MathF.Abs(move.X);
        if (playVfx && dragDistance > emitParticleAfterDistance)
        {
            if (vfxSmoke != null) vfxSmoke.Emit(SeededRandom.Shared.Range(1, 4));
            dragDistance = 0f;
        }

        var scale = Transform.LocalScale;
        if (move.X > TurnThreshold && Mathx.Approximately(scale.X, -1f)) Transform.LocalScale = rightDirScale;
        else if (move.X < -TurnThreshold && Mathx.Approximately(scale.X, 1f)) Transform.LocalScale = leftDirScale;
        lastTouchTime = now;

        var palette = BoundSystem?.creator.palette;
        if (palette != null && IsSelected && Transform.Position.X > CreatorPaletteLeft && palette.IsShowing == Palette.State.Visible)
            palette.TogglePalette(Palette.State.Hidden);
    }

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
    {
        dragVelocity = dragVelocities.Count == 0 ? 0f : Mathx.Clamp(dragVelocities.Average(), -MaxDragVelocity, MaxDragVelocity);
        return base.OnPointerUp(worldPoint, pointerId);
    }

    public override void OnReleased()
    {
        base.OnReleased();
        var palette = BoundSystem?.creator.palette;
        if (palette != null && palette.PreviousToggleState == Palette.State.Visible) palette.TogglePalette(Palette.State.Visible);
    }

    /// <summary>The floor is offered the car: from now on it may coast, whether the floor keeps it or not.</summary>
    public override bool OnHandleInteractor(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor.id == ID.GROUND) moveVehicle = true;
        return base.OnHandleInteractor(interactor);
    }

    /// <summary>Coasts while it is free and has speed, slowing by its friction each frame; otherwise the common step.</summary>
    public override void IUpdate()
    {
        if (!IsSelected && moveVehicle && MathF.Abs(dragVelocity) > 0.0001f)
        {
            var p = Transform.Position;
            float x = Mathx.Clamp(p.X + dragVelocity * Time.DeltaTime, leftLimit, rightLimit);
            Position = new Vector3(x, p.Y, p.Z);
            dragVelocity *= 1f - Mathx.Clamp01(friction);
            return;
        }
        base.IUpdate();
    }

    /// <summary>
    /// The base keys (none for a car of the scene), then "children": element i is the record of child i,
    /// JSON null when that child saves nothing, so every record comes back to the child that wrote it.
    /// </summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        // A car of the scene is saved as a scene item (which hands it a node); loose, it would be a record that no
        // template can make again.
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        var children = new JSONArray();
        foreach (var child in childObjects)
            children.Add((child != null ? child.ToJSON(null) : null) ?? new JSONNull());
        saved["children"] = children;
        return saved;
    }

    /// <summary>
    /// Element i of "children" goes to child i; a JSON null holds nothing. A compact list written without the nulls
    /// (older saves) gives its elements to the first children in order, as it always did. A child that no longer exists
    /// stops the walk; elements past the last child are ignored.
    /// </summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull || childObjects.Count == 0) return;
        var children = node["children"];
        if (!children.IsArray) return;
        var sys = BoundSystem;
        int n = Math.Min(children.Count, childObjects.Count);
        for (int i = 0; i < n; i++)
        {
            var child = childObjects[i];
            if (child == null) break;
            if (sys != null) child.SetISystem(sys);
            var element = children[i];
            if (element.IsNull) continue;
            child.FromJSON(element);
        }
    }
}
