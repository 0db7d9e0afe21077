namespace Roomcraft.Engine;

/// <summary>
/// The 2D global light: everything drawn on its target sorting layers is multiplied by its colour times its
/// intensity (alpha untouched). Layers no light targets draw unlit. "Default" is the lit layer unless the target
/// list says otherwise; "Layer_NoLighting" and the UI are never lit by default.
/// </summary>
public sealed class GlobalLight2D : Behaviour
{
    /// <summary>The layers a new light lights.</summary>
    public static readonly IReadOnlyList<string> DefaultTargetSortingLayers = new[] { "Default" };

    [SerializeField] private Color color = Color.White;
    [SerializeField] private float intensity = 1f;
    [SerializeField] private string[] targetSortingLayers = { "Default" };

    internal int enableStamp;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Scales the colour; 1 leaves it as it is, 0 is black.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = Math.Max(0f, value);
    }

    /// <summary>Names of the sorting layers this light lights (a copy; set a new array to change them).</summary>
    public string[] TargetSortingLayers
    {
        get => (string[])targetSortingLayers.Clone();
        set => targetSortingLayers = value is null ? [] : (string[])value.Clone();
    }

    /// <summary>What lit quads are multiplied by: the colour times the intensity, alpha 1.</summary>
    public Color Tint => new(color.R * intensity, color.G * intensity, color.B * intensity, 1f);

    public bool LightsLayer(string sortingLayerName) => Array.IndexOf(targetSortingLayers, sortingLayerName) >= 0;

    protected internal override void OnEnable() => GameEngine.Current.Service<Lighting2D>().Add(this);

    protected internal override void OnDisable() => GameEngine.CurrentOrNull?.TryGetService<Lighting2D>()?.Remove(this);
}

/// <summary>The enabled global lights of an engine; a layer takes the tint of the light enabled last that targets it.</summary>
public sealed class Lighting2D : EngineService
{
    private readonly List<GlobalLight2D> lights = new();
    private Color?[] byRank = [];
    private IReadOnlyList<string>? layerNames;
    private int layerVersion;
    private int stamp;

    public IReadOnlyList<GlobalLight2D> Lights => lights;

    internal void Add(GlobalLight2D light)
    {
        lights.Remove(light);
        light.enableStamp = ++stamp;
        lights.Add(light);
        if (lights.Count > 1 && lights.Take(lights.Count - 1).Any(l => l.TargetSortingLayers.Intersect(light.TargetSortingLayers).Any()))
            Log.Warning($"More than one global light lights the same sorting layer; '{light.Name}' (enabled last) wins.");
    }

    internal void Remove(GlobalLight2D light) => lights.Remove(light);

    /// <summary>The tint of a sorting layer by name, or null when no enabled light targets it.</summary>
    public Color? TintOf(string sortingLayerName)
    {
        for (int i = lights.Count - 1; i >= 0; i--)
            if (lights[i].IsActiveAndEnabled && lights[i].LightsLayer(sortingLayerName)) return lights[i].Tint;
        return null;
    }

    /// <summary>Tints by sorting-layer rank for one pass (index = rank in <see cref="SortingLayers.All"/>); null when no light is on.</summary>
    internal Color?[]? TintsByRank()
    {
        if (lights.Count == 0) return null;
        // The layer list changes rarely; re-read it only then (reading it copies it).
        if (layerNames == null || layerVersion != SortingLayers.Version)
        {
            layerVersion = SortingLayers.Version;
            layerNames = SortingLayers.All;
            byRank = new Color?[layerNames.Count];
        }
        for (int r = 0; r < layerNames.Count; r++) byRank[r] = TintOf(layerNames[r]);
        return byRank;
    }
}
