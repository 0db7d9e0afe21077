/*
 * Drives a house room through play and create mode and checks what each handler has built, shown
 * and registered along the way. Each test enters the room through HouseFixture, acts through the
 * system or a palette, and steps the frames by hand, so what is asserted depends on how many
 * frames have passed. The Play and Create shortcuts read the handlers from the system on each use.
 * xUnit builds a new instance for each test case, so no house is shared between cases.
 */
using System.Numerics;
using Roomcraft.Characters.Palette;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.RoomCreator;
using Roomcraft.Tests.Support;
using PaletteState = Roomcraft.Core.Palette.State;

namespace Roomcraft.Tests.Core.Systems;

/// <summary>Play and create mode: what each handler sets up when the room is entered, the switch, the camera, the characters.</summary>
public sealed class ModeHandlerTests : IDisposable
{
    private readonly HouseFixture house = new();

    public void Dispose() => house.Dispose();

    private GameSystemHandler Play => house.System.gameplay;

    private CreatorSystemHandler Create => house.System.creator;

    [Theory]
    [InlineData("playMode", true)]
    [InlineData("createMode", false)]
    public void EnteringARoom_SetsUpBothModes_AndOnlyTheActiveOneShowsItsThings(string mode, bool playing)
    {
        house.Enter(HouseFixture.Config(mode));

        Assert.Equal(playing, house.System.IsPlayMode);
        Assert.Equal(!playing, house.System.IsCreateMode);
        // IsType wants exactly this class, not a subclass, and hands back the cast object for the
        // checks below.
        var characters = Assert.IsType<Roomcraft.Characters.Palette.CharacterPalette>(Play.palette);
        var expressions = Assert.IsType<Roomcraft.Characters.Palette.AnimationPalette>(Play.animationPalette);
        Assert.Same(characters, SceneBuilder.characterPalette);
        Assert.Same(expressions, SceneBuilder.animationPalette);
        Assert.NotNull(Play.mannequin);
        Assert.NotNull(Play.Tab);
        // Both palettes exist in either mode; the mode decides only whether their scene objects
        // are active. In create mode they are inactive while IsShowing still reads Hidden, so the
        // two must not be taken for one another.
        Assert.Equal(playing, characters.SceneObject.ActiveSelf);
        Assert.Equal(playing, expressions.SceneObject.ActiveSelf);
        Assert.Equal(PaletteState.Hidden, characters.IsShowing);
        Assert.Same(house.Camera.Transform, characters.Transform.Parent);

        var creatorPalette = Assert.IsType<Roomcraft.RoomCreator.SceneCreatorPalette>(Create.palette);
        Assert.Same(house.Camera.Transform, creatorPalette.Transform.Parent);
        Assert.True(house.IsRegistered(creatorPalette));
        // The trash takes dropped objects only in create mode.
        Assert.Equal(!playing, house.IsRegistered(Create.trash!));
        Assert.Equal(PaletteState.Hidden, Assert.IsType<IETrash>(Create.trash).IsShowing);
    }

