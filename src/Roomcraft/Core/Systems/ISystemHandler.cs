using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

/// <summary>
/// A room mode (play or create): a plain object owned by the room's <see cref="InteractiveSystem"/>. The active
/// handler prepares every entity for its mode and places the camera each frame.
/// </summary>
public abstract class ISystemHandler
{
    /// <summary>The room the handler serves, set when the room is entered.</summary>
    [NonSerializedField] public InteractiveSystem? iSystem;

    public virtual IEnumerator OnSceneLoaded(JSONNode? configData, JSONNode? sceneData)
    {
        yield break;
    }

    public virtual IEnumerator OnSceneUnload(JSONNode? data)
    {
        yield break;
    }

    /// <summary>The camera position for this frame, from the one the room used last.</summary>
    public abstract Vector3 UpdateCamera(Vector3 cameraPosition);

    public virtual IEnumerator OnEnter(ISystemHandler? prev)
    {
        yield break;
    }

    public virtual IEnumerator OnExit(ISystemHandler next)
    {
        yield break;
    }

    /// <summary>Prepares one entity for this mode.</summary>
    public abstract void InitIEntity(IEntity entity);

    /// <summary>Whether the tutorial runs (the palettes then come from their tutorial templates).</summary>
    protected static bool TutorialRunning => GameManager.IsTutorialModeActive;

    /// <summary>
    /// An instance of the palette template at <paramref name="path"/> (under <paramref name="parent"/> when given) and
    /// its <typeparamref name="T"/>; none, logged, when the template is missing or is not such a palette.
    /// </summary>
    protected static T? MakePalette<T>(string path, string label, Transform? parent = null) where T : Component
    {
        if (string.IsNullOrEmpty(path)) return null; // the room's content names none
        var template = AssetLoader.LoadAssetByPath<SceneObject>(path);
        if (template == null)
        {
            Log.Warning($"No {label} template at '{path}'; the room goes on without it.");
            return null;
        }
        var made = parent != null ? EngineObject.Instantiate(template, parent) : EngineObject.Instantiate(template);
        var palette = made.GetComponent<T>();
        if (palette == null)
        {
            Log.Error($"Content error: the {label} template '{path}' has no {typeof(T).Name}.");
            EngineObject.Destroy(made);
        }
        return palette;
    }

    /// <summary>
    /// The mode change, run on the handler being left: every entity of the room (the camera's subtree skipped) is
    /// prepared for <paramref name="next"/>, then this handler's exit and the next one's entry run to their ends.
    /// </summary>
    public virtual IEnumerator SwitchTo(ISystemHandler next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var sys = iSystem;
        if (sys != null)
        {
            var entities = new List<IEntity>();
            var camera = sys.Camera;
            Transform[]? skipped = camera != null ? new[] { camera.Transform } : null;
            sys.Transform.GetComponentsInChildren(skipped, entities);
            foreach (var entity in entities)
                if (entity != null) next.InitIEntity(entity);
        }
        yield return OnExit(next);
        yield return next.OnEnter(this);
    }
}
