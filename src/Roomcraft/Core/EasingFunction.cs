using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>Easing curves as the (start, end, value) functions that eased moves take.</summary>
public static class EasingFunction
{
    public static readonly Func<float, float, float, float> Linear = Easing.GetFunction(EasingKind.Linear);

    /// <summary>The curve of a kind chosen in data.</summary>
    public static Func<float, float, float, float> Get(EasingKind kind) => Easing.GetFunction(kind);
}
