using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>Named shader parameters: floats, colours, vectors, textures and matrices.</summary>
public class ShaderParameters
{
    private Dictionary<string, float>? floats;
    private Dictionary<string, Color>? colors;
    private Dictionary<string, Vector4>? vectors;
    private Dictionary<string, Texture2D?>? textures;
    private Dictionary<string, RenderTexture?>? targets;
    private Dictionary<string, Matrix4x4>? matrices;

    /// <summary>Bumped on every change, so that backends can cache uploads.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => floats is not { Count: > 0 } && colors is not { Count: > 0 } && vectors is not { Count: > 0 } &&
                           textures is not { Count: > 0 } && targets is not { Count: > 0 } && matrices is not { Count: > 0 };

    public void SetFloat(string name, float value) => Set(ref floats, name, value);

    public void SetInt(string name, int value) => Set(ref floats, name, value);

    public void SetColor(string name, Color value) => Set(ref colors, name, value);

    public void SetVector(string name, Vector4 value) => Set(ref vectors, name, value);

    public void SetTexture(string name, Texture2D? value)
    {
        targets?.Remove(name);
        Set(ref textures, name, value);
    }

    public void SetTexture(string name, RenderTexture? value)
    {
        textures?.Remove(name);
        Set(ref targets, name, value);
    }

    public void SetMatrix(string name, Matrix4x4 value) => Set(ref matrices, name, value);

    public float GetFloat(string name) => floats != null && floats.TryGetValue(name, out var v) ? v : 0f;

    public int GetInt(string name) => (int)GetFloat(name);

    public Color GetColor(string name) => colors != null && colors.TryGetValue(name, out var v) ? v : default;

    public Vector4 GetVector(string name) => vectors != null && vectors.TryGetValue(name, out var v) ? v : default;

    public Texture2D? GetTexture(string name) => textures != null && textures.TryGetValue(name, out var v) ? v : null;

    public RenderTexture? GetRenderTexture(string name) => targets != null && targets.TryGetValue(name, out var v) ? v : null;

    public Matrix4x4 GetMatrix(string name) => matrices != null && matrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;

    public bool HasFloat(string name) => floats?.ContainsKey(name) == true;

    public bool HasColor(string name) => colors?.ContainsKey(name) == true;

    public bool HasVector(string name) => vectors?.ContainsKey(name) == true;

    public bool HasTexture(string name) => textures?.ContainsKey(name) == true || targets?.ContainsKey(name) == true;

    public bool HasMatrix(string name) => matrices?.ContainsKey(name) == true;

    public IEnumerable<KeyValuePair<string, float>> Floats => floats ?? Enumerable.Empty<KeyValuePair<string, float>>();

    public IEnumerable<KeyValuePair<string, Color>> Colors => colors ?? Enumerable.Empty<KeyValuePair<string, Color>>();

    public IEnumerable<KeyValuePair<string, Vector4>> Vectors => vectors ?? Enumerable.Empty<KeyValuePair<string, Vector4>>();

    public IEnumerable<KeyValuePair<string, Texture2D?>> Textures => textures ?? Enumerable.Empty<KeyValuePair<string, Texture2D?>>();

    public IEnumerable<KeyValuePair<string, RenderTexture?>> RenderTextures => targets ?? Enumerable.Empty<KeyValuePair<string, RenderTexture?>>();

    public IEnumerable<KeyValuePair<string, Matrix4x4>> Matrices => matrices ?? Enumerable.Empty<KeyValuePair<string, Matrix4x4>>();

    public void Clear()
    {
        floats?.Clear();
        colors?.Clear();
        vectors?.Clear();
        textures?.Clear();
        targets?.Clear();
        matrices?.Clear();
        Version++;
    }

    public void CopyFrom(ShaderParameters other)
    {
        Clear();
        foreach (var kv in other.Floats) SetFloat(kv.Key, kv.Value);
        foreach (var kv in other.Colors) SetColor(kv.Key, kv.Value);
        foreach (var kv in other.Vectors) SetVector(kv.Key, kv.Value);
        foreach (var kv in other.Textures) SetTexture(kv.Key, kv.Value);
        foreach (var kv in other.RenderTextures) SetTexture(kv.Key, kv.Value);
        foreach (var kv in other.Matrices) SetMatrix(kv.Key, kv.Value);
    }

    private void Set<T>(ref Dictionary<string, T>? dict, string name, T value)
    {
        dict ??= new Dictionary<string, T>(StringComparer.Ordinal);
        dict[name] = value;
        Version++;
    }
}

/// <summary>
/// A shader by name with its parameters. Renderers share a material; per-renderer values go into a
/// <see cref="MaterialPropertyBlock"/>, which wins over the material's own values.
/// </summary>
public sealed class Material : EngineObject
{
    public Material(string shaderName)
    {
        ShaderName = shaderName;
        Name = shaderName;
        Parameters = new ShaderParameters();
    }

    public Material(Material source) : this(source.ShaderName)
    {
        Name = source.Name;
        Parameters.CopyFrom(source.Parameters);
    }

    /// <summary>The backend's shader program name (for example "Sprites/Default").</summary>
    public string ShaderName { get; set; }

    public ShaderParameters Parameters { get; }

    public void SetFloat(string name, float value) => Parameters.SetFloat(name, value);

