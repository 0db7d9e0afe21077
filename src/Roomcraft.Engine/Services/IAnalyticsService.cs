namespace Roomcraft.Engine.Services;

/// <summary>One parameter of an analytics event: a name and a string, 64-bit integer or double value.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value);

/// <summary>Where the game's analytics events go.</summary>
public interface IAnalyticsService
{
    /// <summary>Records one event with its parameters in order. Never throws: analytics must not break the game.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
