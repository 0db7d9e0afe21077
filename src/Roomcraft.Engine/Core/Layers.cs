namespace Roomcraft.Engine;

/// <summary>Object layers by name (up to 32), used by collider queries, cameras and the UI.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Everything = ~0;

    private static readonly object Gate = new();
    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>The index of a named layer; a new name takes the next free index from 8 on.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return Default;
        lock (Gate)
        {
            for (int i = 0; i < 32; i++)
                if (Names[i] == name) return i;
            for (int i = 8; i < 32; i++)
            {
                if (Names[i] == null)
                {
                    Names[i] = name;
                    return i;
                }
            }
        }
        Log.Error($"No free layer for '{name}'; using Default.");
        return Default;
    }

    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer > 31) return "";
        lock (Gate) return Names[layer] ?? "";
    }

    /// <summary>A mask of the named layers.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= 1 << NameToLayer(n);
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