    public void SetInt(string name, int value) => Parameters.SetInt(name, value);

    public void SetColor(string name, Color value) => Parameters.SetColor(name, value);

    public void SetVector(string name, Vector4 value) => Parameters.SetVector(name, value);

    public void SetTexture(string name, Texture2D? value) => Parameters.SetTexture(name, value);

    public void SetTexture(string name, RenderTexture? value) => Parameters.SetTexture(name, value);

    public void SetMatrix(string name, Matrix4x4 value) => Parameters.SetMatrix(name, value);

    public float GetFloat(string name) => Parameters.GetFloat(name);

    public Color GetColor(string name) => Parameters.GetColor(name);

    public Vector4 GetVector(string name) => Parameters.GetVector(name);

    public Texture2D? GetTexture(string name) => Parameters.GetTexture(name);

    public bool HasProperty(string name) => Parameters.HasFloat(name) || Parameters.HasColor(name) || Parameters.HasVector(name) || Parameters.HasTexture(name) || Parameters.HasMatrix(name);

    /// <summary>The material of plain sprites.</summary>
    public const string DefaultSpriteShader = ShaderNames.Default;
}

/// <summary>
/// The shaders the backends know, by the name a <see cref="Material"/> carries. Each lists the parameters it reads;
/// a parameter set neither in the renderer's block nor in the material takes the default given here. A block's
/// "_MainTex" replaces the sprite's texture (a material's does not: the sprite wins over a shared material). Every
/// sprite shader multiplies by the 2D global light's tint on lit layers and honours sprite masks.
/// </summary>
public static class ShaderNames
{
    /// <summary>Texture × vertex colour.</summary>
    public const string Default = "Sprites/Default";

    /// <summary>Texture × vertex colour × "_Tint" (colour, white).</summary>
    public const string Tint = "Sprites/Tint";

    /// <summary>
    /// A lamp's glow or a lit window: the lit picture blends towards the picture in "_LightColor" (colour, white) by
    /// "_BlendValue" (0..1, 0), a part the night does not darken; alpha × "_LightToggle" (0..1, 1) fades it in and out.
    /// </summary>
    public const string LampLight = "Sprites/LampLight";

    /// <summary>
    /// "_MainTex" × "_Color_MainTex" (white), and inside a soft-edged circle of radius "_MaskSize" (0) around
    /// "_MaskPos" (x, y of the renderer's local units) "_NewTex" × "_Color_NewTex" (white) instead. "_PaperSize" (0)
    /// repeats the main (x, y) and new (z, w) pictures at that size in local units from the local origin (their
    /// textures wrap); 0 stretches them over the quad.
    /// </summary>
    public const string Reveal = "Sprites/Reveal";

    /// <summary>
    /// A liquid filled to "_ClipThreshold" (0 empty .. 1 full, 1) of the renderer's height in its own local space
    /// (it tilts with the container): pixels above the level are cut. Colour: texture × "_Tint" (white, its rgb);
    /// alpha: texture × the vertex colour's alpha (containers set the sprite's colour to the tint as well, which must
    /// not count twice).
    /// </summary>
    public const string Liquid = "Sprites/Liquid";

    /// <summary>
    /// "_MainTex" at "_BaseOpacity" (1), "_OverlayTex" (a painted layer of the same size, transparent) over it at
    /// "_OverlayOpacity" (1), then "_BorderTex" (transparent) at "_BorderOpacity" (0). The layer and the border cover
    /// the renderer's own rectangle in its local space, so a sprite packed into an atlas shows all of its layer.
    /// </summary>
    public const string Overlay = "Sprites/Overlay";

    /// <summary>
    /// The paint pass of a drawing surface, for <see cref="Graphics.Blit(RenderTexture, RenderTexture, Material?)"/>:
    /// copies the source (the painted buffer) and stamps "_BrushTex" × "_BrushColor" at "_BrushOpacity", or with
    /// "_UseEraser" 1 clears under the stamp. See docs/engine.md for the mapping of "_BrushPosition",
    /// "_SpriteBounds", "_TRSMatrix" and "_BrushRotation".
    /// </summary>
    public const string Paint = "Hidden/Paint";

    /// <summary>A plain copy (what a blit without a material uses).</summary>
    public const string BlitCopy = "Hidden/BlitCopy";

    /// <summary>Writes sprite-mask quads into the pass's mask picture (used by the backends for <see cref="DrawItem.IsMask"/> quads).</summary>
    public const string SpriteMask = "Hidden/SpriteMask";

    /// <summary>
    /// A picture that slides through its own rectangle and wraps round (a rope winding, a belt running): texture ×
    /// vertex colour, sampled "_Offset" (vector, 0; x and y in shares of the picture, positive moves it right and up)
    /// further along. For sprites drawn whole (simple draw mode), in the renderer's local space.
    /// </summary>
    public const string Scroll = "Sprites/Scroll";

    /// <summary>Shaders that work in the renderer's local space and so need the quad's <see cref="DrawItem.Frame"/>.</summary>
    public static bool UsesObjectFrame(string? shaderName) => shaderName is Reveal or Liquid or Scroll or Overlay;
}

/// <summary>Per-renderer shader values laid over the renderer's material.</summary>
public sealed class MaterialPropertyBlock : ShaderParameters
{
}
