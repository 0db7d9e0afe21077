using System.Collections;
using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// The data-reset panel's component. A fresh installation is marked with the current data version at once; one
/// holding data saved under another version (or before the mark existed) is offered the reset.
/// </summary>
/// <remarks>
/// Place it beside the panel, not on the panel's own object: hiding the panel would stop the routine that hides
/// the reset animation again.
/// </remarks>
public sealed class GameUpdater : Behaviour
{
    public const string resetKey = "reset_key";
    public const string resetValue = "v17";
    public const string versionKey = "Version";

    /// <summary>Seconds the reset animation stays up.</summary>
    public const float ResetAnimSeconds = 10f;

    /// <summary>The version stored with a reset.</summary>
    public float newAvailableVersion;

    /// <summary>The data version read from the preferences on the first frame ("" when missing).</summary>
    [NonSerializedField] public string resetInfo = "";

    public SceneObject? resetPanel;

    public SceneObject? resetAnim;

    protected override void Start()
    {
        var prefs = GameEngine.Current.Prefs;
        if (StorageManager.IsStorageEmpty()) prefs.SetString(resetKey, resetValue);
        resetInfo = prefs.GetString(resetKey, "");
        if (resetPanel != null && !StorageManager.IsStorageEmpty() && resetInfo != resetValue)
        {
            Log.Info($"Stored data has version '{resetInfo}', not '{resetValue}': offering the reset.");
            resetPanel.SetActive(true);
        }
    }

    /// <summary>The panel's confirm button: erases the files at the top of the storage folder and marks the data current.</summary>
    public void ResetData()
    {
        if (resetAnim != null)
        {
            resetAnim.SetActive(true);
            StartRoutine(HideResetAnimLater(resetAnim));
        }
        StorageManager.EraseEverything();
        var prefs = GameEngine.Current.Prefs;
        prefs.SetString(resetKey, resetValue);
        prefs.SetFloat(versionKey, newAvailableVersion);
        if (resetPanel != null) resetPanel.SetActive(false);
    }

    /// <summary>The panel's dismiss button.</summary>
    public void CloseResetPanel()
    {
        if (resetPanel != null) resetPanel.SetActive(false);
    }

    private static IEnumerator HideResetAnimLater(SceneObject anim)
    {
        yield return new WaitForSeconds(ResetAnimSeconds);
        if (anim != null) anim.SetActive(false);
    }
}
