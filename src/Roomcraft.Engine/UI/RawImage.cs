using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>Draws a whole texture or render target (a video frame, a camera picture) through a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    [SerializeField] private Texture2D? texture;
    [SerializeField] private RenderTexture? renderTexture;
    [SerializeField] private Rect uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The picture: a <see cref="Texture2D"/> or a <see cref="Engine.RenderTexture"/>. Anything else is refused with
    /// a log line and leaves the image blank.
    /// </summary>
    public EngineObject? Texture
    {
        get => (EngineObject?)texture ?? renderTexture;
        set
        {
            switch (value)
            {
                case null:
                    texture = null;
                    renderTexture = null;
                    break;
                case Texture2D t:
                    texture = t;
                    renderTexture = null;
                    break;
                case RenderTexture rt:
                    texture = null;
                    renderTexture = rt;
                    break;
                default:
                    Log.Error($"Raw image '{Name}' cannot show a {value.GetType().Name}; it stays blank.");
                    texture = null;
                    renderTexture = null;
                    break;
            }
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the picture shown, in 0..1 with the origin at its bottom-left.</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value) return;
            uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? MainTexture => texture;

    internal override RenderTexture? MainTarget => renderTexture;

    /// <summary>Sizes the rectangle to the picture's pixel size (anchors brought together first).</summary>
    public void SetNativeSize()
    {
        int w, h;
        if (texture != null) (w, h) = (texture.Width, texture.Height);
        else if (renderTexture != null) (w, h) = (renderTexture.Width, renderTexture.Height);
        else return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(w * uvRect.Width, h * uvRect.Height);
    }

    protected override void OnPopulateMesh(UIMesh target)
    {
        // The UV rectangle counts up from the bottom; draw items count v down from the top row.
        var uvMin = new Vector2(uvRect.XMin, 1f - uvRect.YMax);
        var uvMax = new Vector2(uvRect.XMax, 1f - uvRect.YMin);
        target.AddRect(RectTransform.Rect, uvMin, uvMax);
    }
}
