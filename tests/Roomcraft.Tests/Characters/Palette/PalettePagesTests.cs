/*
 * Exercises palette pages by building them from GUID lists and driving their loading by hand. Each
 * test makes a page under one shared content object, then runs the page's load routine step by
 * step or to its end, so that placeholders turn into characters. Unloading goes the other way:
 * characters are saved into the database, and placeholders come back or the whole page is
 * destroyed. Hit tests, drops and removals work on the page's ordered slot list, while the content
 * object carries a running count that loading and dropping raise. The fixture has to enter play
 * mode before the palette exists to be fetched.
 */
using System.Collections;
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Characters.Palette;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Plugin.Analytics;
using Roomcraft.Tests.Support;
using PaletteState = Roomcraft.Core.Palette.State;

namespace Roomcraft.Tests.Characters.Palette;

/// <summary>
/// The character palette's pages in the test house's play mode: built from GUIDs as placeholders, loaded one
/// character a frame, unloaded into the character database, hit-tested and dropped back into.
/// </summary>
public sealed class PalettePagesTests : IDisposable
{
    private const string Doll = "templates/things/doll";
    private const string Baby = "templates/things/baby";

    private readonly HouseFixture house = new();
    private readonly CharacterPalette palette;
    private readonly BatchPaletteContent content;

    public PalettePagesTests()
    {
        house.Enter(HouseFixture.Config("playMode"));
        palette = Assert.IsType<CharacterPalette>(house.System.gameplay.palette);
        content = new SceneObject("content").AddComponent<BatchPaletteContent>();
        // The content hangs beneath the palette without keeping its world placement, so pages are
        // laid out in the palette's own space.
        content.Transform.SetParent(palette.Transform, keepWorld: false);
    }

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Init builds placeholders; characters appear when the page's load routine is run.
    /// </summary>
    private Batch Page(params string?[] guids)
    {
        var page = new SceneObject("page").AddComponent<Batch>();
        page.Init(guids, palette, content);
        return page;
    }

    /// <summary>Runs the routine to its end; the number of steps it took.</summary>
    private static int Steps(IEnumerator routine)
    {
        // Counting starts at one because the stretch from the last yield to the end is a step too:
        // a routine that never yields counts as 1, one that yields once as 2.
        int steps = 1;
        while (routine.MoveNext()) steps++;
        return steps;
    }

    /// <summary>
    /// A slot's bottom edge is known in world space while the rest line is local to the page, so
    /// the point is brought into the page's space before the two are compared.
    /// </summary>
    private float LocalBottom(Batch page, PaletteObject slot) =>
        page.Transform.InverseTransformPoint(new Vector3(slot.Transform.Position.X, slot.Bottom, 0f)).Y;

    // ---- building a page ----------------------------------------------------------------------------------

    [Fact]
    public void APage_HasOnePlaceholderPerGuid_WithCreatorSlotsForSilhouettes_InACentredRow()
    {
        string doll = house.GuidOf(Doll);
        // Six entries give four slots: the empty string and the null are dropped, and any entry
        // containing SILHOUETTE, also "boy_SILHOUETTE_2", becomes a creator slot whose guid reads
        // "EMPTY".
        var page = Page("", doll, "SILHOUETTE", null, house.GuidOf(Baby), "boy_SILHOUETTE_2");

        Assert.Equal(4, page.currentCharacterCount);
        Assert.Same(content.Transform, page.Transform.Parent);
        var slots = page.paletteObjects.Cast<PalettePlaceHolder>().ToList();
        Assert.Equal([doll, "EMPTY", house.GuidOf(Baby), "EMPTY"], slots.Select(s => s.guid));
        Assert.Equal([0.6f, 0.65f, 0.6f, 0.65f], slots.Select(s => s.Transform.LocalScale.X));
        // Only creator slots join the room, so that they hear taps; their touch box is widened.
        Assert.Equal([false, true, false, true], slots.Select(s => house.IsRegistered(s)));
        var touch = Assert.IsType<BoxCollider2D>(slots[1].TouchCollider);
        Assert.Equal((new Vector2(2f, 3.5f), new Vector2(0f, 0.5f)), (touch.Size, touch.Offset));

        Assert.Equal(12.5f, page.Width);
        // Neighbouring slots stand 2.5 apart and the row is centred on the page: four slots span
        // 7.5, so the first lies at -3.75 and the last at 3.75.
        Assert.Equal([-3.75f, -1.25f, 1.25f, 3.75f], slots.Select(s => s.Transform.LocalPosition.X));
        // The palette is hidden: every slot stands 1 below the rest line.
        foreach (var slot in slots) Assert.Equal(page.restLine - 1f, LocalBottom(page, slot), 3);

        palette.IsShowing = PaletteState.Visible;
        // With true the slots ease towards the line: from 1 below it, one step covers 0.2 and
        // leaves 0.8. With false they jump straight to it.
        page.UpdatePositions(true);
        Assert.Equal(page.restLine - 0.8f, LocalBottom(page, slots[0]), 3); // a fifth of the way per eased step
        page.UpdatePositions(false);
        foreach (var slot in slots) Assert.Equal(page.restLine, LocalBottom(page, slot), 3);
    }

