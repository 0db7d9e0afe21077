using Roomcraft.Engine;

namespace Roomcraft.Plugin;

/// <summary>The plugin's entry point for dialogs and popups.</summary>
public sealed class UIManager
{
    /// <summary>The packaged popup that asks for consent and links the privacy policy.</summary>
    public const string ConsentPopupResource = "Consent PrivacyPolicy";

    /// <summary>
    /// Opens the consent and privacy popup with a completion action. Until the popup exists (it comes with the
    /// screens) the request is logged and the action runs at once, so nothing waits on it.
    /// </summary>
    public void showConsentDialog(Action? action)
    {
        Log.Info($"Consent popup '{ConsentPopupResource}' requested; it is not built yet, continuing at once.");
        action?.Invoke();
    }
}
