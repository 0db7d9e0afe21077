using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Painting;

/// <summary>
/// A board that chalks paint on while they are dragged across it. It never takes a touch itself (the touch passes
/// to what lies behind it); its surface (<see cref="Paintable"/>) keeps the painted layer, which the board's record
/// keeps as a picture in the storage folder ("paintPath"), so a painting stays across visits and restarts.
/// </summary>
public class IODrawingBoard : IObject
{
    /// <summary>The key of the painted layer's file in the board's record.</summary>
    public const string PaintPathKey = "paintPath";

    public Brush? brush;

    /// <summary>Draws the surface with its painted layer over it; made with the overlay shader when not authored.</summary>
    [NonSerializedField] public Material? spriteMaterial;

    /// <summary>The material of the paint pass: the brush's.</summary>
    [NonSerializedField] public Material? paintMaterial;

    public Paintable? paintable;

    /// <summary>The colours the rainbow chalk drifts through.</summary>
    public List<Color> mixedColors = new();

    /// <summary>The surface sprite's left and right edge in its local units.</summary>
    [NonSerializedField] public Vector2 spriteSize;

    /// <summary>The last stamp point, in the surface's local units.</summary>
    [NonSerializedField] public Vector3 brushPosition;

    [NonSerializedField] public Matrix4x4 trs = Matrix4x4.Identity;

    [NonSerializedField] public int currentMixedColorIndex;

    /// <summary>Seconds of painting the rainbow chalk takes from one colour to the next.</summary>
    public float mixedColorChangeTime = 1f;

    [NonSerializedField] public float colorLerpDelta;

    [NonSerializedField] public Color prevBrushColor;

    [NonSerializedField] public Color nextBrushColor;

    /// <summary>The stored file of the painted layer, once it has been saved or read.</summary>
    [NonSerializedField] public string? paintPath;

    // The layer as last read back, and whether it is newer than the stored file.
    private Texture2D? layerCopy;
    private ReadbackRequest? pendingReadback;
    private bool layerChanged;
    private bool copyUnsaved;
    private int lastStampFrame = -1;
    private Texture2D? pendingPicture;
    private bool initialised;

    public override void Init()
    {
        base.Init();
        id = ID.DRAWINGBOARD;
        onReleaseFilter.Reset();
        isStatic = true;
        if (initialised) return;
        initialised = true;
        spriteMaterial ??= new Material(ShaderNames.Overlay) { Name = "DrawingSurface" };
        if (brush == null)
        {
            Log.Error($"Drawing board '{Name}' has no brush; it makes one of its own.");
            brush = new Brush { Name = "Brush" };
        }
        paintMaterial = brush.PaintMaterial;
        if (paintable == null) paintable = SceneObject.GetComponentInChildren<Paintable>(true);
        if (paintable != null) paintable.Setup(this);
        else Log.Error($"Drawing board '{Name}' has no drawing surface.");
        ApplyPendingPicture();
        currentMixedColorIndex = mixedColors.Count > 0 ? SeededRandom.Shared.Range(0, mixedColors.Count) : 0;
        if (mixedColors.Count > 0) brush.brushColor = GetMixedColor();
        ChangeMixedColor();
    }

    /// <summary>The next colour of the list (the index moves on first).</summary>
    public Color GetMixedColor()
    {
        if (mixedColors.Count == 0) return brush?.brushColor ?? Color.White;
        currentMixedColorIndex += 1;
        return mixedColors[((currentMixedColorIndex % mixedColors.Count) + mixedColors.Count) % mixedColors.Count];
    }

    /// <summary>Starts the drift from the brush's colour to the next colour of the list.</summary>
    public void ChangeMixedColor()
    {
        colorLerpDelta = 0f;
        prevBrushColor = brush?.brushColor ?? Color.White;
        nextBrushColor = GetMixedColor();
    }

    /// <summary>One frame of the drift; true once it reached the next colour.</summary>
    public bool ColorLerpComplete()
    {
        float time = mixedColorChangeTime > 0f ? mixedColorChangeTime : 1f;
        colorLerpDelta += Time.DeltaTime / time;
        if (brush != null)
            brush.brushColor = prevBrushColor + (nextBrushColor - prevBrushColor) * Mathx.Clamp01(colorLerpDelta);
        return colorLerpDelta >= 1f;
    }

