using Roomcraft.Engine;

namespace Roomcraft.Objects.Lights;

/// <summary>
/// Gives the sprite renderer on its object the material of a <see cref="LightMaterial"/> asset when it is created:
/// how a template puts a lamp glow, a night view or lit windows on the lamp shader, sharing one material per asset.
/// </summary>
public class SharedLightMaterial : Behaviour
{
    public LightMaterial? material;

    protected override void OnCreate()
    {
        if (material == null)
        {
            Log.Warning($"{Name} names no light material; its sprite keeps the default shader.");
            return;
        }
        material.ApplyTo(SceneObject.GetComponent<SpriteRenderer>());
    }
}
