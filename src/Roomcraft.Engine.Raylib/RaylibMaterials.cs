using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Roomcraft.Engine.Raylib;

/// <summary>
/// Puts a material's parameters into its shader: for every parameter the shader declares, the renderer's block
/// wins over the material, and an unset one takes the shader's default. Values are uploaded only when the
/// material, the block or either's <see cref="ShaderParameters.Version"/> differs from what the program holds;
/// textures are bound for every batch (the batch forgets them when it is drawn).
/// </summary>
internal sealed class RaylibMaterials
{
    private static Texture2D? transparent;

    private readonly Func<Texture2D, uint> textureFor;
    private readonly Func<RenderTexture, uint> targetFor;
    private readonly uint[] boundIds = new uint[8];

    public RaylibMaterials(Func<Texture2D, uint> textureFor, Func<RenderTexture, uint> targetFor)
    {
        this.textureFor = textureFor;
        this.targetFor = targetFor;
    }

    /// <summary>A 4×4 transparent texture: what an unset overlay or border shows.</summary>
    public static Texture2D Transparent => transparent ??= new Texture2D(4, 4) { Name = "Transparent", FilterMode = FilterMode.Point };

    /// <summary>The texture a block puts in place of the quad's own ("_MainTex"), if any.</summary>
    public static bool TryMainOverride(ShaderParameters? block, out Texture2D? texture, out RenderTexture? target)
    {
        texture = null;
        target = null;
        if (block == null || !block.HasTexture(MainTexture)) return false;
        target = block.GetRenderTexture(MainTexture);
        texture = target is null ? block.GetTexture(MainTexture) : null;
        return target is not null || texture is not null;
    }

    public const string MainTexture = "_MainTex";

    /// <summary>Uploads the values (not the textures) of <paramref name="material"/> and <paramref name="block"/>.</summary>
    public void Upload(ShaderProgram p, ShaderParameters? material, ShaderParameters? block)
    {
        int mv = material?.Version ?? -1, bv = block?.Version ?? -1;
        if (ReferenceEquals(p.UploadedMaterial, material) && p.UploadedMaterialVersion == mv &&
            ReferenceEquals(p.UploadedBlock, block) && p.UploadedBlockVersion == bv) return;
        var parameters = p.Parameters;
        for (int i = 0; i < parameters.Length; i++)
        {
            var d = parameters[i];
            int loc = p.ParameterLocations[i];
            switch (d.Kind)
            {
                case ParameterKind.Float:
                    p.SetFloat(loc, ResolveFloat(d, material, block));
                    break;
                case ParameterKind.Color:
                case ParameterKind.Vector:
                    p.SetVector(loc, ResolveVector(d, material, block));
                    break;
                case ParameterKind.Matrix:
                    p.SetMatrix(loc, ResolveMatrix(d, material, block));
                    break;
                case ParameterKind.Texture:
                    var source = TextureSource(d, material, block);
                    p.SetFloat(p.FlipLocations[i], source == null && d.Fallback == TextureFallback.Source ? -1f : source?.GetRenderTexture(d.Name) is not null ? 1f : 0f);
                    break;
            }
        }
        p.UploadedMaterial = material;
        p.UploadedMaterialVersion = mv;
        p.UploadedBlock = block;
        p.UploadedBlockVersion = bv;
    }

    // The block wins over the material; neither set gives the shader's default.

    public static float ResolveFloat(ShaderParameter d, ShaderParameters? material, ShaderParameters? block) =>
        block?.HasFloat(d.Name) == true ? block.GetFloat(d.Name) : material?.HasFloat(d.Name) == true ? material.GetFloat(d.Name) : d.Default.X;

    /// <summary>A colour or vector parameter: either kind of value set under the name counts.</summary>
    public static Vector4 ResolveVector(ShaderParameter d, ShaderParameters? material, ShaderParameters? block) =>
        VectorOf(block, d.Name) ?? VectorOf(material, d.Name) ?? d.Default;

    public static Matrix4x4 ResolveMatrix(ShaderParameter d, ShaderParameters? material, ShaderParameters? block) =>
        block?.HasMatrix(d.Name) == true ? block.GetMatrix(d.Name) : material?.HasMatrix(d.Name) == true ? material.GetMatrix(d.Name) : Matrix4x4.Identity;

    /// <summary>Where a texture parameter comes from (null: its fallback).</summary>
    public static ShaderParameters? TextureSource(ShaderParameter d, ShaderParameters? material, ShaderParameters? block) =>
        block?.HasTexture(d.Name) == true ? block : material?.HasTexture(d.Name) == true ? material : null;

    private static Vector4? VectorOf(ShaderParameters? parameters, string name)
    {
        if (parameters == null) return null;
        if (parameters.HasColor(name)) return parameters.GetColor(name).ToVector4();
        if (parameters.HasVector(name)) return parameters.GetVector(name);
        return null;
    }

    /// <summary>
    /// Binds the texture parameters (and the pass's mask picture, when <paramref name="maskTexture"/> is not 0) to the
    /// batch being built. Call it right after the batch was drawn, and again whenever it was drawn mid-way.
    /// </summary>
    public void BindTextures(ShaderProgram p, ShaderParameters? material, ShaderParameters? block, uint maskTexture)
    {
        // The batch gives each distinct texture the next unit from 1 on; a texture bound twice is set by hand,
        // because the batch then leaves the second sampler's unit as it was.
        int count = 0;
        var parameters = p.Parameters;
        for (int i = 0; i < parameters.Length; i++)
        {
            var d = parameters[i];
            if (d.Kind != ParameterKind.Texture || p.ParameterLocations[i] < 0) continue;
            Bind(p, p.ParameterLocations[i], TextureIdOf(d, TextureSource(d, material, block)), ref count);
        }
        if (maskTexture != 0 && p.MaskTexture >= 0) Bind(p, p.MaskTexture, maskTexture, ref count);
    }

    private void Bind(ShaderProgram p, int location, uint id, ref int count)
    {
        for (int j = 0; j < count; j++)
        {
            if (boundIds[j] != id) continue;
            p.SetInt(location, 1 + j);
            return;
        }
        if (count == boundIds.Length) return;
        boundIds[count++] = id;
        RL.SetShaderValueTexture(p.Shader, location, new RlTexture { Id = id });
    }

    private uint TextureIdOf(ShaderParameter d, ShaderParameters? source)
    {
        if (source?.GetRenderTexture(d.Name) is { } target) return targetFor(target);
        if (source?.GetTexture(d.Name) is { } texture) return textureFor(texture);
        return textureFor(d.Fallback == TextureFallback.Transparent ? Transparent : Texture2D.White);
    }

    /// <summary>Every render target a material or block refers to (they must exist before a pass binds its own).</summary>
    public static IEnumerable<RenderTexture> TargetsOf(ShaderParameters? parameters)
    {
        if (parameters == null) yield break;
        foreach (var kv in parameters.RenderTextures)
            if (kv.Value is not null) yield return kv.Value;
    }
}
