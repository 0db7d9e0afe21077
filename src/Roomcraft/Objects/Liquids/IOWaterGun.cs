using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Liquids;

/// <summary>A water gun (kind WATERGUN): it sprays while a character's hand holds it, mirrored in a left hand.</summary>
public class IOWaterGun : IOSimple
{
    /// <summary>The spray.</summary>
    public ParticleSystem? watereffect;

    /// <summary>Played once when a hand takes the gun.</summary>
    public string waterSound = "";

    public override void Init()
    {
        base.Init();
        id = ID.WATERGUN;
        if (watereffect != null) watereffect.Stop(withChildren: false);
    }

    /// <summary>A hand took the gun: its sound once, the gun turned to face the hand's way, the spray on.</summary>
    public void TriggerOnParticleEffect(bool isLeftHand)
    {
        if (!string.IsNullOrEmpty(waterSound)) ISystem?.Audio?.PlayOneShot(waterSound, 1f);
        LocalScaleLerped = new Vector3(isLeftHand ? -1f : 1f, 1f, 1f);
        if (watereffect != null) watereffect.Play(withChildren: false);
    }

    /// <summary>The gun left the hand: the spray stops.</summary>
    public void TriggerOffParticleEffect()
    {
        if (watereffect != null) watereffect.Stop(withChildren: false);
    }
}
