using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Painting;

/// <summary>
/// The toy camera: a tap photographs the room as the player sees it into a 768 × 768 picture, stores it as a PNG
/// file named by a new GUID and "_SavedScreen.png", and a printed photo pops out under the camera. Taps while a
/// picture is being taken are ignored.
/// </summary>
public class IOCamera : IOSimple
{
    /// <summary>Side of the picture in pixels.</summary>
    public const int PhotoSize = 768;

    /// <summary>Seconds from the click to the print.</summary>
    public const float PrintDelay = 1.2f;

    /// <summary>The camera's off-screen camera: renders only when a picture is taken.</summary>
    public Camera? photoCamera;

    public IOPhoto? photoTemplate;

    public ParticleSystem? vfxCameraFlash;

    /// <summary>A character's hand may hold it.</summary>
    public bool handleByCharacterHand;

    public string sfxCameraClick = "sfx_camera click";

    [NonSerializedField] public RenderTexture? rt;

    [NonSerializedField] public Routine? captureRoutine;

    public override void Init()
    {
        base.Init();
        id = ID.CAMERA;
        onReleaseFilter.RemoveInteractors(ID.BASKET);
        if (!handleByCharacterHand) onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
        if (rt == null)
        {
            rt = new RenderTexture(PhotoSize, PhotoSize, 24, RenderTextureFormat.ARGB32) { Name = Name + " photo" };
            rt.Create();
        }
        if (photoCamera != null)
        {
            photoCamera.TargetTexture = rt;
            // Disabled until a picture is taken; then it renders once.
            photoCamera.RenderMode = CameraRenderMode.OnDemand;
            photoCamera.Enabled = false;
        }
    }

    public override void InitAsPaletteObject()
    {
        base.InitAsPaletteObject();
        if (vfxCameraFlash != null) vfxCameraFlash.Stop();
    }

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (captureRoutine == null) captureRoutine = StartRoutine(TakeScreenshot());
        return true;
    }

    /// <summary>Whether a picture is being taken.</summary>
    public bool IsCapturing => captureRoutine != null;

    /// <summary>The capture: click, render once, flash, and 1.2 s later the picture is stored and printed.</summary>
    public IEnumerator TakeScreenshot()
    {
        ISystem?.Audio?.PlayOneShot(sfxCameraClick, 1f);
        if (photoCamera != null && rt != null)
        {
            FrameTheRoom(photoCamera);
            photoCamera.Enabled = true;
            photoCamera.Render();
        }
        if (vfxCameraFlash != null) vfxCameraFlash.Play();
        yield return new WaitForEndOfFrame();
        if (photoCamera != null) photoCamera.Enabled = false;
        yield return new WaitForSeconds(PrintDelay);
        if (rt == null)
        {
            captureRoutine = null;
            yield break;
        }
        var shot = new Texture2D(PhotoSize, PhotoSize, TextureFormat.RGBA32) { Name = "Photo capture" };
        yield return Graphics.ReadPixels(rt, shot);
        string file = StoredPicture.NewName(StoredPicture.PhotoSuffix);
        try
        {
            StoredPicture.Write(file, shot);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The print still comes out; without its file it will show its template's picture after a reload.
            Log.Exception(ex, $"The photo '{file}' could not be stored");
        }
        var copy = Texture2D.FromRgba(PhotoSize, PhotoSize, (byte[])shot.RawPixels.Clone());
        copy.Name = file;
        GetPhoto(file, copy, new Rect(0, 0, PhotoSize, PhotoSize));
        Destroy(shot);
        captureRoutine = null;
    }

    // The picture shows what the player sees: the room camera's view, a square of its height.
    private void FrameTheRoom(Camera camera)
    {
        var view = BoundSystem?.Camera;
        if (view == null) return;
        var p = view.Transform.Position;
        camera.Transform.Position = new Vector3(p.X, p.Y, p.Z);
        camera.OrthographicSize = view.OrthographicSize;
    }

    /// <summary>Makes the printed photo under the camera and lets it grow out of it.</summary>
    public IOPhoto? GetPhoto(string photoPath, Texture2D texture, Rect rect)
    {
        var sys = BoundSystem;
        if (photoTemplate == null || sys == null)
        {
            Log.Error($"Camera '{Name}' has no photo template or no room; the photo '{photoPath}' is stored but not printed.");
            Destroy(texture);
            return null;
        }
        var at = Transform.Position;
        var photo = Instantiate(photoTemplate, at, Quaternion.Identity, sys.Transform);
        var info = Template.Of(photoTemplate.SceneObject);
        photo.SceneObject.Name = photoTemplate.SceneObject.Name;
        photo.StampTemplateIdentity(info?.Guid ?? "", info?.AssetPath ?? "");
        photo.SetISystem(sys);
        photo.DropTo(Bottom, at.Z - 0.25f);
        photo.SetPhotoData(photoPath, texture, rect);
        photo.LocalScale = Vector3.Zero;
        photo.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack).SetTarget(photo.Transform);
        return photo;
    }

    protected override void OnDestroy()
    {
        if (rt != null)
        {
            rt.Release();
            Destroy(rt);
            rt = null;
        }
        base.OnDestroy();
    }
}
