/*
 * Loads the plugin asset from the game's packs and checks that its analytics module is linked but
 * not yet started.
 */
using Roomcraft.Plugin;
using Roomcraft.Plugin.Analytics;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Plugin;

public sealed class ShippedPluginTests
{
    [Fact]
    public void TheShippedPlugin_HasItsAnalyticsModule_NotReadyUntilItStarts()
    {
        using var house = new HouseFixture();

        var plugin = house.Packs.Load<PluginManager>("data/PluginManager");

        var module = Assert.IsType<AnalyticsManager>(plugin?.analyticsManager);
        Assert.False(module.IsReady);
        // Both paths must yield one shared instance.
        Assert.Same(module, house.Packs.Load<AnalyticsManager>("data/AnalyticsManager"));
    }
}
