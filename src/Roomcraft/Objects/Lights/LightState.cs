namespace Roomcraft.Objects.Lights;

/// <summary>Whether a lamp's glow is on or off.</summary>
public enum LightState
{
    ONN = 0,
    OFF = 1,
}
