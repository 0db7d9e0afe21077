using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Liquids;

/// <summary>
/// A drinks dispenser (kind LIQUIDFILLER) that holds one glass at <see cref="restPoint"/> and fills it with
/// <see cref="liquidColor"/>, pouring ("anim1") while it fills and at rest ("anim0") otherwise. A glass held under
/// it fills too (the glass asks for the pouring while it hovers).
/// </summary>
public class IELiquidDispenser : IEntity
{
    public override bool CarriesObjects => true;

    /// <summary>How long a placed glass waits before the pouring starts.</summary>
    public const float FillDelay = 0.25f;

    /// <summary>Local point on which the glass's lower edge stands.</summary>
    public Vector3 restPoint;

    public Color liquidColor = Color.White;

    /// <summary>The running fill, or none.</summary>
    [NonSerializedField] public Routine? liquidFillCoroutine;

    /// <summary>The held glass, or none.</summary>
    [NonSerializedField] public IOLiquidFiller? childEntity;

    [NonSerializedField] public Animator? juiceFillAnimator;

    public override void Init()
    {
        id = ID.LIQUIDFILLER;
        juiceFillAnimator = SceneObject.GetComponent<Animator>();
        if (juiceFillAnimator != null) juiceFillAnimator.Play("anim0");
    }

    /// <summary>Takes one glass while none is held and stands it on the rest point.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.id != ID.GLASS || childEntity != null || interactee is not IOLiquidFiller glass) return false;
        var box = glass.MainCollider;
        float offsetY = box != null ? box.Offset.Y : 0f;
        var target = new Vector3(restPoint.X, restPoint.Y + glass.Height * 0.5f - offsetY, restPoint.Z);
        glass.SetParent(this);
        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Get(EasingKind.EaseOutQuad), 0.075f);
        lerp.OnFinish += OnObjectPlaced;
        glass.MoveTo(target, lerp, isLocal: true);
        childEntity = glass;
        PassKeptRecordsToRoom();
        return true;
    }

    /// <summary>The glass has settled: the fill starts unless one runs already.</summary>
    public void OnObjectPlaced(IObject glass)
    {
        if (liquidFillCoroutine != null || glass is not IOLiquidFiller filler) return;
        liquidFillCoroutine = StartRoutine(FillGlass(filler));
    }

    /// <summary>
    /// After a short wait, pours into the glass each frame until it reports full. The glass stays itself: its level
    /// and colour are its own, and its record keeps them.
    /// </summary>
    public IEnumerator FillGlass(IOLiquidFiller glass)
    {
        yield return new WaitForSeconds(FillDelay);
        TogglePourAnimation(true);
        while (glass != null && !glass.FillCarrier(liquidColor)) yield return null;
        TogglePourAnimation(false);
        liquidFillCoroutine = null;
    }

    /// <summary>Pouring ("anim1") or at rest ("anim0"); a glass hovering over the dispenser switches it too.</summary>
    public void TogglePourAnimation(bool pour)
    {
        if (juiceFillAnimator != null) juiceFillAnimator.Play(pour ? "anim1" : "anim0");
    }

    /// <summary>A glass taken away keeps the level it reached.</summary>
    public override void OnChildRemoved(IEntity removed)
    {
        if (liquidFillCoroutine != null && removed is IOLiquidFiller)
        {
            StopRoutine(liquidFillCoroutine);
            liquidFillCoroutine = null;
        }
        childEntity = null;
    }

    /// <summary>
    /// The given node (a new one when none), with "child", the held glass's record, while a glass is held; with none
    /// held, the kept record of a glass whose template is not in the packs.
    /// </summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        node ??= new JSONObject();
        // A glass put away inactive is out of play and not kept.
        if (childEntity != null && childEntity.SceneObject.ActiveSelf)
        {
            var record = childEntity.ToJSON(null);
            if (record != null) node["child"] = record;
        }
        else if (childEntity == null && FirstKeptRecord is { } kept)
        {
            node["child"] = kept;
        }
        return node;
    }

    /// <summary>Rebuilds the saved glass at its saved place; its own release brings it back onto the dispenser.</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || !JSONNode.IsPresent(node["child"])) return;
        BoundSystem?.RestoreCarried(this, node["child"]);
    }
}
