using System.Globalization;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Taps;

/// <summary>Reads the "state" a tap-state object, a door or a drawer saves: the decimal text of its state.</summary>
public static class SavedState
{
    /// <summary>
    /// Whether <paramref name="node"/> holds a state to restore: any number, or a text that is neither empty nor
    /// "false". A value that is present but no whole number (a text such as "open", a list) is logged and left out, so
    /// the object keeps the state it has.
    /// </summary>
    public static bool TryRead(JSONNode? node, string owner, out int state)
    {
        state = 0;
        if (!JSONNode.IsPresent(node)) return false;
        if (node.IsNumber)
        {
            double value = node.AsDouble;
            if (double.IsFinite(value) && value == Math.Floor(value) && value >= int.MinValue && value <= int.MaxValue)
            {
                state = (int)value;
                return true;
            }
        }
        else if (node.IsString && int.TryParse(node.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out state))
        {
            return true;
        }
        Log.Warning($"{owner}: saved state {node} is not a whole number; it keeps its state.");
        state = 0;
        return false;
    }

    /// <summary>The text a state is saved as ("1").</summary>
    public static string Write(int state) => state.ToString(CultureInfo.InvariantCulture);
}
