using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>Tweens of UI values; the component is the target, so killing or completing by target reaches them.</summary>
public static class UITweens
{
    public static Tween TweenAnchorPos(this RectTransform r, Vector2 end, float duration)
        => Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration).SetTarget(r);

    public static Tween TweenAnchorPosX(this RectTransform r, float end, float duration)
        => Tweens.To(() => r.AnchoredPosition.X, x => r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y), end, duration).SetTarget(r);

    public static Tween TweenAnchorPosY(this RectTransform r, float end, float duration)
        => Tweens.To(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y), end, duration).SetTarget(r);

    public static Tween TweenSizeDelta(this RectTransform r, Vector2 end, float duration)
        => Tweens.To(() => r.SizeDelta, v => r.SizeDelta = v, end, duration).SetTarget(r);

    /// <summary>Tweens the colour of an image, raw image or text.</summary>
    public static Tween TweenColor(this Graphic g, Color end, float duration)
        => Tweens.To(() => g.Color, c => g.Color = c, end, duration).SetTarget(g);

    /// <summary>Tweens only the alpha of a graphic's colour.</summary>
    public static Tween TweenFade(this Graphic g, float alpha, float duration)
        => Tweens.ToAlpha(() => g.Color, c => g.Color = c, alpha, duration).SetTarget(g);

    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration)
        => Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);
}
