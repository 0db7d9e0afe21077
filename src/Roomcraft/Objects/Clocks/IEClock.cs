using System.Globalization;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.Objects.Clocks;

/// <summary>A digital clock label showing the device time as hours and two-digit minutes ("9:05"), updated every physics step.</summary>
public class IEClock : Behaviour
{
    public Text? timer;

    protected override void FixedUpdate()
    {
        if (timer != null) timer.Value = TimeText(Clock.Now);
    }

    /// <summary>The label's text for <paramref name="time"/>.</summary>
    public static string TimeText(DateTime time) =>
        time.Hour.ToString(CultureInfo.InvariantCulture) + ":" + time.Minute.ToString("00", CultureInfo.InvariantCulture);
}
