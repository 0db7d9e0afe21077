/*
 * Covers materials from the renderer down to what a shader receives. Some tests step a headless
 * host and read the material, property block and local frame carried by the draw items; others
 * call the static resolvers of RaylibMaterials directly, with no frame drawn. Values are looked up
 * in the block first, then the material, then the shader's default. ItemOf at the end also serves
 * the light and mask tests through their static usings, so a change to it affects them.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.Raylib;
using static Roomcraft.Engine.Tests.RenderKit;

namespace Roomcraft.Engine.Tests;

public sealed class MaterialTests
{
    [Fact]
    public void APropertyBlockBelongsToItsRenderer_AndIsCopied_WhenSet()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var shared = new Material(ShaderNames.Tint);
        shared.SetColor("_Tint", Color.Red);
        var a = AddSprite("a");
        var b = AddSprite("b");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Tint", Color.Blue);
        a.SetPropertyBlock(block);
        block.SetColor("_Tint", Color.Green); // the caller's block is theirs: not seen until set again
        host.Step();

        var items = host.Frame.Passes[0].Items;
        var ia = ItemOf(items, a);
        var ib = ItemOf(items, b);
        // A block doesn't split off a new material: both items still point to the shared one, and
        // only the first carries extra properties.
        Assert.Same(shared, ia.Material);
        Assert.Same(shared, ib.Material);
        Assert.Equal(Color.Blue, ia.Properties!.GetColor("_Tint"));
        Assert.Null(ib.Properties);

        var read = new MaterialPropertyBlock();
        // GetPropertyBlock fills the block passed in, here a fresh one, so the blue can only have
        // come from the renderer.
        a.GetPropertyBlock(read);
        Assert.Equal(Color.Blue, read.GetColor("_Tint"));
        // Null removes the block altogether; the next frame's item has null Properties, not an
        // empty set.
        a.SetPropertyBlock(null);
        host.Step();
        Assert.Null(ItemOf(host.Frame.Passes[0].Items, a).Properties);
    }

    [Fact]
    public void ARenderersOwnMaterialIsACopy_AndASharedMaterialChangesEveryUser()
    {
        using var host = new HeadlessHost();
        var shared = new Material(ShaderNames.LampLight);
        shared.SetFloat("_LightToggle", 1f);
        var a = AddSprite("a");
        var b = AddSprite("b");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material is what makes the copy, and the renderer uses it from then on, so
        // SharedMaterial now returns the copy too. No frame has to be stepped for this.
        a.Material.SetFloat("_LightToggle", 0.25f);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Equal(ShaderNames.LampLight, a.SharedMaterial!.ShaderName);
        Assert.Equal(1f, shared.GetFloat("_LightToggle"));

        // This renderer never read Material, so it still holds the shared object and the write
        // goes straight into it.
        b.SharedMaterial.SetFloat("_LightToggle", 0f);
        Assert.Equal(0f, shared.GetFloat("_LightToggle"));
        // The copy keeps its own 0.25 while the shared value goes from 1 to 0.
        Assert.Equal(0.25f, a.SharedMaterial.GetFloat("_LightToggle"));
    }

    public static TheoryData<string, float?, float?, float> FloatCases => new()
    {
        // parameter, material value, block value, what the shader gets
        { "_ClipThreshold", null, null, 1f },   // the shader's default: full
        { "_ClipThreshold", 0.3f, null, 0.3f },
        { "_ClipThreshold", 0.3f, 0.7f, 0.7f }, // the block wins
        { "_ClipThreshold", null, 0f, 0f },     // a block's zero is a value, not "unset"
        { "_MaskSize", null, null, 0f },
        { "_LightToggle", null, null, 1f },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void ABlockValueWinsOverTheMaterial_AndUnsetValuesTakeTheShadersDefault(string name, float? onMaterial, float? onBlock, float expected)
    {
        // The parameter and the values are handed over separately, so "_LightToggle" resolves to
        // its default of 1 here although the Liquid shader doesn't declare it.
        var material = new Material(ShaderNames.Liquid);
        var block = new MaterialPropertyBlock();
        // Null means the value is never set, which differs from setting zero: the fourth case sets
        // 0 on the block and must get 0, not the default of 1.
        if (onMaterial is { } m) material.SetFloat(name, m);
        if (onBlock is { } b) block.SetFloat(name, b);
        var parameter = Parameter(name);
        Assert.Equal(expected, RaylibMaterials.ResolveFloat(parameter, material.Parameters, block));
    }

    [Fact]
    public void ColourAndVectorParametersTakeEitherKindOfValue()
    {
        var material = new Material(ShaderNames.Reveal);
        material.SetVector("_Color_NewTex", new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
        var block = new MaterialPropertyBlock();
        // The kinds are crossed on purpose: a colour is given for a position and, above, a vector
        // for a colour. The four components pass through in order and unclamped, as the 2 and 3
        // show.
        block.SetColor("_MaskPos", new Color(1, 2, 3, 0));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), RaylibMaterials.ResolveVector(Parameter("_Color_NewTex"), material.Parameters, block));
        Assert.Equal(new Vector4(1, 2, 3, 0), RaylibMaterials.ResolveVector(Parameter("_MaskPos"), material.Parameters, block));
        Assert.Equal(Vector4.One, RaylibMaterials.ResolveVector(Parameter("_Color_MainTex"), material.Parameters, block));
        // Both sources may be null; the parameter's default is then used.
        Assert.Equal(Matrix4x4.Identity, RaylibMaterials.ResolveMatrix(Parameter("_TRSMatrix"), null, null));
    }

    [Fact]
    public void ABlocksMainTextureReplacesTheSprites_AndAMaterialsDoesNot()
    {
        var paper = new Texture2D(2, 2);
        var target = new RenderTexture(8, 8);
        var block = new MaterialPropertyBlock();
        // An empty block gives no override, and neither does a null one at the end.
        Assert.False(RaylibMaterials.TryMainOverride(block, out _, out _));
        block.SetTexture("_MainTex", paper);
        Assert.True(RaylibMaterials.TryMainOverride(block, out var texture, out var rt));
        Assert.Same(paper, texture);
        Assert.Null(rt);
        block.SetTexture("_MainTex", target); // a render target replaces the texture under the same name
        // Only one of the two results is set at a time: setting the render target under the same
        // name must also clear the earlier texture.
        Assert.True(RaylibMaterials.TryMainOverride(block, out texture, out rt));
        Assert.Null(texture);
        Assert.Same(target, rt);
        Assert.False(RaylibMaterials.TryMainOverride(null, out _, out _));
    }

    [Fact]
    public void EveryEngineShaderNameIsInTheBackendsCatalogueWithTheParametersTheGameSets()
    {
        var names = RaylibShaders.Names.ToHashSet();
        // IsLiteral picks the constants, so a shader name added to ShaderNames without a matching
        // backend entry fails here.
        foreach (var field in typeof(ShaderNames).GetFields().Where(f => f.IsLiteral)) Assert.Contains((string)field.GetRawConstantValue()!, names);
        // The lists are compared in order and in full, so adding, removing or reordering a
        // parameter in the catalogue means changing the list here.
        string[] Declared(string shader) => RaylibShaders.ParametersOf(shader).Select(p => p.Name).ToArray();
        Assert.Equal(["_Tint"], Declared(ShaderNames.Tint));
        Assert.Equal(["_LightColor", "_BlendValue", "_LightToggle"], Declared(ShaderNames.LampLight));
        Assert.Equal(["_NewTex", "_Color_MainTex", "_Color_NewTex", "_MaskPos", "_MaskSize", "_PaperSize"], Declared(ShaderNames.Reveal));
        Assert.Equal(["_ClipThreshold", "_Tint"], Declared(ShaderNames.Liquid));
        Assert.Equal(["_OverlayTex", "_BorderTex", "_BaseOpacity", "_OverlayOpacity", "_BorderOpacity"], Declared(ShaderNames.Overlay));
        Assert.Equal(["_BrushTex", "_BrushColor", "_BrushOpacity", "_BrushRotation", "_TRSMatrix", "_SpriteBounds", "_BrushPosition", "_UseEraser", "_BrushScale", "_BufferTex"], Declared(ShaderNames.Paint));
    }

    [Fact]
    public void ALocalSpaceShaderGetsTheFrameThatMapsTargetPixelsToTheRenderersLocalUnits()
    {
        using var host = new HeadlessHost();
        AddCamera(size: 2f);
        var paper = AddSprite("paper"); // one unit square, pivot centred
        // Position, uneven scale and a 30 degree turn are combined so that a frame that ignores
        // any one of them misses the corners.
        paper.Transform.Position = new Vector3(1f, -0.5f, 0f);
        paper.Transform.LocalScale = new Vector3(3f, 2f, 1f);
        paper.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        paper.SharedMaterial = new Material(ShaderNames.Reveal);
        AddSprite("plain");
        host.Step();

        var pass = host.Frame.Passes[0];
        var item = ItemOf(pass.Items, paper);
        // Frame is a one-based index into pass.Frames, with 0 for items that need none; hence the
        // minus one below.
        Assert.Equal(0, pass.Items.Single(i => ((Renderer)i.Source!).Name == "plain").Frame);
        var frame = pass.Frames[item.Frame - 1];
        // The quad's opposite corners must map back to the unit square, from -0.5 to 0.5 around
        // the pivot, whatever the 3 by 2 scale made of them on screen.
        AssertNear(new Vector2(-0.5f, -0.5f), Vector2.Transform(item.P0, frame.TargetToLocal));
        AssertNear(new Vector2(0.5f, 0.5f), Vector2.Transform(item.P2, frame.TargetToLocal));
        // The bounds are in local units too, so the height stays 1 despite the vertical scale of
        // 2.
        Assert.Equal(-0.5f, frame.LocalBounds.Y, 3);
        Assert.Equal(1f, frame.LocalBounds.Height, 3);
    }

    /// <summary>The one quad a renderer made.</summary>
    internal static DrawItem ItemOf(List<DrawItem> items, object source) => items.Single(i => ReferenceEquals(i.Source, source));

    /// <summary>
    /// Takes the first match over all shaders in catalogue order. A name declared by several, such
    /// as "_Tint", gives the first one's parameter and default, and an unknown name throws.
    /// </summary>
    private static ShaderParameter Parameter(string name) =>
        RaylibShaders.Names.SelectMany(RaylibShaders.ParametersOf).First(p => p.Name == name);
}