    // ---- loading and unloading ----------------------------------------------------------------------------

    [Fact]
    public void Loading_TurnsOnePlaceholderACharacterPerStep_PassingOverTheCreatorSlotAndUnknownGuids()
    {
        string doll = house.GuidOf(Doll), baby = house.GuidOf(Baby);
        // The row mixes a known template, a creator slot, a GUID the database does not hold and a
        // second known template, so both kinds of skipped slot lie between two loads.
        var page = Page(doll, "SILHOUETTE", "0123456789abcdef0123456789abcdef", baby);
        var first = (PalettePlaceHolder)page.paletteObjects[0]!;
        // Read before loading, because the placeholder is replaced and the character has to take
        // over its exact place.
        float firstX = first.Transform.LocalPosition.X;
        var creator = (PalettePlaceHolder)page.paletteObjects[1]!;

        // The routine is advanced by hand instead of by the host, so the page can be inspected
        // between two characters.
        var loading = page.Load(palette.database);
        Assert.True(loading.MoveNext());
        var dollCharacter = Assert.IsType<CharacterBehaviour>(page.paletteObjects[0]);
        Assert.IsType<PalettePlaceHolder>(page.paletteObjects[3]);
        Assert.True(loading.MoveNext()); // creator slot and unknown GUID passed over in the same step as the baby
        Assert.IsType<BabyCharacter>(page.paletteObjects[3]);
        Assert.False(loading.MoveNext());
        // The count takes in all four slots, including the creator slot and the one whose GUID was
        // not found.
        Assert.Equal(4, content.currentCount);

        Assert.Equal(firstX, dollCharacter.Transform.LocalPosition.X);
        Assert.Same(page.Transform, dollCharacter.Transform.Parent);
        Assert.True(dollCharacter.SceneObject.ActiveSelf);
        Assert.True(dollCharacter.InPalette);
        // A character in a page is bound to the room's system and yet missing from its touch map,
        // because it sits there with its touch switched off.
        Assert.Same(house.System, dollCharacter.BoundSystem);
        Assert.False(house.System.TouchColliderMap.ContainsKey(dollCharacter.TouchCollider!.InstanceId));
        Assert.Equal(Vector3.One, dollCharacter.Transform.LocalScale);
        Assert.Same(creator, page.paletteObjects[1]);
        Assert.Same(creator.silhouette, creator.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.IsType<PalettePlaceHolder>(page.paletteObjects[2]);
        Assert.True(house.Host.Log.Contains("0123456789abcdef0123456789abcdef Not found"));

        // The replaced placeholder puffs, hidden, and is gone after three seconds.
        Assert.False(first.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(first.poof!.SceneObject.ActiveSelf);
        // Thirty-three steps of 0.1 s make 3.3 s, just past the three seconds the puff is given.
        house.Host.Step(33, 0.1f);
        Assert.True(first == null);
        Assert.True(creator != null);
    }

    [Fact]
    public void APageOfOnlyTheCreatorSlot_LoadsInOneStep()
    {
        var page = Page("SILHOUETTE");

        // The creator slot is passed over without a yield, so the routine ends on its first
        // advance, yet the slot is still counted.
        Assert.Equal(1, Steps(page.Load(palette.database)));
        Assert.Equal(1, content.currentCount);
    }

    [Fact]
    public void Unloading_SavesTheCharactersIntoTheDatabase_AndPutsPlaceholdersBack_OrDestroysThePage()
    {
        string doll = house.GuidOf(Doll);
        var page = Page("SILHOUETTE", doll);
        var creator = page.paletteObjects[0];
        Steps(page.Load(palette.database));
        var character = page.paletteObjects[1]!;
        // The place is remembered now, since the character is gone by the time the returning
        // placeholder is compared with it.
        float x = character.Transform.LocalPosition.X;
        content.currentCount = 7;

        // False keeps the page: the loaded character is saved and swapped for a placeholder with
        // the same GUID at the same index and x, while the creator slot stays the same object.
        page.Unload(false);
        house.Step();

        Assert.True(character == null);
        Assert.True(palette.database!.characterStatesData.HasKey(doll));
        Assert.Same(creator, page.paletteObjects[0]);
        var back = Assert.IsType<PalettePlaceHolder>(page.paletteObjects[1]);
        Assert.Equal(doll, back.guid);
        Assert.Equal(x, back.Transform.LocalPosition.X);
        Assert.Equal(2, page.currentCharacterCount);

        // A half-loaded page (a loading stopped after its first character) is disposed whole.
        var again = page.Load(palette.database);
        // One advance suffices to load the doll, as the creator slot before it costs no step; the
        // routine is then left unfinished.
        again.MoveNext();
        var reloaded = page.paletteObjects[1]!;
        Assert.IsType<CharacterBehaviour>(reloaded);
        // True destroys the page along with its slots, whether they hold a loaded character or a
        // creator placeholder.
        page.Unload(true);
        house.Step();
        Assert.True(page == null);
        Assert.True(reloaded == null);
        Assert.True(creator == null);
    }

    // ---- taking characters off and back -------------------------------------------------------------------

    [Fact]
    public void TheHitTest_FindsLoadedCharactersOnly()
    {
        var page = Page("SILHOUETTE", house.GuidOf(Doll));
        Steps(page.Load(palette.database));
        var creator = page.paletteObjects[0]!;
        var character = page.paletteObjects[1]!;

        Assert.Same(character, page.GetDragCharacter(RoomHost.Middle(character)));
        // The point lies in the middle of a slot that is really there, but a placeholder cannot be
        // dragged off, so the result is null, just as for a point far outside the page.
        Assert.Null(page.GetDragCharacter(RoomHost.Middle(creator)));
        Assert.Null(page.GetDragCharacter(new Vector2(500f, 500f)));

        page.RemoveObjectFromBatch(character);
        Assert.Equal([creator], page.paletteObjects);
    }

    [Theory]
    [InlineData(-50f, 0)]
    [InlineData(0f, 1)]
    [InlineData(50f, 2)]
    public void ADroppedCharacter_LandsInTheRowWhereItWasLetGo(float localX, int index)
    {
        // The row holds the creator slot and then the baby, one on each side of the page's centre.
        // A drop at x = -50 therefore lands before both (index 0), at 0 between them (1) and at 50
        // after both (2).
        var page = Page("SILHOUETTE", house.GuidOf(Baby));
        Steps(page.Load(palette.database));
        var dropped = (CharacterBehaviour)house.Make(Doll, new Vector3(0f, -9.6f, 0f));
        // The parent comes first, so that the x set next is measured in the page's space, where
        // the slots are compared.
        dropped.Transform.SetParent(page.Transform, keepWorld: false);
        dropped.Transform.LocalPosition = new Vector3(localX, 0f, 0f);
        // An odd scale is given so that the return to one shows the drop's own work.
        dropped.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        int count = content.currentCount;

        page.OnCharacterDropped(dropped);

        Assert.Equal(3, page.paletteObjects.Count);
        Assert.Same(dropped, page.paletteObjects[index]);
        Assert.Equal(count + 1, content.currentCount);
        Assert.Equal(Vector3.One, dropped.Transform.LocalScale);
        Assert.True(dropped.InPalette);
    }

    [Fact]
    public void ACharacterPlacedInTheRoom_IsNotTakenIntoAPage()
    {
        var page = Page("SILHOUETTE");
        var placed = (CharacterBehaviour)house.Make(Doll, new Vector3(0f, -9.6f, 0f));
        // Being listed among the gameplay's palette objects is what marks the character as placed
        // in the room; that entry makes the page refuse it.
        house.System.gameplay.paletteObjects.Add(placed);
        var parent = placed.Transform.Parent;

        // A refusal leaves the character untouched: no new slot, the same parent and InPalette
        // still false.
        Assert.False(page.AddObjectInBatch(placed));

        Assert.Single(page.paletteObjects);
        Assert.False(placed.InPalette);
        Assert.Same(parent, placed.Transform.Parent);
        Assert.True(palette.IsObjectInCurrentScene(placed.PreferredGuid));
    }

    // ---- the creator slot ---------------------------------------------------------------------------------

    [Fact]
    public void TappingTheCreatorSlot_ReportsItAndAsksForTheCharacterCreator()
    {
        var page = Page("SILHOUETTE", house.GuidOf(Doll));
        var creator = (PalettePlaceHolder)page.paletteObjects[0]!;
        var other = (PalettePlaceHolder)page.paletteObjects[1]!;

        // An ordinary placeholder lets the tap go unhandled; the creator slot answers true.
        Assert.False(other.OnTap(Vector2.Zero, 0));
        Assert.Null(creator.OnPointerDown(Vector2.Zero, 0));
        Assert.True(creator.OnTap(Vector2.Zero, 0));

        // Exactly one event is expected, so neither the tap on the ordinary placeholder nor the
        // pointer press reported anything.
        Assert.Equal(["Category_Name=Palette_CharacterCreator"], house.Analytics.Named("Scene_Opened"));
        // The creator is not in this build yet: the request is dropped with its scene named.
        Assert.True(house.Host.Log.Contains(LogLevel.Error, "'CharacterCreator' is not in the build"));
    }
}
