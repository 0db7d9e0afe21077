/*
 * Checks UI tweens by stepping a headless-style engine by hand in fixed sixtieth-of-a-second
 * frames, so elapsed time depends on the step count and not on the clock.
 */
using System.Numerics;
using Roomcraft.Engine.UI;

namespace Roomcraft.Engine.Tests;

public sealed class UITweenTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rc-uitween-" + Guid.NewGuid().ToString("N"));
    private readonly GameEngine engine;

    public UITweenTests() => engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, LogToFile = false });

    public void Dispose()
    {
        // The engine goes first, so that it is shut down before its data folder is deleted; an
        // IOException from the delete does not fail the test.
        engine.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void UiValuesReachTheirEnds_AndTweensDieWithTheirTarget()
    {
        var o = new SceneObject("Panel");
        var rect = o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        var group = o.AddComponent<CanvasGroup>();
        rect.TweenAnchorPos(new Vector2(100, -50), 0.5f).SetEase(Ease.Linear);
        rect.TweenSizeDelta(new Vector2(300, 200), 0.5f).SetEase(Ease.Linear);
        image.TweenFade(0.25f, 0.5f).SetEase(Ease.Linear);
        group.TweenFade(0f, 0.5f).SetEase(Ease.Linear);

        // 15 steps of 1/60 s make 0.25 s, half of each tween; linear easing puts X near 50, and
        // the range leaves room for frame rounding.
        for (int i = 0; i < 15; i++) engine.Step(1f / 60f);
        Assert.InRange(rect.AnchoredPosition.X, 45f, 55f); // half way at a quarter second
        // 30 more steps bring the total to 0.75 s, past the 0.5 s duration, so the end values can
        // be compared.
        for (int i = 0; i < 30; i++) engine.Step(1f / 60f);

        Assert.Equal(new Vector2(100, -50), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300, 200), rect.SizeDelta);
        Assert.Equal(0.25f, image.Color.A, 3);
        Assert.Equal(0f, group.Alpha, 3);

        var moving = rect.TweenAnchorPosX(500f, 1f);
        EngineObject.Destroy(o);
        // The tween had a full second to run, so one frame cannot have finished it: only the loss
        // of its target explains its being inactive.
        engine.Step(1f / 60f);
        Assert.False(moving.IsActive);
    }
}