    [Fact]
    public void SwitchingToCreateMode_PreparesEveryEntity_ThenHidesThePalettes_ThenBindsTheTrash()
    {
        house.Enter(HouseFixture.Config("playMode"));
        var characters = Play.palette!;
        var expressions = Play.animationPalette!;
        var seen = new List<PaletteState>();
        // The probe reads the palette's state from inside its own create mode preparation. Hidden
        // in the list therefore means the entities were prepared before the palettes went to NA,
        // and a single entry means the probe was prepared once.
        house.Spawn<ModeProbe>("probe", new Vector3(-15f, -2f, 0f), new Vector2(1f, 1f), p => p.onCreateMode = () => seen.Add(characters.IsShowing));

        house.System.ToggleSystemHandler();

        // The requested mode changes within the toggle call, while IsPlayMode stays true until
        // play mode's exit has run. Code that needs the finished switch has to wait for
        // IsCreateMode.
        Assert.Equal(SystemHandlerMode.Creator, house.System.SystemHandlerMode);
        Assert.Equal([PaletteState.Hidden], seen);
        Assert.Equal(PaletteState.NA, characters.IsShowing);
        Assert.Equal(PaletteState.NA, expressions.IsShowing);
        // After 25 frames the exit is still running: the palettes are already NA but their objects
        // are active, and the trash is not yet bound. The wait below allows 10 more for the switch
        // to finish.
        house.Step(25);
        Assert.True(characters.SceneObject.ActiveSelf);
        Assert.False(house.IsRegistered(Create.trash!));
        Assert.True(house.System.IsPlayMode);

        Assert.True(house.StepUntil(() => house.System.IsCreateMode, 10));
        Assert.False(characters.SceneObject.ActiveSelf);
        Assert.False(expressions.SceneObject.ActiveSelf);
        Assert.True(house.IsRegistered(Create.trash!));
    }

