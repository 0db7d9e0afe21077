using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Gifts;

/// <summary>
/// An endless box: it never moves, and every touch on it pulls out a new one of its items straight into the finger,
/// which drags it away.
/// </summary>
public class IOInstantiate : IOSimple
{
    /// <summary>The templates of what comes out.</summary>
    public IObject[] Items = [];

    public string spawnSound = "";

    public override void Init()
    {
        base.Init();
        id = ID.SIMPLE;
        isStatic = true;
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        var sys = BoundSystem;
        if (Items.Length == 0 || sys == null) return null;
        var template = Items[SeededRandom.Shared.Range(0, Items.Length)];
        var made = template != null ? MakeFromTemplate(template.SceneObject, new Vector3(worldPoint.X, worldPoint.Y, 0f), Quaternion.Identity, sys.Transform) : null;
        if (made == null) return null;
        if (!string.IsNullOrEmpty(spawnSound)) ISystem?.Audio?.PlayOneShot(spawnSound, 1f);
        made.SetISystem(sys);
        return made.OnPointerDown(worldPoint, pointerId);
    }
}
