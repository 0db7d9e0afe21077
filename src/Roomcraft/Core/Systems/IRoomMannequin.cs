namespace Roomcraft.Core.Systems;

/// <summary>Marks the component of the mannequin template that the play mode finds for a room's garments.</summary>
public interface IRoomMannequin;
