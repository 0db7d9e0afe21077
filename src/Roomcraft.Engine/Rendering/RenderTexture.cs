namespace Roomcraft.Engine;

public enum RenderTextureFormat : byte { ARGB32, Default }

/// <summary>A picture the GPU draws into (cameras, blits); read back into a <see cref="Texture2D"/>.</summary>
public sealed class RenderTexture : EngineObject
{
    private static readonly List<RenderTexture> TemporaryPool = new();

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        Width = width;
        Height = height;
        Depth = depth;
        Format = format;
        Name = "RenderTexture";
    }

    public int Width { get; }

    public int Height { get; }

    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>The backend's GPU resource (opaque to the engine).</summary>
    public object? GpuHandle { get; set; }

    public bool IsCreated { get; private set; }

    /// <summary>Headless targets keep a CPU picture (blank, unless something is written into it) so read-backs work.</summary>
    public byte[]? CpuPixels { get; set; }

    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    public void Release()
    {
        IsCreated = false;
        GpuHandle = null;
        CpuPixels = null;
    }

    public static bool SupportsFormat(RenderTextureFormat format) => true;

    /// <summary>A target from a small pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        lock (TemporaryPool)
        {
            for (int i = 0; i < TemporaryPool.Count; i++)
            {
                var t = TemporaryPool[i];
                if (t.Width == width && t.Height == height && t.Depth == depth && t.Format == format)
                {
                    TemporaryPool.RemoveAt(i);
                    return t;
                }
            }
        }
        var made = new RenderTexture(width, height, depth, format) { Name = "TempBuffer" };
        made.Create();
        return made;
    }

    public static void ReleaseTemporary(RenderTexture? target)
    {
        if (target == null) return;
        lock (TemporaryPool)
        {
            if (!TemporaryPool.Contains(target)) TemporaryPool.Add(target);
            if (TemporaryPool.Count > 16) TemporaryPool.RemoveAt(0);
        }
    }
}
