using Roomcraft.Core;

namespace Roomcraft.RoomCreator;

/// <summary>What a skinned background is; also its kind.</summary>
public enum BgType
{
    Wall = ID.SKINNEDWALL,
    Floor = ID.SKINNEDFLOOR,
}

/// <summary>What a paper swatch is; also its kind.</summary>
public enum BgPaperType
{
    WallPaper = ID.WALLPAPER,
    FloorPaper = ID.FLOORPAPER,
    ColorPaper = ID.COLORPAPER,
}
