/*
 * Plays the toy camera and its photos through simulated room visits, with pointer taps, frame
 * steps and real PNG files in the host's Storage folder. TakePhoto is the shared route to a print:
 * it taps the camera, steps the room until a new photo appears and hands that photo back. From
 * there the tests compare three places that must agree: the photo object, the stored file and the
 * saved room document. Names that don't fit the stored form are fed straight to FromJSON instead,
 * without the camera. Leaving the room comes before reading its document, and a restart comes
 * before checking that a photo returns.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Objects.Painting;
using Roomcraft.Tests.Support;
using Roomcraft.UI.Screens;

namespace Roomcraft.Tests.Objects.Painting;

/// <summary>
/// The bedroom's toy camera and the photos it prints: the picture stored as a 768 × 768 PNG named by a new GUID,
/// the print growing out of the camera, the photo coming back with its picture, the photo window, refused names.
/// </summary>
public sealed class PhotoTests
{
    private const string Room = PaintingTests.Room;

    private static IOCamera Camera(RoomVisit room) => (IOCamera)room.The("toy-camera");

    /// <summary>
    /// The search includes inactive objects, so the filter drops those as well as destroyed ones.
    /// The result is a new list per call, which lets a count taken earlier be compared with a later
    /// one.
    /// </summary>
    private static List<IOPhoto> Photos(RoomVisit room) =>
        room.System.SceneObject.GetComponentsInChildren<IOPhoto>(true).Where(p => p.IsAlive && p.SceneObject.ActiveInHierarchy).ToList();

    private static string StoragePath(RoomVisit room, string file) => Path.Combine(room.Host.DataFolder, "Storage", file);

    /// <summary>
    /// The step between down and up puts press and release in different frames, and the last step
    /// lets the room act on the release before the caller checks anything.
    /// </summary>
    private static void Tap(RoomVisit room, IEntity thing)
    {
        var at = RoomHost.Middle(thing);
        room.Down(at);
        room.Step();
        room.Up(at);
        room.Step();
    }

    /// <summary>Taps the camera, and again while it is busy, and waits for the print.</summary>
    internal static IOPhoto TakePhoto(RoomVisit room)
    {
        var camera = Camera(room);
        // Counted before the tap, because a room may already hold prints: with one photo there,
        // the wait below ends when the count reaches two.
        int before = Photos(room).Count;
        Tap(room, camera);
        Assert.True(camera.IsCapturing);
        // This tap lands while the capture is running and must not start another; the callers'
        // counts of photos and files would show a second one.
        Tap(room, camera);
        Assert.True(room.StepUntil(() => Photos(room).Count > before, 120), "no photo came out");
        // Skips as many entries as there were photos before, so it relies on older photos being
        // listed first. With one older print, Take(1) holds that one and Single returns the new
        // one; Single throws if none or several remain.
        var photo = Photos(room).Single(p => p.photoUrl != null && !Photos(room).Take(before).Contains(p));
        return photo;
    }

    [Fact]
    public void ATapOnTheCamera_StoresOnePicture_AndPrintsOnePhoto_ThatGrowsOutOfTheCamera()
    {
        using var room = new RoomVisit(Room).Enter();
        var camera = Camera(room);
        var photo = TakePhoto(room);
        Assert.False(camera.IsCapturing);
        // Has to be checked straight after TakePhoto, since the print reaches full scale within
        // the 60 steps that follow.
        Assert.True(photo.Transform.LocalScale.X < 0.5f, "the print did not start small");
        Assert.True(MathF.Abs(photo.Transform.Position.X - camera.Transform.Position.X) < 1e-3f);
        // A smaller Z is nearer the viewer, so the print has to have the lower value to be seen in
        // front of the camera.
        Assert.True(photo.Transform.Position.Z < camera.Transform.Position.Z, "the print is behind the camera");

        room.Step(60);
        Assert.Single(Photos(room));
        Assert.Equal(Vector3.One, photo.Transform.LocalScale);
        Assert.True(StoredPicture.IsValidName(photo.photoUrl, StoredPicture.PhotoSuffix), photo.photoUrl);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}_SavedScreen\\.png$", photo.photoUrl);
        // Decoding the file from disk shows that the PNG and the texture held by the photo are the
        // same picture, pixel for pixel.
        var stored = Texture2D.Decode(File.ReadAllBytes(StoragePath(room, photo.photoUrl!)))!;
        Assert.Equal((768, 768), (stored.Width, stored.Height));
        Assert.Equal(stored.RawPixels, photo.PhotoTexture!.RawPixels);
        // 768 pixels at 256 to the unit.
        Assert.Equal(3f, photo.PhotoSprite!.WorldSize.X, 3);

        // The print lies in front of the camera; put aside, the camera takes a second picture, with a file of its own.
        photo.Transform.Position = new Vector3(-2f, -7.5f, 0f);
        // Setting the position and then reporting a release does the work of a drag, without
        // pointer moves.
        photo.OnReleased();
        room.Step(30);
        var second = TakePhoto(room);
        Assert.NotEqual(photo.photoUrl, second.photoUrl);
        // Two photos and two files: the extra taps made during both captures stored nothing.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(room.Host.DataFolder, "Storage"), "*_SavedScreen.png").Length);
    }

    [Fact]
    public void APhoto_ComesBackWithItsPicture_OpensInThePhotoWindow_AndWithoutItsFileShowsItsTemplatePicture()
    {
        // The room variable is reassigned after the restart, which a using declaration forbids, so
        // the finally block disposes whichever visit is current.
        var first = new RoomVisit(Room).Enter();
        var room = first;
        try
        {
            var taken = TakePhoto(room);
            room.Step(60);
            string file = taken.photoUrl!;
            // The pixels are copied because the visit that owns this texture ends before the
            // comparison.
            var pixels = (byte[])taken.PhotoTexture!.RawPixels.Clone();
            // The document is read from disk next, so the visit must have ended and written it
            // first.
            room.Leave();
            var items = JSONNode.Parse(File.ReadAllText(room.DocumentPath))["items"].Children;
            Assert.Contains(items, i => i[IOPhoto.SpritePathKey].Value == file);

            room = first.Restart();
            room.Enter();
            var photo = Photos(room).Single();
            Assert.Equal(file, photo.photoUrl);
            Assert.Equal(pixels, photo.PhotoTexture!.RawPixels);

            // Tapped, it opens the photo window with its picture.
            var screens = AssetLoader.LoadAssetByPath<ScreenManager>("data/ScreenManager")!;
            // The photo opens its window through the screen manager, so that has to be set up with
            // a canvas before the tap.
            screens.Init(new SceneObject("Canvas").AddComponent<Canvas>());
            Tap(room, photo);
            var window = Assert.IsType<PhotoWindowScreen>(ScreenManager.instance!.CurrentScreen);
            // The window shows the photo's own sprite object, not a second one made from the file.
            Assert.Same(photo.PhotoSprite, window.photo!.Sprite);
            Assert.True(ScreenManager.OnBack());
            room.Step(2);
            Assert.Null(ScreenManager.instance.CurrentScreen);
            room.Leave();

            // The file is gone: the photo shows its template's picture and keeps naming its file.
            File.Delete(StoragePath(room, file));
            // The file was deleted between leaving and entering, so this load is the one that
            // finds it missing.
            room.Enter();
            photo = Photos(room).Single();
            Assert.Null(photo.PhotoTexture);
            Assert.Equal("photo-placeholder", photo.PhotoSprite!.Name);
            Assert.Equal(file, photo.photoUrl);
            Assert.True(room.Host.Log.Contains(LogLevel.Warning, file));
        }
        finally
        {
            room.Dispose();
        }
    }

    /// <summary>
    /// The accepted form is a bare file name: a GUID in hyphenated 8-4-4-4-12 groups, then
    /// "_SavedScreen.png" in exactly that case. The rows break it by climbing out of the folder,
    /// naming a root or subfolder, dropping the suffix or the hyphens, doubling the extension,
    /// changing the case, or naming a file of another sort.
    /// </summary>
    public static TheoryData<string> RefusedNames() => new()
    {
        "../outside_SavedScreen.png",
        "..\\outside_SavedScreen.png",
        "/tmp/0f8fad5b-d9cb-469f-a165-70867728950e_SavedScreen.png",
        "premade_rooms/0f8fad5b-d9cb-469f-a165-70867728950e_SavedScreen.png",
        "0f8fad5b-d9cb-469f-a165-70867728950e_SavedScreen.png/..",
        "..",
        "",
        "0f8fad5b-d9cb-469f-a165-70867728950e.png",
        "0f8fad5bd9cb469fa16570867728950e_SavedScreen.png",
        "0f8fad5b-d9cb-469f-a165-70867728950e_SavedScreen.png.png",
        "0f8fad5b-d9cb-469f-a165-70867728950e_savedscreen.png",
        "Bedroom_Mrg.json",
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void ASavedPictureNameThatIsNotAPhotosOwn_IsRefusedWithALogLine_AndThePhotoShowsNoPicture(string name)
    {
        using var room = new RoomVisit(Room).Enter();
        // A real picture outside the storage folder, where a name with ".." would lead.
        File.WriteAllBytes(Path.Combine(room.Host.DataFolder, "outside_SavedScreen.png"), Texture2D.FromRgba(2, 2, new byte[16]).EncodeToPNG());
        var photo = (IOPhoto)room.Make("templates/props/painting/photo", new Vector3(0f, -7.5f, 0f));
        // The name goes in through the same record key that a saved room uses, so the check is met
        // on loading.
        photo.FromJSON(new JSONObject { [IOPhoto.SpritePathKey] = name });

        Assert.Null(photo.PhotoSprite);
        Assert.Null(photo.PhotoTexture);
        Assert.Null(photo.photoUrl);
        Assert.True(room.Host.Log.Contains(LogLevel.Error, "is not a stored picture's name"));
        // A refused name is not written back, so it is gone from the next save. A well-formed name
        // whose file is missing is kept.
        Assert.False(photo.ToJSON(null)!.HasKey(IOPhoto.SpritePathKey));
    }

    [Fact]
    public void ADestroyedPhoto_ReleasesItsPicture_ButNeverDeletesItsFile()
    {
        using var room = new RoomVisit(Room).Enter();
        var photo = TakePhoto(room);
        room.Step(60);
        // Texture, sprite and path are fetched before the destruction, so that they can be checked
        // once the photo is gone.
        var texture = photo.PhotoTexture!;
        var sprite = photo.PhotoSprite!;
        string file = StoragePath(room, photo.photoUrl!);

        EngineObject.Destroy(photo.SceneObject);
        room.Step(2);
        Assert.False(texture.IsAlive);
        Assert.False(sprite.IsAlive);
        Assert.True(File.Exists(file));
        // The file is checked again after leaving, since saving and closing the room must not
        // remove it either.
        room.Leave();
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void TheCamerasCaptureEndsWithTheCamera()
    {
        using var room = new RoomVisit(Room).Enter();
        var camera = Camera(room);
        Tap(room, camera);
        Assert.True(camera.IsCapturing);
        EngineObject.Destroy(camera.SceneObject);
        // As long as TakePhoto is willing to wait for a print, so one still on its way would have
        // come out by now.
        room.Step(120);
        Assert.Empty(Photos(room));
        // The Storage folder may not exist when nothing was stored, and GetFiles throws on a
        // missing folder, hence the check first.
        Assert.Empty(Directory.Exists(Path.Combine(room.Host.DataFolder, "Storage"))
            ? Directory.GetFiles(Path.Combine(room.Host.DataFolder, "Storage"), "*_SavedScreen.png") : []);
    }
}
