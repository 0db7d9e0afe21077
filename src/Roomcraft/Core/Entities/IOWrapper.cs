using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A group of fixed entities held in one piece: dragged as one in create mode, still in play mode. Entities inside
/// report the wrapper's GUID and name.
/// </summary>
public class IOWrapper : IObject
{
    /// <summary>Table tops, shelves and tables take the wrapper only when set.</summary>
    public bool handleByTable;

    /// <summary>The wrapper cannot be dragged in create mode either.</summary>
    public bool staticInCreator;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.OBSTRUCTAREA, ID.TRASH);
    }
}

/// <summary>A draggable object that owns child entities and saves them with itself.</summary>
public class IOSimpleAdvanced : IOSimple
{
    /// <summary>Table tops and shelves take the object only when set.</summary>
    public bool isHandleByTable;
}
