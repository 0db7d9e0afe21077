using System.Reflection;

namespace Roomcraft.Engine;

/// <summary>
/// Finds concrete types deriving from a base (component types, data-asset types) by short name or full name
/// across the loaded assemblies. Documents name types this way; a short name that two assemblies or namespaces
/// share is ambiguous and must be written in full.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Type baseType;
    private readonly object gate = new();
    private Dictionary<string, Type>? byFullName;
    private Dictionary<string, List<Type>>? byShortName;
    private int builtForVersion = -1;

    // Bumped by every assembly load. The load event must not take a lock: it fires while the runtime holds its own
    // loader lock, and a scan holding our lock may be waiting for that one (GetTypes loads dependencies).
    private static int assemblyVersion;

    static TypeRegistry()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref assemblyVersion);
    }

    public TypeRegistry(Type baseType)
    {
        // Types of assemblies loaded later (the game, plug-ins, a test assembly) are found too: the tables are rebuilt
        // when the set of loaded assemblies changed.
        this.baseType = baseType;
    }

    /// <summary>Every concrete component type (Transform excluded: every object has exactly one).</summary>
    public static TypeRegistry Components { get; } = new(typeof(Component));

    /// <summary>Every concrete data-asset type.</summary>
    public static TypeRegistry DataAssets { get; } = new(typeof(DataAsset));

    public Type BaseType => baseType;

    /// <summary>Resolves a short or full name; false with the reason (unknown or ambiguous) otherwise.</summary>
    public bool TryResolve(string? name, out Type? type, out string error)
    {
        type = null;
        error = "";
        if (string.IsNullOrWhiteSpace(name))
        {
            error = $"no {Describe()} type named";
            return false;
        }
        var (full, shortNames) = Tables();
        if (full.TryGetValue(name, out var t))
        {
            type = t;
            return true;
        }
        if (shortNames.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            error = $"{Describe()} type '{name}' is ambiguous: write one of {string.Join(", ", list.Select(x => x.FullName).Order(StringComparer.Ordinal))}";
            return false;
        }
        error = $"unknown {Describe()} type '{name}'";
        return false;
    }

    /// <summary>The name to write for a type: the short name when it is unique, else the full name.</summary>
    public string NameOf(Type type)
    {
        var (_, shortNames) = Tables();
        return shortNames.TryGetValue(type.Name, out var list) && list.Count == 1 ? type.Name : type.FullName ?? type.Name;
    }

    private string Describe() => baseType == typeof(Component) ? "component" : baseType == typeof(DataAsset) ? "data asset" : baseType.Name;

    private (Dictionary<string, Type>, Dictionary<string, List<Type>>) Tables()
    {
        lock (gate)
        {
            int version = Volatile.Read(ref assemblyVersion);
            if (byFullName != null && byShortName != null && builtForVersion == version) return (byFullName, byShortName);
            var full = new Dictionary<string, Type>(StringComparer.Ordinal);
            var shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic || !References(asm)) continue;
                Type?[] types;
                try
                {
                    types = asm.GetTypes();
                }
                catch (ReflectionTypeLoadException ex)
                {
                    types = ex.Types;
                }
                foreach (var t in types)
                {
                    if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !baseType.IsAssignableFrom(t) || t == typeof(Transform)) continue;
                    if (t.FullName == null) continue;
                    full[t.FullName] = t;
                    if (!shortNames.TryGetValue(t.Name, out var list)) shortNames[t.Name] = list = new List<Type>(1);
                    if (!list.Contains(t)) list.Add(t);
                }
            }
            byFullName = full;
            byShortName = shortNames;
            // Loads during the scan bump the version again, so a later call rescans and sees their types.
            builtForVersion = version;
            return (full, shortNames);
        }
    }

    // Only the engine and assemblies built on it can hold its types; skipping the rest keeps the scan short.
    private static bool References(Assembly asm)
    {
        var engine = typeof(Component).Assembly;
        if (asm == engine) return true;
        var engineName = engine.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == engineName) return true;
        return false;
    }
}
