using StbImageSharp;
using StbImageWriteSharp;

namespace Roomcraft.Engine;

public enum FilterMode : byte { Point, Bilinear, Trilinear }

public enum TextureWrapMode : byte { Clamp, Repeat }

public enum TextureFormat : byte { RGBA32, RGB24 }

/// <summary>
/// A picture held as CPU pixels (RGBA, 8 bits per channel, the first row is the top of the picture) with a GPU
/// copy that the backend makes lazily and refreshes when <see cref="Version"/> changes. A texture that does not
/// <see cref="KeepPixels"/> lets its CPU pixels go once the GPU copy is made; anything that reads or changes them
/// afterwards gets them back first (read from the GPU copy), and the texture keeps them from then on.
/// </summary>
public class Texture2D : EngineObject
{
    // Null while the pixels live only in the GPU copy; then restore brings them back.
    private byte[]? pixels;
    private Func<byte[]?>? restore;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Format = format;
        pixels = new byte[width * height * 4];
        Name = "Texture";
    }

    private Texture2D(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        pixels = rgba;
        Name = "Texture";
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The format asked for at creation; pixels are always stored as RGBA.</summary>
    public TextureFormat Format { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Build mip maps on the GPU copy (text and strongly scaled pictures look smoother).</summary>
    public bool MipMaps { get; set; }

    /// <summary>Raised by <see cref="Apply"/> and by loads; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The backend's GPU resource (opaque to the engine).</summary>
    public object? GpuHandle { get; set; }

    /// <summary>
    /// False for a picture that never changes (the packs' textures and atlas pages): a window backend drops its CPU
    /// pixels after the upload. Reading or changing the pixels sets it again. True for a new texture.
    /// </summary>
    public bool KeepPixels { get; set; } = true;

    /// <summary>Whether the CPU pixels are held now (false once a backend dropped them).</summary>
    public bool HasCpuPixels => pixels != null;

    /// <summary>RGBA bytes, top row first. Changing them needs <see cref="Apply"/>. The texture keeps its pixels from then on.</summary>
    public byte[] RawPixels => Pixels;

    /// <summary>The pixels, brought back when they were dropped; whoever asks may change them, so they are kept.</summary>
    private byte[] Pixels
    {
        get
        {
            KeepPixels = true;
            if (pixels == null) Restore();
            return pixels!;
        }
    }

    /// <summary>
    /// The pixels for a backend's upload without changing <see cref="KeepPixels"/>: brought back first when they were
    /// dropped and the GPU copy must be made again.
    /// </summary>
    internal byte[] PixelsForUpload
    {
        get
        {
            if (pixels == null) Restore();
            return pixels!;
        }
    }

    /// <summary>
    /// Lets the CPU pixels go (a backend, once the GPU copy holds them); <paramref name="source"/> gives them back,
    /// top row first, or null when it cannot.
    /// </summary>
    internal void DropPixels(Func<byte[]?> source)
    {
        if (KeepPixels) return;
        pixels = null;
        restore = source;
    }

    /// <summary>Brings dropped pixels back now and keeps them (a backend that goes away while the texture lives on).</summary>
    internal void RestorePixels()
    {
        if (pixels != null) return;
        Restore();
        KeepPixels = true;
    }

    private void Restore()
    {
        var source = restore;
        restore = null;
        byte[]? back = null;
        string why = source == null ? "nothing holds them" : "the GPU copy is gone";
        try
        {
            back = source?.Invoke();
        }
        catch (Exception ex)
        {
            why = ex.Message;
        }
        if (back == null || back.Length != Width * Height * 4)
        {
            Log.Error($"Texture '{Name}': its pixels could not be read back ({why}); it reads transparent.");
            back = new byte[Width * Height * 4];
        }
        pixels = back;
    }

    /// <summary>Decodes a PNG or JPEG picture; null (with a log line) when the data is not a picture.</summary>
    public static Texture2D? Decode(byte[] data, string name = "Texture")
    {
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(img.Width, img.Height, img.Data) { Name = name };
        }
        catch (Exception ex)
        {
            Log.Error($"Picture '{name}' could not be decoded: {ex.Message}");
            return null;
        }
    }

    /// <summary>Replaces the content with a decoded PNG or JPEG; false (content unchanged) when it is not one.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Width = img.Width;
            Height = img.Height;
            Replace(img.Data);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"LoadImage failed for '{Name}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Makes a texture from RGBA bytes (top row first); the array is taken, not copied.</summary>
    public static Texture2D FromRgba(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        return new Texture2D(width, height, rgba);
    }

    /// <summary>A pixel; (0, 0) is the bottom-left corner, as sprite rectangles count.</summary>
    public Color GetPixel(int x, int y)
    {
        var px = Pixels;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = ((Height - 1 - y) * Width + x) * 4;
        return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var px = Pixels;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = ((Height - 1 - y) * Width + x) * 4;
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = ToByte(c.A);
    }

    /// <summary>Every pixel, bottom row first (the conventional engine order).</summary>
    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                result[y * Width + x] = GetPixel(x, y);
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException("Colour count does not match the size.", nameof(colors));
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, colors[y * Width + x]);
    }

    public void Fill(Color c)
    {
        var px = Pixels;
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
    }

    /// <summary>Sends changed pixels to the GPU copy.</summary>
    public void Apply()
    {
        _ = Pixels;
        Version++;
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Replace(new byte[width * height * 4]);
    }

    /// <summary>Replaces the pixels with RGBA bytes read back from the GPU (top row first).</summary>
    internal void SetRawPixels(byte[] rgba, int width, int height)
    {
        Width = width;
        Height = height;
        Replace(rgba);
    }

    /// <summary>New content: kept from now on, whatever was dropped before.</summary>
    private void Replace(byte[] rgba)
    {
        pixels = rgba;
        restore = null;
        KeepPixels = true;
        Version++;
    }

    public byte[] EncodeToPNG()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public byte[] EncodeToJPG(int quality = 75)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Texture2D? white;

    /// <summary>A shared 4×4 white texture (solid quads).</summary>
    public static Texture2D White
    {
        get
        {
            if (white == null)
            {
                var t = new Texture2D(4, 4) { Name = "White", FilterMode = FilterMode.Point };
                t.Fill(new Color(1, 1, 1, 1));
                white = t;
            }
            return white;
        }
    }
}
