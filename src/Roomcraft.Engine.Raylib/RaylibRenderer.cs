using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlBlendMode = Raylib_cs.BlendMode;
using RlColor = Raylib_cs.Color;
using RlMatrixMode = Raylib_cs.MatrixMode;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;
using RlTextureFilter = Raylib_cs.TextureFilter;
using RlTextureWrap = Raylib_cs.TextureWrap;

namespace Roomcraft.Engine.Raylib;

/// <summary>
/// Executes the engine's draw list with rlgl: every pass into its render target (the logical 1920×1080 screen or a
/// camera's texture), every item as a textured quad. Targets are drawn with y up, so their bottom row is row 0 in
/// GPU memory (OpenGL's order); textures are uploaded top row first, which matches the draw items' v = 0 at the top.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    // OpenGL blend constants (rlgl takes them raw).
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private const int SweepInterval = 120;

    private readonly List<(WeakReference<Texture2D> Owner, GpuTexture Gpu)> textures = new();
    private readonly List<(WeakReference<RenderTexture> Owner, GpuTarget Gpu)> targets = new();
    private RlRenderTexture screen;
    private int framesSinceSweep;
    private bool disposed;

    public RaylibRenderer()
    {
        screen = RL.LoadRenderTexture(Screen.LogicalWidth, Screen.LogicalHeight);
        RL.SetTextureFilter(screen.Texture, RlTextureFilter.Bilinear);
        RL.SetTextureWrap(screen.Texture, RlTextureWrap.Clamp);
    }

    private sealed class GpuTexture
    {
        public uint Id;
        public int Version;
        public int Width;
        public int Height;
        public int MipCount;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public bool MipMaps;
    }

    private sealed class GpuTarget
    {
        public RlRenderTexture Target;
        public int Width;
        public int Height;
        public FilterMode Filter;
    }

    /// <summary>Draws every pass of <paramref name="frame"/>. Call between BeginDrawing and EndDrawing.</summary>
    public void Execute(DrawList frame)
    {
        // Targets are made (and cleared) before any pass binds one: a target cannot be bound inside another.
        foreach (var pass in frame.Passes)
        {
            if (pass.Target != null) TargetFor(pass.Target);
            var items = pass.Items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].SourceTarget is { } src) TargetFor(src);
        }

        // A frame without a screen camera shows black, not the last frame.
        RL.BeginTextureMode(screen);
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        RL.EndTextureMode();

        foreach (var pass in frame.Passes)
        {
            var target = pass.Target != null ? TargetFor(pass.Target).Target : screen;
            RL.BeginTextureMode(target);
            try
            {
                DrawPass(pass, target.Texture.Width, target.Texture.Height);
            }
            finally
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
                Rlgl.SetBlendMode(RlBlendMode.Alpha);
                RL.EndTextureMode();
            }
        }

        if (++framesSinceSweep >= SweepInterval)
        {
            framesSinceSweep = 0;
            Sweep();
        }
    }

    private void DrawPass(DrawPass pass, int width, int height)
    {
        // Logical pixels with y up, straight onto the target.
        Rlgl.MatrixMode(RlMatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(RlMatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Mirrored objects give quads of the other winding; both sides draw.
        Rlgl.DisableBackfaceCulling();
        // Colour blends as usual; alpha accumulates coverage, so a camera texture composites correctly later.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(RlBlendMode.CustomSeparate);

        var viewport = Intersect(pass.Viewport, new Rect(0, 0, width, height));
        bool fullViewport = viewport.X <= 0 && viewport.Y <= 0 && viewport.Width >= width && viewport.Height >= height;
        if (pass.ClearColor)
        {
            if (!fullViewport) ApplyScissor(viewport);
            var bg = pass.Background;
            RL.ClearBackground(new RlColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), ToByte(bg.A)));
        }
        if (fullViewport) Rlgl.DisableScissorTest();

        int currentClip = int.MinValue;
        uint currentTexture = uint.MaxValue;
        bool open = false;
        var items = pass.Items;
        var clips = pass.Clips;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Mask quads only shape other quads; the mask stage draws them.
            if (item.IsMask != 0 || item.Color.A <= 0f) continue;
            int clip = item.Clip >= 0 && item.Clip < clips.Count ? item.Clip : -1;
            if (clip != currentClip)
            {
                if (open) Rlgl.End();
                open = false;
                Rlgl.DrawRenderBatchActive();
                currentTexture = uint.MaxValue;
                currentClip = clip;
                if (clip >= 0) ApplyScissor(Intersect(viewport, clips[clip]));
                else if (!fullViewport) ApplyScissor(viewport);
                else Rlgl.DisableScissorTest();
            }
            uint texture;
            bool bottomUp = false;
            if (item.SourceTarget != null)
            {
                texture = TargetFor(item.SourceTarget).Target.Texture.Id;
                bottomUp = true;
            }
            else
            {
                texture = TextureFor(item.Texture ?? Texture2D.White);
            }
            if (texture != currentTexture)
            {
                if (open) Rlgl.End();
                Rlgl.SetTexture(texture);
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                open = true;
                currentTexture = texture;
            }
            Rlgl.CheckRenderBatchLimit(4);
            var c = item.Color;
            Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            Vertex(item.P0, item.Uv0, bottomUp);
            Vertex(item.P1, item.Uv1, bottomUp);
            Vertex(item.P2, item.Uv2, bottomUp);
            Vertex(item.P3, item.Uv3, bottomUp);
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv, bool bottomUp)
    {
        Rlgl.TexCoord2f(uv.X, bottomUp ? 1f - uv.Y : uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void ApplyScissor(Rect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y);
        Rlgl.Scissor(x, y, w, h);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Draws the logical screen letterboxed into the window (call between BeginDrawing and EndDrawing, after
    /// <see cref="Execute"/>). The picture is copied opaque: what the player sees is its colour alone.
    /// </summary>
    public void Present(in ScreenMapping mapping)
    {
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(RlBlendMode.Custom);
        // Negative source height: the target's rows are bottom-up.
        var source = new RlRectangle(0, 0, Screen.LogicalWidth, -Screen.LogicalHeight);
        var dest = new RlRectangle(mapping.OffsetX, mapping.OffsetY, mapping.ViewportWidth, mapping.ViewportHeight);
        RL.DrawTexturePro(screen.Texture, source, dest, Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RlBlendMode.Alpha);
    }

    /// <summary>The logical screen's last picture as RGBA bytes, top row first, fully opaque.</summary>
    public unsafe byte[] ReadScreen()
    {
        int w = Screen.LogicalWidth, h = Screen.LogicalHeight, stride = w * 4;
        var result = new byte[stride * h];
        var data = (byte*)Rlgl.ReadTexturePixels(screen.Texture.Id, w, h, RlPixelFormat.UncompressedR8G8B8A8);
        if (data == null) return result;
        try
        {
            // GPU row 0 is the bottom of the picture.
            for (int y = 0; y < h; y++)
                new ReadOnlySpan<byte>(data + (long)(h - 1 - y) * stride, stride).CopyTo(result.AsSpan(y * stride, stride));
        }
        finally
        {
            RL.MemFree(data);
        }
        for (int i = 3; i < result.Length; i += 4) result[i] = 255;
        return result;
    }

    // ---- GPU copies ---------------------------------------------------------------------------------------

    private unsafe uint TextureFor(Texture2D t)
    {
        var g = t.GpuHandle as GpuTexture;
        if (g != null && g.Version == t.Version && g.Filter == t.FilterMode && g.Wrap == t.WrapMode && g.MipMaps == t.MipMaps) return g.Id;

        var pixels = t.RawPixels;
        if (pixels.Length < t.Width * t.Height * 4)
        {
            Log.Error($"Texture '{t.Name}' has fewer pixels than its size; drawn white.");
            return TextureFor(Texture2D.White);
        }
        bool recreate = g == null || g.Width != t.Width || g.Height != t.Height || g.MipMaps != t.MipMaps;
        if (g == null)
        {
            g = new GpuTexture();
            t.GpuHandle = g;
            textures.Add((new WeakReference<Texture2D>(t), g));
        }
        fixed (byte* p = pixels)
        {
            if (recreate)
            {
                if (g.Id != 0) Rlgl.UnloadTexture(g.Id);
                g.Id = Rlgl.LoadTexture(p, t.Width, t.Height, RlPixelFormat.UncompressedR8G8B8A8, 1);
                g.MipCount = 1;
            }
            else if (g.Version != t.Version)
            {
                Rlgl.UpdateTexture(g.Id, 0, 0, t.Width, t.Height, RlPixelFormat.UncompressedR8G8B8A8, p);
            }
        }
        if (t.MipMaps && (recreate || g.Version != t.Version))
        {
            int mips = 1;
            Rlgl.GenTextureMipmaps(g.Id, t.Width, t.Height, RlPixelFormat.UncompressedR8G8B8A8, &mips);
            g.MipCount = Math.Max(1, mips);
        }
        g.Width = t.Width;
        g.Height = t.Height;
        g.Version = t.Version;
        g.Filter = t.FilterMode;
        g.Wrap = t.WrapMode;
        g.MipMaps = t.MipMaps;
        var rl = new RlTexture { Id = g.Id, Width = g.Width, Height = g.Height, Mipmaps = g.MipCount, Format = RlPixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(rl, FilterOf(g.Filter, g.MipCount));
        RL.SetTextureWrap(rl, g.Wrap == TextureWrapMode.Repeat ? RlTextureWrap.Repeat : RlTextureWrap.Clamp);
        return g.Id;
    }

    private static RlTextureFilter FilterOf(FilterMode mode, int mipCount) => mode switch
    {
        FilterMode.Point => RlTextureFilter.Point,
        FilterMode.Trilinear when mipCount > 1 => RlTextureFilter.Trilinear,
        _ => RlTextureFilter.Bilinear,
    };

    private GpuTarget TargetFor(RenderTexture rt)
    {
        if (rt.GpuHandle is GpuTarget g && g.Width == rt.Width && g.Height == rt.Height)
        {
            if (g.Filter != rt.FilterMode)
            {
                g.Filter = rt.FilterMode;
                RL.SetTextureFilter(g.Target.Texture, FilterOf(g.Filter, 1));
            }
            return g;
        }
        if (rt.GpuHandle is GpuTarget old) RL.UnloadRenderTexture(old.Target);
        var made = new GpuTarget { Target = RL.LoadRenderTexture(rt.Width, rt.Height), Width = rt.Width, Height = rt.Height, Filter = rt.FilterMode };
        RL.SetTextureFilter(made.Target.Texture, FilterOf(made.Filter, 1));
        RL.SetTextureWrap(made.Target.Texture, RlTextureWrap.Clamp);
        // A new target starts transparent (GPU memory is not cleared by itself).
        RL.BeginTextureMode(made.Target);
        RL.ClearBackground(new RlColor(0, 0, 0, 0));
        RL.EndTextureMode();
        rt.GpuHandle = made;
        if (!rt.IsCreated) rt.Create();
        targets.Add((new WeakReference<RenderTexture>(rt), made));
        return made;
    }

    /// <summary>Frees GPU copies whose engine object is gone, destroyed or released.</summary>
    private void Sweep()
    {
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var (owner, g) = textures[i];
            bool alive = owner.TryGetTarget(out var t) && t.IsAlive && ReferenceEquals(t.GpuHandle, g);
            if (alive) continue;
            if (t != null && ReferenceEquals(t.GpuHandle, g)) t.GpuHandle = null;
            if (g.Id != 0) Rlgl.UnloadTexture(g.Id);
            textures.RemoveAt(i);
        }
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var (owner, g) = targets[i];
            bool alive = owner.TryGetTarget(out var t) && t.IsAlive && ReferenceEquals(t.GpuHandle, g);
            if (alive) continue;
            if (t != null && ReferenceEquals(t.GpuHandle, g)) t.GpuHandle = null;
            RL.UnloadRenderTexture(g.Target);
            targets.RemoveAt(i);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var (owner, g) in textures)
        {
            if (owner.TryGetTarget(out var t) && ReferenceEquals(t.GpuHandle, g)) t.GpuHandle = null;
            if (g.Id != 0) Rlgl.UnloadTexture(g.Id);
        }
        foreach (var (owner, g) in targets)
        {
            if (owner.TryGetTarget(out var t) && ReferenceEquals(t.GpuHandle, g)) t.GpuHandle = null;
            RL.UnloadRenderTexture(g.Target);
        }
        textures.Clear();
        targets.Clear();
        RL.UnloadRenderTexture(screen);
        screen = default;
    }
}
