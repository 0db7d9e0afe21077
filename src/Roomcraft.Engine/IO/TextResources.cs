using System.Diagnostics.CodeAnalysis;

namespace Roomcraft.Engine;

/// <summary>
/// Texts packaged with the game under a name such as "Storage/CharacterPalette". A later registration of
/// the same name replaces the earlier one, so a pack can override a built-in text.
/// </summary>
public sealed class TextResources
{
    private readonly object gate = new();
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public int Count
    {
        get { lock (gate) return texts.Count; }
    }

    public void Register(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        lock (gate) texts[name] = text;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out string? text)
    {
        if (name is null)
        {
            text = null;
            return false;
        }
        lock (gate) return texts.TryGetValue(name, out text);
    }

    public void Clear()
    {
        lock (gate) texts.Clear();
    }
}
