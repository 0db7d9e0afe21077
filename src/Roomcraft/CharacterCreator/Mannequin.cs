using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.CharacterCreator;

/// <summary>The full-body preview that clothing shows while it is carried; the play-mode handler keeps the template's.</summary>
public class Mannequin : Behaviour, IRoomMannequin
{
}
