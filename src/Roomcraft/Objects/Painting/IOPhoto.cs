using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.UI.Screens;

namespace Roomcraft.Objects.Painting;

/// <summary>
/// A printed photo: shows its picture, comes back with it from its file ("spritePath") when the room is entered
/// again, can be pinned on sticky boards, and opens the photo window when tapped. Its file is never deleted: gifts
/// and other rooms may still show it.
/// </summary>
public class IOPhoto : IOSimple
{
    public const string SpritePathKey = "spritePath";

    /// <summary>The screen a tap opens.</summary>
    public const string PhotoWindowScreenName = "PhotoWindowScreen";

    /// <summary>A photo's picture is this many pixels to a unit (768 pixels: 3 units).</summary>
    public const float PixelsPerUnit = 256f;

    /// <summary>The stored file name of its picture.</summary>
    [NonSerializedField] public string? photoUrl;

    public SpriteRenderer? photoRenderer;

    public string sfxPhotoGui = "sfx_photo on GUI";

    // The picture the photo made or read, which it alone shows; released with it.
    private Texture2D? ownTexture;
    private Sprite? ownSprite;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.AddInteractors(ID.STICKYBOARD);
    }

    /// <summary>Shows <paramref name="rect"/> of the texture, pivot in the middle, 256 pixels to a unit.</summary>
    public void SetPhotoData(string? url, Texture2D photoTex, Rect rect)
    {
        photoUrl = url;
        ReleasePicture();
        // Only the GPU needs the picture once it is shown: its 2.3 MB of CPU pixels go after the upload.
        photoTex.KeepPixels = false;
        ownTexture = photoTex;
        ownSprite = Sprite.Create(photoTex, rect, new Vector2(0.5f, 0.5f), PixelsPerUnit);
        ownSprite.Name = url ?? "Photo";
        if (photoRenderer != null) photoRenderer.Sprite = ownSprite;
    }

    /// <summary>The picture shown (the template's until one is set).</summary>
    public Sprite? PhotoSprite => photoRenderer != null ? photoRenderer.Sprite : null;

    /// <summary>The texture the photo owns, or none while it shows its template's picture.</summary>
    public Texture2D? PhotoTexture => ownTexture;

    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        if (photoUrl != null) saved[SpritePathKey] = photoUrl;
        return saved;
    }

    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull || !node.HasKey(SpritePathKey)) return;
        string url = node[SpritePathKey].Value;
        // The name is kept even when the picture cannot be shown, so that the record goes on naming its file.
        if (StoredPicture.IsValidName(url, StoredPicture.PhotoSuffix)) photoUrl = url;
        var picture = StoredPicture.Read(url, StoredPicture.PhotoSuffix, $"Photo '{Name}'");
        if (picture == null)
        {
            // A refused name shows no picture at all; a missing or damaged file keeps the template's.
            if (photoUrl == null && photoRenderer != null) photoRenderer.Sprite = null;
            return;
        }
        picture.Name = url;
        SetPhotoData(url, picture, new Rect(0, 0, picture.Width, picture.Height));
    }

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        ISystem?.Audio?.PlayOneShot(sfxPhotoGui, 1f);
        var screen = ScreenManager.LoadScreen(PhotoWindowScreenName);
        if (screen is PhotoWindowScreen window)
        {
            window.SetPhoto(PhotoSprite);
            ScreenManager.SetScreen(window);
        }
        else if (screen != null)
        {
            Log.Warning($"Screen '{PhotoWindowScreenName}' is a {screen.GetType().Name}, not a photo window; it is not shown.");
            Destroy(screen.SceneObject);
        }
        return true;
    }

    private void ReleasePicture()
    {
        if (ownSprite != null) Destroy(ownSprite);
        if (ownTexture != null) Destroy(ownTexture);
        ownSprite = null;
        ownTexture = null;
    }

    protected override void OnDestroy()
    {
        ReleasePicture();
        base.OnDestroy();
    }
}
