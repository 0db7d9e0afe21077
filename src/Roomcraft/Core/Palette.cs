namespace Roomcraft.Core;

// The shown state shared by the palettes (which come with the characters and the room creator) and the sliding buttons.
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
