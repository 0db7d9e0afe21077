using System.Numerics;

namespace Roomcraft.Engine;

public enum CameraClearFlags : byte { SolidColor, Nothing }

/// <summary>When a camera draws.</summary>
public enum CameraRenderMode : byte
{
    /// <summary>Every frame, into the screen or its target.</summary>
    EveryFrame,

    /// <summary>Only when <see cref="Camera.Render"/> is called (once per call).</summary>
    OnDemand,

    /// <summary>Never.</summary>
    Never,
}

/// <summary>
/// An orthographic camera looking along +z (smaller z is nearer). Screen points are logical pixels of its
/// target (1920×1080 for the screen), origin bottom-left; viewport points are 0..1.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float orthographicSize = 5f;
    [SerializeField] private Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    [SerializeField] private CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    [SerializeField] private float depth;
    [SerializeField] private int cullingMask = Layers.Everything;
    [SerializeField] private Rect viewportRect = new(0, 0, 1, 1);
    [SerializeField] private CameraRenderMode renderMode = CameraRenderMode.EveryFrame;
    [SerializeField] private float nearClip = -1000f;
    [SerializeField] private float farClip = 1000f;

    internal int pendingRenders;

    // The render world's order of this camera's last pass, so that the next one sorts only what changed.
    internal RenderWorld.PassOrder? passOrder;

    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = Math.Max(1e-4f, value);
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>The part of the target drawn into, 0..1.</summary>
    public Rect ViewportRect
    {
        get => viewportRect;
        set => viewportRect = value;
    }

    public CameraRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>Depth range drawn, relative to the camera's z (objects between camera z + near and camera z + far).</summary>
    public float NearClipPlane
    {
        get => nearClip;
        set => nearClip = value;
    }

    public float FarClipPlane
    {
        get => farClip;
        set => farClip = value;
    }

    /// <summary>Draw into this target instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public bool Orthographic => true;

    public int PixelWidth => (int)MathF.Round((TargetTexture?.Width ?? Screen.LogicalWidth) * viewportRect.Width);

    public int PixelHeight => (int)MathF.Round((TargetTexture?.Height ?? Screen.LogicalHeight) * viewportRect.Height);

    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 16f / 9f;

    /// <summary>World units shown across the height and the width.</summary>
    public Vector2 WorldViewSize => new(2f * orthographicSize * Aspect, 2f * orthographicSize);

    /// <summary>Target pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * orthographicSize);

    /// <summary>Asks an on-demand camera to draw once this frame.</summary>
    public void Render() => pendingRenders++;

    internal bool ConsumeRender()
    {
        if (!IsActiveAndEnabled) return false;
        switch (renderMode)
        {
            case CameraRenderMode.EveryFrame:
                pendingRenders = 0;
                return true;
            case CameraRenderMode.OnDemand:
                if (pendingRenders <= 0) return false;
                pendingRenders = 0;
                return true;
            default:
                pendingRenders = 0;
                return false;
        }
    }

    /// <summary>This camera's world-to-target mapping (what its pass is drawn with).</summary>
    public CameraProjection Projection
    {
        get
        {
            var p = Transform.Position;
            var o = ViewOrigin;
            return new CameraProjection(new Vector2(p.X, p.Y), PixelsPerUnit, new Vector2(o.X + PixelWidth * 0.5f, o.Y + PixelHeight * 0.5f));
        }
    }

    private Vector2 ViewOrigin => new((TargetTexture?.Width ?? Screen.LogicalWidth) * viewportRect.X, (TargetTexture?.Height ?? Screen.LogicalHeight) * viewportRect.Y);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        var o = ViewOrigin;
        return new Vector3((world.X - p.X) * ppu + PixelWidth * 0.5f + o.X, (world.Y - p.Y) * ppu + PixelHeight * 0.5f + o.Y, world.Z - p.Z);
    }

    /// <summary>A screen point to the world; its z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        var o = ViewOrigin;
        return new Vector3((screen.X - o.X - PixelWidth * 0.5f) / ppu + p.X, (screen.Y - o.Y - PixelHeight * 0.5f) / ppu + p.Y, p.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var o = ViewOrigin;
        return new Vector3((s.X - o.X) / PixelWidth, (s.Y - o.Y) / PixelHeight, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var o = ViewOrigin;
        return ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth + o.X, viewport.Y * PixelHeight + o.Y, viewport.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var o = ViewOrigin;
        return new Vector3((screen.X - o.X) / PixelWidth, (screen.Y - o.Y) / PixelHeight, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var o = ViewOrigin;
        return new Vector3(viewport.X * PixelWidth + o.X, viewport.Y * PixelHeight + o.Y, viewport.Z);
    }

    /// <summary>The world rectangle the camera shows (at any depth).</summary>
    public Rect WorldRect
    {
        get
        {
            var p = Transform.Position;
            var size = WorldViewSize;
            return new Rect(p.X - size.X * 0.5f, p.Y - size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera" in the loaded scenes.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in GameEngine.Current.Service<CameraRegistry>().Cameras)
                if (c.IsActiveAndEnabled && c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => GameEngine.Current.Service<CameraRegistry>().Sorted();

    protected internal override void OnEnable()
    {
        Engine.Service<CameraRegistry>().Add(this);
        // Cameras draw even when no renderer exists yet (the clear colour).
        Engine.Service<RenderWorld>();
    }

    protected internal override void OnDisable()
    {
        Engine.Service<CameraRegistry>().Remove(this);
        passOrder = null;
    }

    private static GameEngine Engine => GameEngine.Current;
}

/// <summary>The enabled cameras of an engine.</summary>
public sealed class CameraRegistry : EngineService
{
    private readonly List<Camera> cameras = new();
    private readonly List<Camera> sorted = new();
    private bool dirty;

    public IReadOnlyList<Camera> Cameras => cameras;

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
        dirty = true;
    }

    internal void Remove(Camera c)
    {
        cameras.Remove(c);
        dirty = true;
    }

    /// <summary>Enabled cameras by depth, ties by creation order.</summary>
    public IReadOnlyList<Camera> Sorted()
    {
        if (dirty)
        {
            sorted.Clear();
            sorted.AddRange(cameras);
            sorted.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId));
            dirty = false;
        }
        else if (sorted.Count > 1)
        {
            // Depth may change at run time; a cheap check keeps the order right.
            for (int i = 1; i < sorted.Count; i++)
                if (sorted[i - 1].Depth > sorted[i].Depth)
                {
                    dirty = true;
                    return Sorted();
                }
        }
        return sorted;
    }
}
