using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.Core;

/// <summary>Small builders for the few UI pieces the game makes in code (the exit question, the placeholder adverts).</summary>
internal static class CodeUI
{
    public const string FontPath = "fonts/fredoka";

    /// <summary>A persistent screen overlay drawn above the canvases of lower <paramref name="sortingOrder"/>.</summary>
    public static Canvas Overlay(string name, int sortingOrder)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>();
        root.SetActive(true);
        SceneObject.DontDestroyOnLoad(root);
        return canvas;
    }

    /// <summary>A child rectangle between two anchors, with a centred pivot.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta) =>
        RectTransform.CreateChild(name, parent, anchorMin, anchorMax, sizeDelta, position);

    /// <summary>A filled rectangle of one colour.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta, Color color)
    {
        var image = Rect(name, parent, anchorMin, anchorMax, position, sizeDelta).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A centred label filling its parent, in the game's font when a pack has it.</summary>
    public static Text Label(string name, Transform parent, string text, float size, Color color)
    {
        var label = Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.Font = GameEngine.Current.Service<AssetPacks>().Load<Font>(FontPath);
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        label.Value = text;
        return label;
    }

    /// <summary>A coloured button with a centred label.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string text, Action onClick)
    {
        var image = Panel(name, parent, anchor, anchor, position, size, color);
        var button = image.SceneObject.AddComponent<Button>();
        Label("Label", image.Transform, text, size.Y * 0.5f, Color.White);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
