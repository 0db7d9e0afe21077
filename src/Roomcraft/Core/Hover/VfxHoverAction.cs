using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Hover;

/// <summary>
/// Plays the effect of the hovered kind; a kind without one is refused. Scissors over hair throw snippets of the
/// hair's colour (black for white hair).
/// </summary>
public class VfxHoverAction : HoverAction
{
    // How close to white a hair colour must be to count as white.
    private const float WhiteTolerance = 9.9999994e-11f;

    public Vector3 particleSpawnPos;

    public bool changeColorOverLife;

    public Gradient colorGradient = new();

    [NonSerializedField] public Dictionary<int, ParticleSystem> vfxData = new();

    [NonSerializedField] public ParticleSystem? currentVfx;

    public override void AddData(ID.HoverID entityID) => vfxData = MakeEffects(entityID, particleSpawnPos);

    public override bool OnEnter(IObject interactee, IEntity interactor)
    {
        currentVfx = vfxData.TryGetValue(interactor.id, out var effect) ? effect : null;
        if (currentVfx == null) return false;
        if (interactor is IHairColour hair)
        {
            if (hoverEntity != null && hoverEntity.id == ID.SCISSOR)
            {
                var c = hair.HairColor;
                float dr = c.R - 1f, dg = c.G - 1f, db = c.B - 1f, da = c.A - 1f;
                bool white = dr * dr + dg * dg + db * db + da * da < WhiteTolerance;
                currentVfx.StartColor = white ? new Color(0f, 0f, 0f, 1f) : c;
            }
            if (changeColorOverLife)
            {
                currentVfx.ColorOverLifetime.Enabled = true;
                currentVfx.ColorOverLifetime.Color = colorGradient;
            }
        }
        currentVfx.Play();
        return true;
    }

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor) => StopEffect(currentVfx);
}
