using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Doors;

/// <summary>
/// The compartment steps of a door or drawer: closed, a compartment and everything in it stop taking touches and drops
/// (so nothing lands in it either, not even from a wall above); a basket standing in a compartment also shrinks its
/// content out of sight. Open brings it all back.
/// </summary>
/// <remarks>
/// A shrunk basket's things are hidden by switching their pictures off, not by deactivating them: a container does not
/// save what is inactive, so things left in a closed cupboard would be lost when the room is left. Once they are out of
/// sight the content is at its full size again, so that the places they are saved at are the places they stand at.
/// </remarks>
public sealed class DoorCompartments
{
    /// <summary>Seconds a basket's content takes to shrink or grow back.</summary>
    public const float ContentTweenSeconds = 0.3f;

    /// <summary>The scale a basket's content shrinks to before it goes out of sight.</summary>
    public static readonly Vector3 ShrunkContent = new(0.75f, 0.5f, 1f);

    // The pictures each basket's shrinking switched off, to switch on again (and no others) when it grows back.
    private readonly Dictionary<IOBasket, List<Renderer>> hidden = new(ReferenceEqualityComparer.Instance);

    /// <summary>The close step of one compartment; <paramref name="animate"/> false shrinks a basket's content at once.</summary>
    public void Close(SceneObject compartment, bool animate)
    {
        ArgumentNullException.ThrowIfNull(compartment);
        SwitchOwnCollider(compartment, false);
        var objects = ActiveObjects(compartment, null);
        var basket = compartment.GetComponent<IOBasket>();
        if (basket != null)
        {
            basket.ToggleAllColliders(false);
            var content = basket.Slot;
            objects = ActiveObjects(content.SceneObject, basket);
            var shrinking = objects;
            Tweens.Kill(content);
            if (animate)
            {
                content.TweenScale(ShrunkContent, ContentTweenSeconds).OnComplete(() =>
                {
                    Hide(basket, shrinking);
                    content.LocalScale = Vector3.One;
                });
            }
            else
            {
                Hide(basket, shrinking);
                content.LocalScale = Vector3.One;
            }
        }
        foreach (var obj in objects) obj.ToggleAllColliders(false);
    }

    /// <summary>The open step of one compartment; <paramref name="animate"/> false grows a basket's content back at once.</summary>
    public void Open(SceneObject compartment, bool animate)
    {
        ArgumentNullException.ThrowIfNull(compartment);
        SwitchOwnCollider(compartment, true);
        var objects = ActiveObjects(compartment, null);
        var basket = compartment.GetComponent<IOBasket>();
        if (basket != null)
        {
            basket.ToggleAllColliders(true);
            var content = basket.Slot;
            objects = ActiveObjects(content.SceneObject, basket);
            Tweens.Kill(content);
            bool wasHidden = Show(basket);
            if (animate && wasHidden)
            {
                // It grows back from where it went out of sight.
                content.LocalScale = ShrunkContent;
                content.TweenScale(Vector3.One, ContentTweenSeconds);
            }
            else if (animate)
            {
                content.TweenScale(Vector3.One, ContentTweenSeconds);
            }
            else
            {
                content.LocalScale = Vector3.One;
            }
        }
        foreach (var obj in objects) obj.ToggleAllColliders(true);
    }

    /// <summary>Whether the basket's content is out of sight.</summary>
    public bool IsHidden(IOBasket basket) => hidden.ContainsKey(basket);

    private static void SwitchOwnCollider(SceneObject compartment, bool on)
    {
        var own = compartment.GetComponent<Collider2D>();
        if (own != null) own.Enabled = on;
    }

    private static List<IObject> ActiveObjects(SceneObject root, IObject? except)
    {
        var list = new List<IObject>();
        foreach (var obj in root.GetComponentsInChildren<IObject>())
            if (!ReferenceEquals(obj, except)) list.Add(obj);
        return list;
    }

    private void Hide(IOBasket basket, List<IObject> objects)
    {
        if (!hidden.TryGetValue(basket, out var off)) hidden[basket] = off = new List<Renderer>();
        foreach (var obj in objects)
        {
            if (obj == null) continue;
            foreach (var renderer in obj.SceneObject.GetComponentsInChildren<Renderer>())
            {
                if (!renderer.Enabled) continue;
                renderer.Enabled = false;
                off.Add(renderer);
            }
        }
    }

    private bool Show(IOBasket basket)
    {
        if (!hidden.Remove(basket, out var off)) return false;
        foreach (var renderer in off)
            if (renderer != null) renderer.Enabled = true;
        return true;
    }
}
