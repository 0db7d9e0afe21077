namespace Roomcraft.Characters.Palette;

// The palettes themselves come with the characters; the app controller and the screenshot button already slide by this state.
public class Palette
{
    /// <summary>The shown state of a palette or of a sliding button. The numbers are slide targets.</summary>
    public enum State
    {
        NA = -1,
        Hidden = 0,
        Visible = 1,
    }
}
