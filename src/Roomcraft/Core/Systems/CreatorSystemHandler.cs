using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.RoomCreator;

namespace Roomcraft.Core.Systems;

/// <summary>Create mode: the room is decorated from the creator palette and objects go into the trash.</summary>
public class CreatorSystemHandler : ISystemHandler
{
    /// <summary>The room's trash bin.</summary>
    public IETrash? trash;

    /// <summary>The creator palette made for this room; dragged objects hide and show it.</summary>
    [Roomcraft.Engine.NonSerializedField] public SceneCreatorPalette? palette;

    public override void InitIEntity(IEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        entity.InitInCreateMode();
    }

    /// <summary>x from the scroller; y from the scroller when there is a creator palette; the trash takes its step.</summary>
    public override Vector3 UpdateCamera(Vector3 cameraPosition)
    {
        var scroller = iSystem?.ScrollingListner;
        float x = scroller != null ? scroller.camPosition.X : cameraPosition.X;
        float y = palette != null && scroller != null ? scroller.camPosition.Y : cameraPosition.Y;
        if (trash != null) trash.IEUpdate();
        return new Vector3(x, y, -50f);
    }
}
