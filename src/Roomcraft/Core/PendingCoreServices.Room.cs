// Temporary stand-ins for the members of the core framework's services that the room's save, its mode handlers and
// the hover tools call and that PendingCoreServices.cs does not have, with their final names and signatures. They
// are extension members, so the real members win as soon as the core framework is in; the core framework replaces
// this whole file together with PendingCoreServices.cs.
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core;

public static class PendingRoomServices
{
    private sealed class Shared
    {
        public IObject? CharacterPalette;
        public IObject? AnimationPalette;
    }

    extension(SceneBuilder)
    {
        /// <summary>The character palette of the room shown in play mode.</summary>
        public static IObject? characterPalette
        {
            get => PerEngine.Existing<Shared>()?.CharacterPalette;
            set => PerEngine.State<Shared>().CharacterPalette = value;
        }

        /// <summary>The expression palette of the room shown in play mode.</summary>
        public static IObject? animationPalette
        {
            get => PerEngine.Existing<Shared>()?.AnimationPalette;
            set => PerEngine.State<Shared>().AnimationPalette = value;
        }
    }

    extension(GameManager)
    {
        /// <summary>Shows or hides the back button.</summary>
        public static void ShowBackButton(bool show)
        {
        }
    }

    extension(GameManager manager)
    {
        /// <summary>Slides the back button in or out.</summary>
        public void ToggleBackButtonVisibility(Palette.State newState)
        {
        }

        /// <summary>The screenshot camera; none until the screens come.</summary>
        public PendingScreenShotCamera? screenShotCamera => null;
    }

    extension(SoundManager sound)
    {
        /// <summary>The clip of a sound name, or none.</summary>
        public AudioClip? GetAudioClip(string? id) => null;
    }
}

/// <summary>Stands in for the screenshot camera's button until the screens come.</summary>
public sealed class PendingScreenShotCamera
{
    public void ToggleButtonVisibility(Palette.State state)
    {
    }
}
