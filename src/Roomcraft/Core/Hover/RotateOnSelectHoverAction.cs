using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core.Hover;

/// <summary>
/// A pouring tool: once picked up it turns to <see cref="toRotate"/> and then drips in <see cref="dripColor"/>; before
/// it is let go the drip stops and it turns back to <see cref="fromRotate"/>.
/// </summary>
public class RotateOnSelectHoverAction : HoverAction
{
    public float fromRotate;

    public float toRotate;

    public Color dripColor = Color.White;

    public ParticleSystem? vfx_effect;

    public override void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        base.Init(interactiveSystem, hoverObject);
        hoverObject.OnAfterEntitySelect += Selected;
        hoverObject.OnBeforeEntityReleased += Releasing;
    }

    private void Selected()
    {
        if (vfx_effect != null) vfx_effect.StartColor = dripColor;
        // A turn still under way from the last drop gives way to this one.
        Tweens.Kill(Transform);
        Transform.TweenRotate(new Vector3(0f, 0f, toRotate), 0.5f).OnComplete(() =>
        {
            if (vfx_effect != null) vfx_effect.Play();
        });
    }

    private void Releasing()
    {
        StopEffect(vfx_effect);
        Tweens.Kill(Transform);
        Transform.TweenRotate(new Vector3(0f, 0f, fromRotate), 0.4f);
    }

    public override bool OnEnter(IObject interactee, IEntity interactor) => true;

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor) { }
}
