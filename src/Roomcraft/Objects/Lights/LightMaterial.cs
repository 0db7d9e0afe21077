using Roomcraft.Engine;

namespace Roomcraft.Objects.Lights;

/// <summary>
/// A shared material for lamp glows, night views and lit windows, authored as a data asset: the shader and its
/// starting parameters. Every renderer given the same asset (by <see cref="SharedLightMaterial"/>) draws with the same
/// <see cref="Material"/>, so a change to it (the windows' "_LightToggle") reaches them all at once.
/// </summary>
public sealed class LightMaterial : DataAsset
{
    public string shader = ShaderNames.LampLight;

    /// <summary>"_LightColor".</summary>
    public Color lightColor = Color.White;

    /// <summary>"_BlendValue": how far the picture is drawn in the light colour, unlit by the room's light.</summary>
    public float blendValue;

    /// <summary>"_LightToggle": the picture's opacity.</summary>
    public float lightToggle = 1f;

    private Material? material;

    /// <summary>The one material of this asset, made on first use.</summary>
    public Material Material
    {
        get
        {
            if (material != null) return material;
            material = new Material(string.IsNullOrEmpty(shader) ? ShaderNames.LampLight : shader) { Name = Name };
            material.SetColor(SimpleLight.LightColorId, lightColor);
            material.SetFloat(SimpleLight.BlendValueId, blendValue);
            material.SetFloat(BgBuildingLights.LightToggleId, lightToggle);
            return material;
        }
    }

    /// <summary>Gives <paramref name="renderer"/> this asset's material unless it has one of its own already.</summary>
    public void ApplyTo(Renderer? renderer)
    {
        if (renderer != null && renderer.SharedMaterial == null) renderer.SharedMaterial = Material;
    }
}
