namespace Roomcraft.Engine;

/// <summary>Colour formats of render targets. Both are 8 bits per channel RGBA on every backend here.</summary>
public enum RenderTextureFormat : byte { ARGB32, Default }

/// <summary>
/// A picture the GPU draws into (cameras, blits); read back into a <see cref="Texture2D"/> with
/// <see cref="Graphics.ReadPixels"/>, or shown by a sprite whose property block sets "_MainTex" to it, or by a quad
/// with <see cref="DrawItem.SourceTarget"/>. A new target is transparent black.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    private const int TemporaryPoolLimit = 16;
    private static readonly List<RenderTexture> TemporaryPool = new();

    private int pendingReadBacks;
    private bool releaseWhenRead;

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

    /// <summary>Bits of depth asked for (16 or 24); the 2D renderer draws in order and needs none, so it is only kept.</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Render targets always clamp at their edges; kept so that callers can state it.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The backend's GPU resource (opaque to the engine).</summary>
    public object? GpuHandle { get; set; }

    public bool IsCreated { get; private set; }

    /// <summary>
    /// Without a GPU the target keeps a CPU picture (RGBA, top row first) that read-backs copy: transparent black,
    /// or a clearing camera's background once one has drawn into it. Null until something wrote into it.
    /// </summary>
    public byte[]? CpuPixels { get; set; }

    /// <summary>Marks the target as made; the backend allocates the GPU side when the target is first used.</summary>
    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>
    /// Frees the picture (a later use starts again from transparent black). A read-back still waiting on this target
    /// is done first: the release then happens right after it.
    /// </summary>
    public void Release()
    {
        if (pendingReadBacks > 0)
        {
            releaseWhenRead = true;
            return;
        }
        IsCreated = false;
        GpuHandle = null;
        CpuPixels = null;
    }

    internal void ReadBackQueued() => pendingReadBacks++;

    internal void ReadBackDone()
    {
        if (pendingReadBacks > 0) pendingReadBacks--;
        if (pendingReadBacks == 0 && releaseWhenRead)
        {
            releaseWhenRead = false;
            Release();
        }
    }

    /// <summary>Whether targets of this format can be made here (both formats are plain RGBA8 targets).</summary>
    public static bool SupportsFormat(RenderTextureFormat format) => format is RenderTextureFormat.ARGB32 or RenderTextureFormat.Default;

    /// <summary>
    /// A target from a small pool, or a new one; give it back with <see cref="ReleaseTemporary"/>. A reused target
    /// still holds what was drawn into it last: draw or blit over all of it.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        lock (TemporaryPool)
        {
            for (int i = 0; i < TemporaryPool.Count; i++)
            {
                var t = TemporaryPool[i];
                if (t.Width == width && t.Height == height && t.Depth == depth && t.Format == format && t.IsAlive)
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

    /// <summary>Returns a target to the pool; the pool keeps the 16 returned last and frees older ones.</summary>
    public static void ReleaseTemporary(RenderTexture? target)
    {
        if (target is null) return;
        RenderTexture? dropped = null;
        lock (TemporaryPool)
        {
            if (!TemporaryPool.Contains(target)) TemporaryPool.Add(target);
            if (TemporaryPool.Count > TemporaryPoolLimit)
            {
                dropped = TemporaryPool[0];
                TemporaryPool.RemoveAt(0);
            }
        }
        dropped?.Release();
    }
}
