using System.Numerics;

namespace Roomcraft.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in logical screen pixels (1920×1080, scaled by the canvas scaler).</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Fills the view of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/>, in world units.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>Placed in the world by its own rectangle, in world units; seen by every camera that draws its layer.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree: its children are drawn in hierarchy order (a parent beneath its children, the first
/// child beneath the later ones). A canvas inside another one belongs to it unless it overrides the sorting, in
/// which case it sorts on its own like a root canvas of the same kind.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    [SerializeField] private RenderMode renderMode;
    [SerializeField] private Camera? worldCamera;
    [SerializeField] private float planeDistance = 10f;
    [SerializeField] private string sortingLayerName = "Default";
    [SerializeField] private int sortingOrder;
    [SerializeField] private bool overrideSorting;

    private int sortingLayerIndex = -1;

    public RenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>
    /// The camera a camera-space canvas fills and draws with; for a world-space canvas the camera that maps the
    /// pointer (the main camera when none is set). A camera-space canvas without a camera draws as an overlay.
    /// </summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>Distance in world units in front of the camera of a camera-space canvas.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value;
    }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
            sortingLayerIndex = -1;
        }
    }

    public int SortingLayerIndex => sortingLayerIndex >= 0 ? sortingLayerIndex : sortingLayerIndex = SortingLayers.IndexOf(sortingLayerName);

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>A nested canvas with its own sorting layer and order instead of drawing inside its parent canvas.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>The topmost enabled canvas above this one (this one when there is none).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) root = c;
            }
            return root;
        }
    }

    public bool IsRootCanvas => ReferenceEquals(RootCanvas, this);

    /// <summary>Whether the canvas draws over the screen (an overlay, or a camera canvas without a usable camera).</summary>
    public bool IsOverlay
    {
        get
        {
            var root = RootCanvas;
            return root.renderMode == RenderMode.ScreenSpaceOverlay ||
                   (root.renderMode == RenderMode.ScreenSpaceCamera && !IsUsable(root.worldCamera));
        }
    }

    /// <summary>Canvas units per logical screen pixel multiplier of an overlay (from its scaler); 1 otherwise.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (!root.IsOverlay) return 1f;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor() : 1f;
        }
    }

    /// <summary>
    /// Sprite pixels per canvas unit at a sprite's own pixels per unit: the scaler's reference (100) for overlays,
    /// where a canvas unit is a logical pixel; 1 for camera and world canvases, whose units are world units.
    /// </summary>
    public float ReferencePixelsPerUnit
    {
        get
        {
            var root = RootCanvas;
            if (!root.IsOverlay) return 1f;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler != null && scaler.IsActiveAndEnabled ? scaler.ReferencePixelsPerUnit : CanvasScaler.DefaultReferencePixelsPerUnit;
        }
    }

    /// <summary>The camera that maps screen points onto this canvas: null for overlays.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            switch (root.renderMode)
            {
                case RenderMode.ScreenSpaceCamera:
                    return IsUsable(root.worldCamera) ? root.worldCamera : null;
                case RenderMode.WorldSpace:
                    return IsUsable(root.worldCamera) ? root.worldCamera : Camera.Main;
                default:
                    return null;
            }
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Runs the layout that is waiting now instead of in the frame's layout step.</summary>
    public static void ForceUpdateCanvases() => GameEngine.CurrentOrNull?.TryGetService<CanvasSystem>()?.UpdateCanvases();

    internal static bool IsUsable(Camera? c) => EngineObject.Alive(c) && c.IsActiveAndEnabled;

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    // The canvas sizes itself in the layout step, so that its render mode can still be set after it is added.
    protected internal override void OnEnable() => GameEngine.Current.Service<CanvasSystem>().Register(this);

    protected internal override void OnDisable() => GameEngine.CurrentOrNull?.TryGetService<CanvasSystem>()?.Unregister(this);

    /// <summary>A root canvas sizes and places its own rectangle from the screen or its camera.</summary>
    internal void Drive()
    {
        if (!IsRootCanvas) return;
        var rt = RectTransform;
        var t = Transform;
        if (IsOverlay)
        {
            float s = ScaleFactor;
            var size = new Vector2(Screen.Width / s, Screen.Height / s);
            Place(rt, t, new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f), Quaternion.Identity, s, size);
        }
        else if (renderMode == RenderMode.ScreenSpaceCamera)
        {
            var cam = worldCamera!;
            var ct = cam.Transform;
            var pos = ct.Position + Vector3.Transform(new Vector3(0f, 0f, planeDistance), ct.Rotation);
            Place(rt, t, pos, ct.Rotation, 1f, cam.WorldViewSize);
        }
    }

    private static void Place(RectTransform rt, Transform t, Vector3 position, Quaternion rotation, float scale, Vector2 size)
    {
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero || rt.Pivot != new Vector2(0.5f, 0.5f) || rt.SizeDelta != size)
            rt.ChangeGeometry(Vector2.Zero, Vector2.Zero, size, new Vector2(0.5f, 0.5f), null);
        if (!t.Position.ApproxEqual(position)) t.Position = position;
        if (!t.Rotation.ApproxEqual(rotation)) t.Rotation = rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), Div(1f, parentScale.Z));
        if (!t.LocalScale.ApproxEqual(local)) t.LocalScale = local;
        rt.Sync();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}

/// <summary>How an overlay canvas maps its units onto the logical screen.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public const float DefaultReferencePixelsPerUnit = 100f;

    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    [SerializeField] private ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    [SerializeField] private Vector2 referenceResolution = new(1920f, 1080f);
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private float scaleFactor = 1f;
    [SerializeField] private float referencePixelsPerUnit = DefaultReferencePixelsPerUnit;

    public ScaleMode UiScaleMode
    {
        get => uiScaleMode;
        set => uiScaleMode = value;
    }

    /// <summary>The resolution the canvas is laid out for; the logical screen is scaled to it.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    /// <summary>0 follows the width, 1 the height, between blends them logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Mathx.Clamp01(value);
    }

    /// <summary>The scale in constant-pixel-size mode.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = MathF.Max(0.01f, value);
    }

    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set => referencePixelsPerUnit = value > 0f ? value : DefaultReferencePixelsPerUnit;
    }

    /// <summary>Logical screen pixels per canvas unit.</summary>
    public float ComputeScaleFactor()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float w = MathF.Log2(Screen.Width / referenceResolution.X);
        float h = MathF.Log2(Screen.Height / referenceResolution.Y);
        return MathF.Pow(2f, Mathx.LerpUnclamped(w, h, matchWidthOrHeight));
    }
}

/// <summary>Fades, disables or lets clicks through a whole subtree.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;

    /// <summary>Multiplies the alpha of everything below.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Mathx.Clamp01(value);
    }

    /// <summary>False makes every control below non-interactable.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            NotifyBelow();
        }
    }

    /// <summary>False lets the pointer pass through everything below (to what is behind, or to the room).</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>Ignores the groups above this one.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups == value) return;
            ignoreParentGroups = value;
            NotifyBelow();
        }
    }

    protected internal override void OnEnable() => NotifyBelow();

    protected internal override void OnDisable() => NotifyBelow();

    private void NotifyBelow()
    {
        if (!IsAttached || SceneObject.IsDormant) return;
        foreach (var s in SceneObject.GetComponentsInChildren<UIBehaviour>())
            if (s.IsActiveAndEnabled) Safe(s, static u => u.OnCanvasGroupChanged());
    }

    /// <summary>Whether the groups on and above <paramref name="obj"/> allow interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips the graphics below it, and the pointer, to its rectangle.</summary>
public sealed class RectMask2D : UIBehaviour
{
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }
}
