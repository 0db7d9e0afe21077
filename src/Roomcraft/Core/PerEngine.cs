using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// The game's run-wide state, kept once per engine. The engine is current per thread and tests run several
/// engines side by side, so what the game reaches through "static" singletons and events lives here instead of
/// in static fields: it starts fresh with every engine and goes away with it.
/// </summary>
internal sealed class PerEngine : EngineService
{
    private readonly Dictionary<Type, object> states = new();

    /// <summary>This engine's instance of a state class, made on first use.</summary>
    public static T State<T>() where T : class, new()
    {
        var owner = GameEngine.Current.Service<PerEngine>();
        if (owner.states.TryGetValue(typeof(T), out object? state)) return (T)state;
        var made = new T();
        owner.states[typeof(T)] = made;
        return made;
    }

    /// <summary>The state when the running engine has made it already; null without an engine or before first use.</summary>
    public static T? Existing<T>() where T : class
    {
        var owner = GameEngine.CurrentOrNull?.TryGetService<PerEngine>();
        return owner != null && owner.states.TryGetValue(typeof(T), out object? state) ? (T)state : null;
    }
}
