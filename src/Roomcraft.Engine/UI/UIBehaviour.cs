namespace Roomcraft.Engine.UI;

/// <summary>
/// Base of the UI components: a behaviour that also hears of changes to its rectangle and to the hierarchy
/// around it. The canvas system raises these hooks; components override the ones they care about.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>Enabled and active in the hierarchy.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>The size, pivot or anchors of this object's rectangle changed (also through a parent's).</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>This object moved to another parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>A child was added, removed or moved in the sibling order.</summary>
    protected internal virtual void OnTransformChildrenChanged() { }

    /// <summary>A canvas group above this object changed its interactable switch.</summary>
    protected internal virtual void OnCanvasGroupChanged() { }

    /// <summary>An animation wrote this component's values (the animator reports it through <see cref="NotifyAnimationApplied"/>).</summary>
    protected internal virtual void OnDidApplyAnimationProperties() { }

    /// <summary>Lets the UI components of <paramref name="obj"/> know that an animation changed their values.</summary>
    public static void NotifyAnimationApplied(SceneObject? obj)
    {
        if (!EngineObject.Alive(obj)) return;
        foreach (var c in obj.Components.ToArray())
            if (c is UIBehaviour ui && ui.IsActiveAndEnabled) Safe(ui, static u => u.OnDidApplyAnimationProperties());
    }

    /// <summary>Runs a hook, logging a failure instead of letting it stop the caller's walk.</summary>
    internal static void Safe<T>(T target, Action<T> hook) where T : Component
    {
        try
        {
            hook(target);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"UI callback of {target.GetType().Name} on '{target.Name}' failed");
        }
    }

    /// <summary>Calls <paramref name="hook"/> on every enabled UI component of <paramref name="obj"/>.</summary>
    internal static void Broadcast(SceneObject obj, Action<UIBehaviour> hook)
    {
        var comps = obj.Components;
        if (comps.Count <= 1) return; // only the Transform
        foreach (var c in comps.ToArray())
            if (c is UIBehaviour ui && ui.IsActiveAndEnabled) Safe(ui, hook);
    }
}
