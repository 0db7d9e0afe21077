namespace Roomcraft.Engine;

/// <summary>
/// The game's entry point: the app makes the game's boot and calls <see cref="Boot"/> once the window is open.
/// </summary>
public interface IGameBoot
{
    void Boot(GameEngine engine, LaunchOptions options);
}
