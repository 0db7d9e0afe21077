/*
 * Mirrors the state of the engine's ads service on screen and keeps no advert state of its own.
 * Create builds a canvas with a banner bar and a full-screen card, hands both to the component and
 * refreshes once; after that LateUpdate polls the service every frame. Showing, hiding and timing
 * are therefore decided in the service, and changes made to the panels here last only until the
 * next refresh.
 */
using System.Globalization;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;
using Roomcraft.Engine.UI;

namespace Roomcraft.Plugin.Ads;

/// <summary>
/// Draws the placeholder adverts of the ads demo: the banner as a bar at the bottom of the screen while it is asked
/// to show, and the interstitial as a full-screen card with its countdown while it shows. Both take the touches they
/// cover, as real adverts do.
/// </summary>
public sealed class DemoAdOverlay : Behaviour
{
    private const int SortingOrder = 200;

    /// <summary>
    /// Filled in by Create; Refresh skips whichever of the three is null.
    /// </summary>
    [NonSerializedField] public Image? banner;
    [NonSerializedField] public Image? card;
    [NonSerializedField] public Text? countdown;

    public static DemoAdOverlay Create()
    {
        var canvas = CodeUI.Overlay(nameof(DemoAdOverlay), SortingOrder);
        var overlay = canvas.SceneObject.AddComponent<DemoAdOverlay>();
        var root = canvas.Transform;

        var bar = CodeUI.Panel("Banner", root, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 150f), new Color(0.2f, 0.2f, 0.25f, 0.92f));
        // With the pivot on the bottom edge, a change of height grows the bar upwards from the
        // screen's bottom.
        bar.RectTransform.Pivot = new Vector2(0.5f, 0f);
        CodeUI.Label("Label", bar.Transform, "Banner advert (demo)", 48f, new Color(1f, 1f, 1f, 0.85f));
        overlay.banner = bar;

        var full = CodeUI.Panel("Interstitial", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.12f, 0.14f, 0.22f, 1f));
        var title = CodeUI.Label("Title", full.Transform, "Advert (demo)", 110f, Color.White);
        // The title keeps the upper half of the card and the countdown, below, the lower half.
        title.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        overlay.countdown = CodeUI.Label("Countdown", full.Transform, "", 70f, new Color(1f, 0.85f, 0.3f));
        overlay.countdown.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        overlay.card = full;

        // Sets visibility and banner height from the service at once, without waiting for the
        // first LateUpdate.
        overlay.Refresh();
        return overlay;
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var ads = GameEngine.Current.Service<PlatformServices>().Ads;
        // The pattern covers both states before the && applies, so a loaded banner also needs
        // BannerVisible.
        bool bannerShown = ads.BannerState is AdState.Loaded or AdState.Showing && ads.BannerVisible;
        if (banner != null)
        {
            if (banner.SceneObject.ActiveSelf != bannerShown) banner.SceneObject.SetActive(bannerShown);
            // At least 1, even when the service reports a height of 0.
            float height = Math.Max(ads.BannerHeightPixels, 1f);
            if (banner.RectTransform.SizeDelta.Y != height) banner.RectTransform.SizeDelta = new Vector2(0f, height);
        }
        bool interstitial = ads.InterstitialState == AdState.Showing;
        if (card != null && card.SceneObject.ActiveSelf != interstitial) card.SceneObject.SetActive(interstitial);
        if (interstitial && countdown != null)
        {
            // Rounded up: 4.2 seconds left reads "5 s", and 0 appears only once no time remains.
            int left = (int)MathF.Ceiling(ads.InterstitialRemainingSeconds);
            string text = "Closes in " + left.ToString(CultureInfo.InvariantCulture) + " s";
            if (countdown.Value != text) countdown.Value = text;
        }
    }
}