    /// <summary>Paints one stamp of the brush at the world point <paramref name="paintCanPos"/>.</summary>
    public void UpdateActivePaintable(Paintable paintableBoard, Vector3 paintCanPos, bool isMultiColorBrush)
    {
        if (paintableBoard == null || brush == null) return;
        if (isMultiColorBrush && ColorLerpComplete()) ChangeMixedColor();
        var surface = paintableBoard.PaintableRenderer;
        var sprite = paintableBoard.PaintableSprite;
        if (surface == null || sprite == null) return;
        brushPosition = surface.Transform.InverseTransformPoint(paintCanPos);
        float scale = brush.brushScale != 0f ? brush.brushScale : 0.05f;
        trs = Matrix4x4.CreateScale(1f / scale);
        var bounds = sprite.Bounds;
        spriteSize = new Vector2(bounds.Min.X, bounds.Max.X);
        brush.UpdateBrush(spriteSize, new Vector2(brushPosition.X, brushPosition.Y), trs);
        paintableBoard.UpdateSprite();
        layerChanged = true;
        lastStampFrame = Time.FrameCount;
    }

    // The board never takes a touch: it passes to what lies behind it.
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    public override void IUpdate()
    {
        base.IUpdate();
        // Once a stroke has paused for a frame (whatever order the board and the chalk run in), the layer is read
        // back once, for the next save.
        if (layerChanged && pendingReadback == null && Time.FrameCount > lastStampFrame + 1 && paintable?.bufferTex is { } buffer)
        {
            layerChanged = false;
            layerCopy ??= new Texture2D(buffer.Width, buffer.Height, TextureFormat.RGBA32) { Name = Name + " painting" };
            pendingReadback = Graphics.ReadPixels(buffer, layerCopy);
        }
        if (pendingReadback is { IsDone: true })
        {
            pendingReadback = null;
            copyUnsaved = true;
        }
    }

    /// <summary>Whether anything was painted since the board was set up or its picture read.</summary>
    public bool HasPainting => paintPath != null || layerChanged || copyUnsaved || pendingReadback != null;

    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        // A stroke whose read-back is still on its way is read at once: the save must not lose it.
        if (layerChanged || pendingReadback is { IsDone: false }) ReadLayerNow();
        if (copyUnsaved && layerCopy != null)
        {
            paintPath ??= StoredPicture.NewName(StoredPicture.PaintingSuffix);
            try
            {
                StoredPicture.Write(paintPath, layerCopy);
                copyUnsaved = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Exception(ex, $"Drawing board '{Name}': the painting could not be written");
            }
        }
        if (paintPath != null) saved[PaintPathKey] = paintPath;
        return saved;
    }

    private void ReadLayerNow()
    {
        if (paintable?.bufferTex is not { } buffer) return;
        layerChanged = false;
        layerCopy ??= new Texture2D(buffer.Width, buffer.Height, TextureFormat.RGBA32) { Name = Name + " painting" };
        var request = Graphics.ReadPixels(buffer, layerCopy);
        if (request.IsDone)
        {
            pendingReadback = null;
            copyUnsaved = true;
        }
        else
        {
            // Asked for inside a frame: the picture arrives at the frame's end and the next save writes it.
            pendingReadback = request;
        }
    }

    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull || !node.HasKey(PaintPathKey)) return;
        string saved = node[PaintPathKey].Value;
        var picture = StoredPicture.Read(saved, StoredPicture.PaintingSuffix, $"Drawing board '{Name}'");
        if (picture == null) return;
        paintPath = saved;
        pendingPicture = picture;
        ApplyPendingPicture();
    }

    private void ApplyPendingPicture()
    {
        if (pendingPicture == null || paintable?.bufferTex == null) return;
        if (!paintable.LoadLayer(pendingPicture))
            Log.Warning($"Drawing board '{Name}': the saved painting is {pendingPicture.Width} × {pendingPicture.Height}, not the board's {paintable.texWidth} × {paintable.texHeight}; the board starts clean.");
        else
            layerCopy = pendingPicture;
        pendingPicture = null;
    }

    protected override void OnDestroy()
    {
        if (layerCopy != null) Destroy(layerCopy);
        if (pendingPicture != null) Destroy(pendingPicture);
        base.OnDestroy();
    }
}
