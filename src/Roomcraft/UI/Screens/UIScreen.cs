using Roomcraft.Engine;

namespace Roomcraft.UI.Screens;

/// <summary>A full-screen panel shown over the scene, one at a time, through the <see cref="ScreenManager"/>.</summary>
public abstract class UIScreen : Behaviour
{
    /// <summary>Once, right after the screen is made.</summary>
    public abstract void Init();

    /// <summary>Every frame while the screen is current.</summary>
    public abstract void UIUpdate();

    /// <summary>The screen became current, replacing <paramref name="prev"/> (or none).</summary>
    public abstract void OnEnter(UIScreen? prev);

    /// <summary>The screen stops being current; by default it goes away.</summary>
    public virtual void OnExit(UIScreen? exit) => Destroy(SceneObject);

    /// <summary>A back press while the screen is current; by default it closes and uses the press up.</summary>
    public virtual bool OnBack()
    {
        ScreenManager.SetScreen(null);
        return true;
    }
}
