using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.Objects.Clocks;

/// <summary>
/// A digital clock label on a twelve-hour face ("09 : 05"); the colon blinks: every 0.75 s it shows the time with the
/// colon and without it in turn. Noon and midnight read 12.
/// </summary>
public class TimeClock : Behaviour
{
    public const float FirstUpdate = 1f;
    public const float UpdateEvery = 0.75f;

    public Text? label;

    [NonSerializedField] public bool blink;

    protected override void Start() => InvokeRepeating(Spawn, FirstUpdate, UpdateEvery);

    public void Spawn()
    {
        if (label != null) label.Value = getTime();
    }

    /// <summary>The time to show now; each call flips the blink.</summary>
    public string getTime()
    {
        var now = Clock.Now;
        int hour = now.Hour % 12;
        if (hour == 0) hour = 12;
        string text = dualNumber(hour) + (blink ? "   " : " : ") + dualNumber(now.Minute);
        blink = !blink;
        return text;
    }

    /// <summary>Two digits: a "0" in front of values below 10.</summary>
    public static string dualNumber(int value) => value < 10 ? "0" + value : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
