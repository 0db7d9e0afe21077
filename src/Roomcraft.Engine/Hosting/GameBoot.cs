using System.Reflection;

namespace Roomcraft.Engine;

/// <summary>
/// The game's entry point. The app finds the first public implementation in the game assembly, makes one with its
/// parameterless constructor and calls <see cref="Boot"/> once the window is open; without one it shows a small
/// built-in scene.
/// </summary>
public interface IGameBoot
{
    void Boot(GameEngine engine, LaunchOptions options);
}

public static class GameBoot
{
    /// <summary>The game assembly's boot, or null when it has none (or the assembly is missing).</summary>
    public static IGameBoot? Find(string assemblyName)
    {
        Assembly assembly;
        try
        {
            assembly = Assembly.Load(assemblyName);
        }
        catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            Log.Warning($"Game assembly '{assemblyName}' could not be loaded: {ex.Message}");
            return null;
        }
        return Find(assembly);
    }

    public static IGameBoot? Find(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(t => t != null).ToArray()!;
        }
        var type = types
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IGameBoot).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .FirstOrDefault();
        return type == null ? null : (IGameBoot)Activator.CreateInstance(type)!;
    }
}
