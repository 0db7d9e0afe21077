using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Plugin.Localisation;

namespace Roomcraft.Core;

/// <summary>The question whether to leave the game, drawn over everything; its first button quits.</summary>
internal static class ExitDialog
{
    public const string Title = "Lumo";

    // The localisation table's keys and the texts shown without a table.
    public const string MessageKey = "exit_message";
    public const string YesKey = "yes";
    public const string NoKey = "no";
    public const string Message = "Do you want to exit?";
    public const string Yes = "Yes";
    public const string No = "No";

    private const int SortingOrder = 300;
    private const string ObjectName = "ExitDialog";

    public static void Show(Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var canvas = CodeUI.Overlay(ObjectName, SortingOrder);
        var root = canvas.Transform;
        // The shade takes every touch, so that the game cannot be played around the question.
        CodeUI.Panel("Shade", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        var box = CodeUI.Panel("Box", root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 520f), new Color(1f, 0.97f, 0.9f));
        var title = CodeUI.Label("Title", box.Transform, Title, 90f, new Color(0.95f, 0.45f, 0.2f));
        title.RectTransform.AnchorMin = new Vector2(0f, 0.68f);
        var message = CodeUI.Label("Message", box.Transform, LocalizationManager.Text(MessageKey, Message), 60f, new Color(0.25f, 0.25f, 0.35f));
        message.RectTransform.AnchorMin = new Vector2(0f, 0.38f);
        message.RectTransform.AnchorMax = new Vector2(1f, 0.68f);
        CodeUI.Button("Button 0", box.Transform, new Vector2(0.5f, 0f), new Vector2(-190f, 110f), new Vector2(300f, 120f),
            new Color(0.35f, 0.7f, 0.35f), LocalizationManager.Text(YesKey, Yes), () => Answer(canvas.SceneObject, 0));
        CodeUI.Button("Button 1", box.Transform, new Vector2(0.5f, 0f), new Vector2(190f, 110f), new Vector2(300f, 120f),
            new Color(0.85f, 0.35f, 0.35f), LocalizationManager.Text(NoKey, No), () => Answer(canvas.SceneObject, 1));
    }

    /// <summary>Closes an open question as its second button would; false when none is open.</summary>
    public static bool Close()
    {
        var open = SceneObject.Find(ObjectName);
        if (open == null || !open.IsAlive) return false;
        Answer(open, 1);
        return true;
    }

    private static void Answer(SceneObject dialog, int button)
    {
        EngineObject.Destroy(dialog);
        if (button == 0) Application.Quit();
    }
}
