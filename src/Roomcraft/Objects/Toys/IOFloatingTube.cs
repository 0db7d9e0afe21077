using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Toys;

/// <summary>
/// A swim ring (kind FLOATINGTUBE) in two halves: worn round a character's waist, its front half is drawn in front of
/// the body and its back half behind it. Free, it is an ordinary object that characters may take but hands and chairs
/// may not.
/// </summary>
public class IOFloatingTube : IOSimple
{
    /// <summary>The ring's front and back halves.</summary>
    public SpriteRenderer? frontRenderer;

    public SpriteRenderer? backRenderer;

    /// <summary>Sorting orders of the halves while worn: the body is drawn between them.</summary>
    public int frontSortingOrder = 3;

    public int backSortingOrder = -20;

    /// <summary>The ring's offset against the waist point, used when it has a rest point.</summary>
    public Vector2 offsetPos;

    /// <summary>The sorting group on the ring, found at Init: off while worn, so the halves sort with the body.</summary>
    [NonSerializedField] public SortingGroup? sortingGroup;

    /// <summary>The ring's rest point, found at Init; only its presence counts.</summary>
    [NonSerializedField] public RestPoint? restPoint;

    public override void Init()
    {
        base.Init();
        id = ID.FLOATINGTUBE;
        onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND, ID.CHAIR);
        onReleaseFilter.AddInteractors(ID.CHARACTER);
        sortingGroup = SceneObject.GetComponent<SortingGroup>();
        restPoint = SceneObject.GetComponent<RestPoint>();
    }

    /// <summary>Puts the ring on <paramref name="character"/>, hung under <paramref name="content"/> (the waist).</summary>
    public void PlaceOnCharacter(CharacterBehaviour character, Transform content)
    {
        ArgumentNullException.ThrowIfNull(character);
        var target = Vector3.Zero;
        if (restPoint != null) target -= new Vector3(offsetPos, 0f);
        SetParent(character, content);
        LocalRotation = Quaternion.Identity;
        MoveTo(target, null, isLocal: true);
        if (sortingGroup != null) sortingGroup.Enabled = false;
        if (frontRenderer != null) frontRenderer.SortingOrder = frontSortingOrder;
        if (backRenderer != null) backRenderer.SortingOrder = backSortingOrder;
    }

    /// <summary>Taken off: it eases upright and back to its own size, and sorts as one object again.</summary>
    public void OnRemovedFromCharacter()
    {
        LocalRotationLerped = Quaternion.Identity;
        LocalScaleLerped = Vector3.One;
        if (sortingGroup != null) sortingGroup.Enabled = true;
    }
}
