using Roomcraft.Core;

namespace Roomcraft.Tests.Architecture;

/// <summary>
/// The core is built before and below the features: an object family, the characters or a creator plug into it by
/// overriding its virtual members and implementing its small interfaces, never by the core naming them. The entity
/// model also stays clear of the screens and the plugin, apart from the analytics it reports interactions to.
/// </summary>
public sealed class LayeringTests
{
    private static readonly string[] Features =
        ["Roomcraft.Objects", "Roomcraft.Characters", "Roomcraft.RoomCreator", "Roomcraft.CharacterCreator"];

    private static readonly string[] Services = ["Roomcraft.UI", "Roomcraft.Plugin"];

    private static readonly string[] EntityModel = ["Roomcraft.Core.Entities", "Roomcraft.Core.Hover", "Roomcraft.Core.Rooms"];

    public static TheoryData<string, string[], string[]> Rules => new()
    {
        { "Roomcraft.Core", Features, [] },
        { "Roomcraft.Core.Entities", Services, ["Roomcraft.Plugin.Analytics"] },
        { "Roomcraft.Core.Hover", Services, ["Roomcraft.Plugin.Analytics"] },
        { "Roomcraft.Core.Rooms", Services, [] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void ANamespaceOfTheCore_NamesNothingOfTheLayersAboveIt(string scope, string[] forbidden, string[] allowed)
    {
        var offences = typeof(GameManager).Assembly.GetTypes()
            .Where(t => InNamespace(TypeReferences.Outermost(t).Namespace, scope))
            .SelectMany(t => TypeReferences.Of(t).Select(r => (user: TypeReferences.Outermost(t), used: r)))
            .Where(p => forbidden.Any(f => InNamespace(p.used.Namespace, f)) && !allowed.Any(a => InNamespace(p.used.Namespace, a)))
            .Select(p => $"{p.user.FullName} names {p.used.FullName}")
            .Distinct()
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.True(offences.Count == 0, "The core names a layer above it:\n" + string.Join("\n", offences));
    }

    [Fact]
    public void TheRuleSeesReferencesInMethodBodies()
    {
        // The check must read the IL: a type test inside a method names its type nowhere in the signatures.
        var found = TypeReferences.Of(typeof(Probe)).ToHashSet();
        Assert.Contains(typeof(Uri), found);
        Assert.Contains(typeof(System.Text.StringBuilder), found);
    }

    private static bool InNamespace(string? ns, string scope) =>
        ns != null && (ns == scope || ns.StartsWith(scope + ".", StringComparison.Ordinal));

    private static class Probe
    {
        public static bool IsUri(object o) => o is Uri;

        public static string Build() => new System.Text.StringBuilder().Append('x').ToString();
    }
}