    [Fact]
    public void SwitchingBackToPlayMode_PutsTheTrashAway_ThenBringsThePalettesBackHidden()
    {
        house.Enter(HouseFixture.Config("createMode"));
        var characters = Play.palette!;
        var trash = Assert.IsType<IETrash>(Create.trash);
        // Opened first so that the switch has something to put away; the trash starts Hidden, and
        // the check below would otherwise prove nothing.
        trash.ToggleVisibility(PaletteState.Visible);

        house.System.ToggleSystemHandler();

        Assert.Equal(SystemHandlerMode.Gameplay, house.System.SystemHandlerMode);
        // State and registration are both checked before any frame is stepped, so the trash must
        // stop taking objects within the toggle call itself.
        Assert.Equal(PaletteState.Hidden, trash.IsShowing);
        Assert.False(house.IsRegistered(trash));
        house.Step(25);
        // The palettes stay inactive until create mode's exit is over, and come back together with
        // IsPlayMode.
        Assert.False(characters.SceneObject.ActiveSelf);
        Assert.True(house.StepUntil(() => house.System.IsPlayMode, 10));
        Assert.True(characters.SceneObject.ActiveSelf);
        Assert.Equal(PaletteState.Hidden, characters.IsShowing);
        Assert.True(Play.animationPalette!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OpeningOnePalette_PutsTheOtherAway_AndClosingItBringsTheOtherBack()
    {
        house.Enter(HouseFixture.Config("playMode"));
        var characters = Play.palette!;
        var expressions = Play.animationPalette!;

        characters.TogglePalette();
        Assert.Equal(PaletteState.Visible, characters.IsShowing);
        // The other palette is put away by deactivating its scene object, so the active flag is
        // what counts here.
        Assert.False(expressions.SceneObject.ActiveSelf);
        characters.TogglePalette();
        Assert.Equal(PaletteState.Hidden, characters.IsShowing);
        Assert.True(expressions.SceneObject.ActiveSelf);

        // What the expression palette's own button does after opening or closing itself.
        Play.ToggleCharacterPalette();
        // Called directly, this flips only whether the character palette is there: off, then on
        // again, and it returns Hidden, not open.
        Assert.False(characters.SceneObject.ActiveSelf);
        Play.ToggleCharacterPalette();
        Assert.True(characters.SceneObject.ActiveSelf);
        Assert.Equal(PaletteState.Hidden, characters.IsShowing);
    }

    [Theory]
    [InlineData("playMode", 2f)]
    [InlineData("createMode", 0f)]
    public void TheCamera_FollowsTheScroller_RaisedByTheCharacterPaletteInPlayMode(string mode, float raised)
    {
        house.Enter(HouseFixture.Config(mode));
        // Set in both modes on purpose: the expected 0 in create mode shows that the offset is
        // ignored there, not that it is missing.
        Play.palette!.camOffsetY = 2f;

        house.Step(2);

        var scroller = house.System.ScrollingListner!;
        Assert.Equal(scroller.camPosition.X, house.Camera.Transform.LocalPosition.X, 3);
        // With the offset at 2, a scroller at height y puts the camera at y + 2 in play mode and
        // at y in create mode. X never takes the offset.
        Assert.Equal(scroller.camPosition.Y + raised, house.Camera.Transform.LocalPosition.Y, 3);
        Assert.Equal(-50f, house.Camera.Transform.LocalPosition.Z);
    }

    [Fact]
    public void PaletteTemplatesThatAreMissingOrWrong_AreLeftOut_AndTheRoomStillEnters()
    {
        // Loading and entering are split here because the template paths must be changed after the
        // handlers exist and before entering builds the palettes from them.
        house.Load();
        Play.characterPalettePath = "templates/house/palettes/nowhere";
        // This template exists but lacks the needed component, which is logged as an error; the
        // path above leads to no template, which is only a warning. In both cases the palette
        // stays null.
        Create.creatorPalettePath = "templates/house/food/bun";

        house.EnterLoaded(HouseFixture.Config("playMode"));

        Assert.True(house.System.IsPlayMode);
        Assert.Null(Play.palette);
        Assert.NotNull(Play.animationPalette);
        Assert.Null(Create.palette);
        Assert.True(house.Host.Log.Contains(LogLevel.Warning, "No character palette template at 'templates/house/palettes/nowhere'"));
        Assert.True(house.Host.Log.Contains(LogLevel.Error, "the creator palette template 'templates/house/food/bun' has no RoomPalette"));
        house.Step();
        // The search includes inactive objects, so a rejected bun that was merely hidden would be
        // found too. The step before it lets a destroyed one leave the tree.
        Assert.DoesNotContain(house.System.SceneObject.GetComponentsInChildren<IObject>(true), o => o.SceneObject.Name.StartsWith("bun", StringComparison.Ordinal));
    }

    [Fact]
    public void LeavingAndPausing_SaveTheCharactersPlacedInTheRoom_WhichStayOutOfTheItems()
    {
        house.Enter(HouseFixture.Config("playMode"));
        var kim = house.Spawn<CharacterBehaviour>("Kim", new Vector3(6f, -8f, 0f), new Vector2(1f, 2f), c => c.CustomizedGuid = "kim");
        // The character is spawned by hand, so it has to be put on the play handler's list by hand
        // as well.
        Play.paletteObjects.Add(kim);
        var database = Assert.IsType<CharacterPalette>(Play.palette).database!;
        var tab = Assert.IsType<ISystemTab>(Play.Tab);

        house.Engine.SetPaused(true);
        Assert.True(database.characterStatesData.HasKey("kim"));
        Assert.True(tab.characters.HasKey("kim"));
        // Taken out again so that finding the key after leaving proves a second save, not a
        // leftover of the pause.
        database.characterStatesData.Remove("kim");
        house.Engine.SetPaused(false);

        house.Leave();

        Assert.True(database.characterStatesData.HasKey("kim"));
        // These references are static and would outlive the room if leaving did not clear them.
        Assert.Null(SceneBuilder.characterPalette);
        Assert.Null(SceneBuilder.animationPalette);
        // The character is in the room when it is saved, yet the document's item list stays empty:
        // its state goes to the database alone.
        Assert.Equal(0, HouseFixture.ReadJson(house.DocumentPath)["items"].Count);
    }

    /// <summary>An entity that reports when it is prepared for create mode.</summary>
    private sealed class ModeProbe : IEntity
    {
        public Action? onCreateMode;

        public override void Init() => id = 999;

        /// <summary>
        /// Runs while the system is still preparing its entities, so the callback sees the state in
        /// the middle of the switch.
        /// </summary>
        public override void InitInCreateMode() => onCreateMode?.Invoke();
    }
}
