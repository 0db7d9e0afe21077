using System.Numerics;
using System.Reflection;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using RlUniform = Raylib_cs.ShaderUniformDataType;

namespace Roomcraft.Engine.Raylib;

internal enum ParameterKind : byte { Float, Color, Vector, Texture, Matrix }

/// <summary>What an unset texture parameter samples.</summary>
/// <summary>What a shader samples for a texture parameter that is not set: white, transparent, or (for a
/// painted layer) the blit's own source, signalled to the shader by a flip value of −1.</summary>
internal enum TextureFallback : byte { White, Transparent, Source }

/// <summary>One named parameter a shader reads, with the value it takes when nobody set it.</summary>
internal sealed record ShaderParameter(string Name, ParameterKind Kind, Vector4 Default = default, TextureFallback Fallback = TextureFallback.White)
{
    public static ShaderParameter Float(string name, float value) => new(name, ParameterKind.Float, new Vector4(value, 0, 0, 0));

    public static ShaderParameter Color(string name, float r = 1, float g = 1, float b = 1, float a = 1) => new(name, ParameterKind.Color, new Vector4(r, g, b, a));

    public static ShaderParameter Vector(string name, float x = 0, float y = 0, float z = 0, float w = 0) => new(name, ParameterKind.Vector, new Vector4(x, y, z, w));

    public static ShaderParameter Texture(string name, TextureFallback fallback = TextureFallback.White) => new(name, ParameterKind.Texture, Fallback: fallback);

    public static ShaderParameter Matrix(string name) => new(name, ParameterKind.Matrix);
}

/// <summary>A compiled shader of the catalogue with its uniform locations and what was last uploaded to it.</summary>
internal sealed class ShaderProgram
{
    public ShaderProgram(string name, RlShader shader, ShaderParameter[] parameters, bool usesFrame)
    {
        Name = name;
        Shader = shader;
        UsesFrame = usesFrame;
        LightTint = Location("u_lightTint");
        MaskMode = Location("u_maskMode");
        MaskChannels = Location("u_maskChannels");
        MaskTexture = Location("u_maskTex");
        MainFlip = Location("u_mainFlipY");
        LocalX = Location("u_localX");
        LocalY = Location("u_localY");
        LocalBounds = Location("u_localBounds");
        MaskWrite = Location("u_maskWrite");
        Parameters = parameters;
        ParameterLocations = parameters.Select(p => Location(p.Name)).ToArray();
        FlipLocations = parameters.Select(p => p.Kind == ParameterKind.Texture ? Location(p.Name + "_FlipY") : -1).ToArray();
    }

    public string Name { get; }

    public RlShader Shader { get; }

    public bool UsesFrame { get; }

    public ShaderParameter[] Parameters { get; }

    public int[] ParameterLocations { get; }

    public int[] FlipLocations { get; }

    public readonly int LightTint, MaskMode, MaskChannels, MaskTexture, MainFlip, LocalX, LocalY, LocalBounds, MaskWrite;

    // What the program's uniforms hold now: uploads are skipped while these match.
    public ShaderParameters? UploadedMaterial;
    public int UploadedMaterialVersion = -1;
    public ShaderParameters? UploadedBlock;
    public int UploadedBlockVersion = -1;
    public Vector4 UploadedLightTint = new(-1);
    public int UploadedMaskMode = -1;
    public Vector4 UploadedMaskChannels = new(-1);
    public float UploadedMainFlip = -1;
    public ObjectFrame? UploadedFrame;

    /// <summary>Forgets what was uploaded (the program was used by something that bypasses the caches).</summary>
    public void Invalidate()
    {
        UploadedMaterial = null;
        UploadedBlock = null;
        UploadedMaterialVersion = UploadedBlockVersion = -1;
        UploadedLightTint = UploadedMaskChannels = new Vector4(-1);
        UploadedMaskMode = -1;
        UploadedMainFlip = -1;
        UploadedFrame = null;
    }

    private int Location(string uniform) => RL.GetShaderLocation(Shader, uniform);

    public void SetFloat(int location, float value)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, value, RlUniform.Float);
    }

    public void SetInt(int location, int value)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, value, RlUniform.Int);
    }

    public void SetVector(int location, Vector4 value)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, value, RlUniform.Vec4);
    }

    /// <summary>Uploads so that <c>m * v</c> in GLSL transforms like <c>Vector4.Transform(v, m)</c>.</summary>
    public void SetMatrix(int location, Matrix4x4 value)
    {
        if (location >= 0) RL.SetShaderValueMatrix(Shader, location, Matrix4x4.Transpose(value));
    }
}

