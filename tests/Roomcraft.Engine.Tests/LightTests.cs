/*
 * Checks how a global 2D light colours draw items. Each test builds a headless host, adds a
 * camera, light and sprites, then steps the host and reads LightTint from the items of the first
 * camera pass, where null means unlit. The sorting layers are static state, so the constructor
 * defines them before each test and Dispose puts back the lone "Default" layer.
 */
using System.Numerics;
using Roomcraft.Engine;
using static Roomcraft.Engine.Tests.MaterialTests;
using static Roomcraft.Engine.Tests.RenderKit;

namespace Roomcraft.Engine.Tests;

/// <summary>
/// Classes in one xUnit collection don't run in parallel with each other, which matters because the
/// layer list is shared by the whole process.
/// </summary>
[Collection(SortingLayerCollection.Name)]
public sealed class LightTests : IDisposable
{
    private static readonly Color Dusk = new(0.5f, 0.4f, 0.8f);

    public LightTests() => SortingLayers.Define("Default", "Layer_NoLighting", "Props");

    public void Dispose() => SortingLayers.Define("Default");

    [Theory]
    [InlineData("Default", null, true)]
    [InlineData("Layer_NoLighting", null, false)]
    [InlineData("Props", null, false)]
    [InlineData("Props", "Default,Props", true)]
    [InlineData("Default", "Props", false)]
    public void TheGlobalLightTintsTheQuadsOfItsTargetLayersOnly(string layer, string? targets, bool lit)
    {
        using var host = new HeadlessHost();
        AddCamera();
        var light = new SceneObject("light").AddComponent<GlobalLight2D>();
        light.Color = Dusk;
        // With null the light keeps its initial targets, which cover "Default" but neither
        // "Layer_NoLighting" nor "Props", as the first three cases show.
        if (targets != null) light.TargetSortingLayers = targets.Split(',');
        var sprite = AddSprite("sprite", layer: layer);
        host.Step();

        var item = ItemOf(host.Frame.Passes[0].Items, sprite);
        Assert.Equal(lit ? Dusk : null, item.LightTint);
    }

    [Fact]
    public void IntensityScalesTheTint_AndADisabledLightLeavesEverythingUnlit()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var light = new SceneObject("light").AddComponent<GlobalLight2D>();
        light.Color = Dusk;
        light.Intensity = 0.5f;
        var sprite = AddSprite("sprite");
        host.Step();
        // Each channel of Dusk is halved: 0.5, 0.4, 0.8 become 0.25, 0.2, 0.4. Halving a float
        // here is exact, so the comparison needs no tolerance.
        Assert.Equal(new Color(0.25f, 0.2f, 0.4f), ItemOf(host.Frame.Passes[0].Items, sprite).LightTint);

        light.Enabled = false;
        host.Step();
        Assert.Null(ItemOf(host.Frame.Passes[0].Items, sprite).LightTint);
    }

    [Fact]
    public void ASortingGroupOnTheUnlitLayerTakesItsMembersOutOfTheLight()
    {
        using var host = new HeadlessHost();
        AddCamera();
        new SceneObject("light").AddComponent<GlobalLight2D>().Color = Dusk;
        var group = AddGroup("in the palette", layer: "Layer_NoLighting");
        // The member's own layer is a lit one; the group's layer must override it.
        var member = AddSprite("member", layer: "Default", parent: group.Transform);
        var loose = AddSprite("loose", layer: "Default");
        host.Step();
        var items = host.Frame.Passes[0].Items;
        Assert.Null(ItemOf(items, member).LightTint);
        Assert.Equal(Dusk, ItemOf(items, loose).LightTint);

        group.SortingLayerName = "Default"; // dropped back into the room
        host.Step();
        Assert.Equal(Dusk, ItemOf(host.Frame.Passes[0].Items, member).LightTint);
    }

    [Fact]
    public void TheLightEnabledLastWinsALayer_AndCameraSpaceAdditionsStayUnlit()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var day = new SceneObject("day").AddComponent<GlobalLight2D>();
        day.Color = Color.White;
        var night = new SceneObject("night").AddComponent<GlobalLight2D>();
        night.Color = Dusk;
        var sprite = AddSprite("sprite");
        // ItemOf compares sources by reference; the two "canvas" literals match because C# interns
        // equal string literals.
        host.Render.CameraPassBuilt += (_, pass, _) => pass.Items.Add(new DrawItem { Clip = -1, Color = Color.White, Source = "canvas" });
        host.Step();
        var items = host.Frame.Passes[0].Items;
        Assert.Equal(Dusk, ItemOf(items, sprite).LightTint);
        Assert.Null(ItemOf(items, "canvas").LightTint);
        Assert.True(host.Log.Contains(LogLevel.Warning, "More than one global light"));

        night.Enabled = false;
        host.Step();
        // Day gets the layer back without being enabled again. Its white tint is still a tint,
        // distinct from the null of an unlit item.
        Assert.Equal(Color.White, ItemOf(host.Frame.Passes[0].Items, sprite).LightTint);
        Assert.Equal(Color.White, host.Engine.Service<Lighting2D>().TintOf("Default"));
    }
}
