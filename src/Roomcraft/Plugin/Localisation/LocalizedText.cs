using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.Plugin.Localisation;

/// <summary>Localises the text of its object when it starts; a key the table lacks keeps the text shown.</summary>
public sealed class LocalizedText : Behaviour
{
    /// <summary>The key in the localisation table.</summary>
    public string textId = "";

    [NonSerializedField] public Text? text;

    protected override void Start()
    {
        text = GetComponent<Text>();
        if (text == null || string.IsNullOrEmpty(textId)) return;
        text.Value = LocalizationManager.Text(textId, text.Value);
    }
}