/// <summary>
/// The backend's shader catalogue: GLSL 330 sources embedded in this assembly, one program per engine shader name
/// (<see cref="ShaderNames"/>), compiled on first use. An unknown name draws with the default sprite shader (logged
/// once per name); a program that fails to compile does the same.
/// </summary>
internal sealed class RaylibShaders : IDisposable
{
    private static readonly Dictionary<string, (string Fragment, ShaderParameter[] Parameters, bool Sprite)> Catalogue = new(StringComparer.Ordinal)
    {
        [ShaderNames.Default] = ("default", [], true),
        [ShaderNames.Tint] = ("tint", [ShaderParameter.Color("_Tint")], true),
        [ShaderNames.LampLight] = ("lamplight", [ShaderParameter.Color("_LightColor"), ShaderParameter.Float("_BlendValue", 0f), ShaderParameter.Float("_LightToggle", 1f)], true),
        [ShaderNames.Reveal] = ("reveal",
        [
            ShaderParameter.Texture("_NewTex"), ShaderParameter.Color("_Color_MainTex"), ShaderParameter.Color("_Color_NewTex"),
            ShaderParameter.Vector("_MaskPos"), ShaderParameter.Float("_MaskSize", 0f), ShaderParameter.Vector("_PaperSize"),
        ], true),
        [ShaderNames.Liquid] = ("liquid", [ShaderParameter.Float("_ClipThreshold", 1f), ShaderParameter.Color("_Tint")], true),
        [ShaderNames.Scroll] = ("scroll", [ShaderParameter.Vector("_Offset")], true),
        [ShaderNames.Overlay] = ("overlay",
        [
            ShaderParameter.Texture("_OverlayTex", TextureFallback.Transparent), ShaderParameter.Texture("_BorderTex", TextureFallback.Transparent),
            ShaderParameter.Float("_BaseOpacity", 1f), ShaderParameter.Float("_OverlayOpacity", 1f), ShaderParameter.Float("_BorderOpacity", 0f),
        ], true),
        [ShaderNames.Paint] = ("paint",
        [
            ShaderParameter.Texture("_BrushTex"), ShaderParameter.Color("_BrushColor"), ShaderParameter.Float("_BrushOpacity", 1f),
            ShaderParameter.Float("_BrushRotation", 0f), ShaderParameter.Matrix("_TRSMatrix"), ShaderParameter.Vector("_SpriteBounds", -0.5f, 0.5f),
            ShaderParameter.Vector("_BrushPosition"), ShaderParameter.Float("_UseEraser", 0f), ShaderParameter.Float("_BrushScale", 0f),
            ShaderParameter.Texture("_BufferTex", TextureFallback.Source),
        ], false),
        [ShaderNames.BlitCopy] = ("blitcopy", [], false),
        [ShaderNames.SpriteMask] = ("spritemask", [ShaderParameter.Float(SpriteMask.CutoffParameter, 0.2f)], false),
    };

    private readonly Dictionary<string, ShaderProgram?> programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private string? vertexSource;
    private string? commonSource;

    /// <summary>Names of the catalogue's shaders.</summary>
    public static IEnumerable<string> Names => Catalogue.Keys;

    /// <summary>The parameters a catalogue shader reads (empty for an unknown name).</summary>
    public static IReadOnlyList<ShaderParameter> ParametersOf(string name) => Catalogue.TryGetValue(name, out var e) ? e.Parameters : [];

    /// <summary>Programs that failed to compile so far.</summary>
    public IReadOnlyCollection<string> Failed => programs.Where(p => p.Value == null).Select(p => p.Key).ToArray();

    /// <summary>The program for a material's shader name (null: the default sprite shader).</summary>
    public ShaderProgram Get(string? name)
    {
        name ??= ShaderNames.Default;
        if (programs.TryGetValue(name, out var known) && known != null) return known;
        if (known == null && programs.ContainsKey(name)) return Get(ShaderNames.Default);
        if (!Catalogue.TryGetValue(name, out var entry))
        {
            if (reported.Add(name)) Log.Warning($"Shader '{name}' is not one the renderer knows; drawn with {ShaderNames.Default}.");
            return Get(ShaderNames.Default);
        }
        var program = Compile(name, entry.Fragment, entry.Parameters);
        programs[name] = program;
        if (program != null) return program;
        if (name == ShaderNames.Default) throw new InvalidOperationException("The default sprite shader does not compile on this GPU.");
        return Get(ShaderNames.Default);
    }

    private ShaderProgram? Compile(string name, string fragment, ShaderParameter[] parameters)
    {
        vertexSource ??= Source("sprite.vert.glsl");
        commonSource ??= Source("common.frag.glsl");
        string fs = commonSource + "\n#line 1\n" + Source(fragment + ".frag.glsl");
        var shader = RL.LoadShaderFromMemory(vertexSource, fs);
        // Raylib hands back its default shader when compiling or linking fails.
        if (shader.Id == 0 || shader.Id == Raylib_cs.Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' failed to compile or link; drawn with {ShaderNames.Default}.");
            return null;
        }
        return new ShaderProgram(name, shader, parameters, ShaderNames.UsesObjectFrame(name));
    }

    private static string Source(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Roomcraft.Shaders." + file)
            ?? throw new InvalidOperationException($"Shader source {file} is not embedded in the backend.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        foreach (var p in programs.Values)
            if (p != null) RL.UnloadShader(p.Shader);
        programs.Clear();
    }
}
