using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.UI.Widgets;

/// <summary>Fits its panel to the screen's safe area, on both axes or on one, whenever the safe area changes.</summary>
public sealed class ExtendedSafeArea : Behaviour
{
    public enum SafeAreaType { FullScreen = 0, Width = 1, Height = 2 }

    public SafeAreaType safeAreaType = SafeAreaType.FullScreen;

    [NonSerializedField] public RectTransform? _panel;
    [NonSerializedField] public Rect _lastSafeArea = new(0f, 0f, 0f, 0f);

    /// <summary>The screen's safe area; the platform's by default.</summary>
    public Func<Rect> SafeAreaSource { get; set; } = static () => Screen.SafeArea;

    /// <summary>The screen's size in the safe area's units; the platform's by default.</summary>
    public Func<Vector2> ScreenSizeSource { get; set; } = static () => new Vector2(Screen.Width, Screen.Height);

    protected override void OnCreate()
    {
        _panel = GetComponent<RectTransform>();
        if (_panel == null)
        {
            Log.Error("RectTransform component is missing.");
            return;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_panel == null) return;
        // A window with no size (minimised, or not yet shown) has no safe area to fit: wait for one.
        var screen = ScreenSizeSource();
        if (screen.X <= 0f || screen.Y <= 0f) return;
        var area = SafeAreaSource();
        if (area == _lastSafeArea) return;
        _lastSafeArea = area;

        var min = new Vector2(area.X / screen.X, area.Y / screen.Y);
        var max = new Vector2((area.X + area.Width) / screen.X, (area.Y + area.Height) / screen.Y);
        var anchorMin = _panel.AnchorMin;
        var anchorMax = _panel.AnchorMax;
        if (safeAreaType != SafeAreaType.Height)
        {
            anchorMin.X = min.X;
            anchorMax.X = max.X;
        }
        if (safeAreaType != SafeAreaType.Width)
        {
            anchorMin.Y = min.Y;
            anchorMax.Y = max.Y;
        }
        _panel.AnchorMin = anchorMin;
        _panel.AnchorMax = anchorMax;
        Log.Info(string.Format("New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            Name, area.X, area.Y, area.Width, area.Height, screen.X, screen.Y));
    }
}
