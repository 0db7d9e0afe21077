using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.UI.Screens;

/// <summary>The photo viewer: a photo taken in a room, large over the dimmed scene, with a button that closes it.</summary>
public sealed class PhotoWindowScreen : UIScreen
{
    /// <summary>The animator state played when the window opens.</summary>
    public const string OpenState = "anim0";

    /// <summary>The image that shows the photo.</summary>
    public Image? photo;

    public Animator? animator;

    /// <summary>The buttons that close the window (the cross and the dimmed backdrop).</summary>
    public List<Button> closeButtons = new();

    public override void Init()
    {
        foreach (var button in closeButtons)
            if (button != null) button.OnClick.AddListener(ExitScreen);
    }

    public override void UIUpdate()
    {
    }

    public override void OnEnter(UIScreen? prev)
    {
        if (animator != null) animator.Play(OpenState);
    }

    /// <summary>Puts the sprite into the photo image.</summary>
    public void SetPhoto(Sprite? sprite)
    {
        if (photo != null) photo.Sprite = sprite;
    }

    /// <summary>Closes the window, as the back key does.</summary>
    public void ExitScreen() => OnBack();
}
