namespace Roomcraft.Engine;

/// <summary>GUIDs in the two text forms saves and asset catalogues use.</summary>
public static class GuidText
{
    /// <summary>A new GUID as 36 lower-case characters, 8-4-4-4-12 hex digits with hyphens.</summary>
    public static string New() => Guid.NewGuid().ToString("D");

    /// <summary>A new GUID as 32 lower-case hex digits, no hyphens.</summary>
    public static string NewCompact() => Guid.NewGuid().ToString("N");

    /// <summary>True for exactly 32 lower-case hex digits.</summary>
    public static bool IsCompact(string? text)
    {
        if (text is null || text.Length != 32) return false;
        foreach (char c in text)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
        }
        return true;
    }
}
