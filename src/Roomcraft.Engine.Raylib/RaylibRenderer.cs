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
/// camera's texture), every item as a textured quad drawn with its material's GLSL shader (<see cref="RaylibShaders"/>).
/// Targets are drawn with y up, so their bottom row is row 0 in GPU memory (OpenGL's order); textures are uploaded
/// top row first, which matches the draw items' v = 0 at the top. Quads batch while their shader, material, block,
/// light tint, mask state and clip stay the same; a texture change alone only starts another draw call.
/// Sprite masks are drawn first into a mask picture of the pass's size, one mask channel per colour channel, which
/// the masked quads' shaders test per pixel. Blits run before the pass they were queued before, read-backs after all
/// passes.
/// </summary>
public sealed class RaylibRenderer : IDisposable, IOffscreenBackend
{
    // OpenGL blend constants (rlgl takes them raw).
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private const int GlMax = 0x8008;
    private const int SweepInterval = 120;

    // Dropped pixels of at least this much are handed back to the system by one compacting collection, in the first
    // frame that drops nothing more (a room's pages come over a few frames).
    private const long ReleaseThreshold = 4L << 20;

    private static readonly Vector4[] ChannelVectors = [new(1, 0, 0, 0), new(0, 1, 0, 0), new(0, 0, 1, 0), new(0, 0, 0, 1)];

    private readonly List<(WeakReference<Texture2D> Owner, GpuTexture Gpu)> textures = new();
    private readonly List<(WeakReference<RenderTexture> Owner, GpuTarget Gpu)> targets = new();
    private readonly Dictionary<(int Width, int Height), RlRenderTexture> maskTargets = new();
    private readonly HashSet<ShaderParameters> preparedParameters = new(ReferenceEqualityComparer.Instance);
    private readonly RaylibShaders shaders = new();
    private readonly RaylibMaterials materials;
    private RlRenderTexture screen;
    private int framesSinceSweep;
    private bool disposed;
    private long droppedSinceRelease;
    private bool droppedThisFrame;
    // GL works on the thread that made the context: dropped pixels can only be read back there.
    private readonly int glThread = Environment.CurrentManagedThreadId;

    public RaylibRenderer()
    {
        screen = RL.LoadRenderTexture(Screen.LogicalWidth, Screen.LogicalHeight);
        RL.SetTextureFilter(screen.Texture, RlTextureFilter.Bilinear);
        RL.SetTextureWrap(screen.Texture, RlTextureWrap.Clamp);
        materials = new RaylibMaterials(TextureFor, rt => TargetFor(rt).Target.Texture.Id);
    }

    /// <summary>Shaders of the catalogue that failed to compile so far (drawn with the default sprite shader instead).</summary>
    internal IReadOnlyCollection<string> FailedShaders => shaders.Failed;

    /// <summary>Compiles every shader of the catalogue now (they are otherwise compiled on first use).</summary>
    internal void CompileAllShaders()
    {
        foreach (var name in RaylibShaders.Names) shaders.Get(name);
    }

    bool IOffscreenBackend.IsReady => !disposed;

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
        // Blits and read-backs asked for after this frame's passes come straight here.
        if (GameEngine.CurrentOrNull is { } engine) engine.Service<OffscreenRendering>().Backend = this;
        PrepareTargets(frame);

        // A frame without a screen camera shows black, not the last frame.
        RL.BeginTextureMode(screen);
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        RL.EndTextureMode();

        int count = frame.Passes.Count;
        for (int p = 0; p < count; p++)
        {
            RunBlits(frame, p);
            var pass = frame.Passes[p];
            var target = pass.Target != null ? TargetFor(pass.Target).Target : screen;
            int width = target.Texture.Width, height = target.Texture.Height;
            uint mask = DrawMasks(pass, width, height);
            RL.BeginTextureMode(target);
            try
            {
                DrawPass(pass, width, height, mask);
            }
            finally
            {
                Rlgl.DrawRenderBatchActive();
                RL.EndShaderMode();
                Rlgl.DisableScissorTest();
                Rlgl.SetBlendMode(RlBlendMode.Alpha);
                RL.EndTextureMode();
            }
        }
        RunBlits(frame, count);
        foreach (var (source, destination, withAlpha) in frame.ReadBacks) ReadBackNow(source, destination, withAlpha);

        if (++framesSinceSweep >= SweepInterval)
        {
            framesSinceSweep = 0;
            Sweep();
        }
        ReleaseDroppedPixels();
    }

    /// <summary>
    /// The collector keeps the memory of freed large arrays for itself; an aggressive collection gives it back, so
    /// that dropping a room's pages makes the process smaller (about 10 ms, once after a room's pages are uploaded).
    /// </summary>
    private void ReleaseDroppedPixels()
    {
        if (droppedThisFrame)
        {
            droppedThisFrame = false;
            return;
        }
        if (droppedSinceRelease < ReleaseThreshold) return;
        droppedSinceRelease = 0;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Makes every target the frame uses: a target cannot be made (and cleared) while another is bound.</summary>
    private void PrepareTargets(DrawList frame)
    {
        preparedParameters.Clear();
        foreach (var pass in frame.Passes)
        {
            if (pass.Target != null) TargetFor(pass.Target);
            var items = pass.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.SourceTarget is { } src) TargetFor(src);
                PrepareParameters(item.Material?.Parameters);
                PrepareParameters(item.Properties);
            }
        }
        foreach (var blit in frame.Blits) PrepareBlit(blit);
        foreach (var (source, _, _) in frame.ReadBacks) TargetFor(source);
    }

    private void PrepareParameters(ShaderParameters? parameters)
    {
        if (parameters == null || !preparedParameters.Add(parameters)) return;
        foreach (var rt in RaylibMaterials.TargetsOf(parameters)) TargetFor(rt);
    }

    private void PrepareBlit(BlitCommand blit)
    {
        TargetFor(blit.Destination);
        if (blit.SourceTarget != null) TargetFor(blit.SourceTarget);
        PrepareParameters(blit.Material?.Parameters);
        PrepareParameters(blit.Properties);
    }

    private void RunBlits(DrawList frame, int passIndex)
    {
        int count = frame.Passes.Count;
        foreach (var blit in frame.Blits)
            if (Math.Clamp(blit.PassIndex, 0, count) == passIndex) BlitNow(blit);
    }

    private static void SetUpProjection(int width, int height)
    {
        // Logical pixels with y up, straight onto the target.
        Rlgl.MatrixMode(RlMatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(RlMatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Mirrored objects give quads of the other winding; both sides draw.
        Rlgl.DisableBackfaceCulling();
    }

    private void DrawPass(DrawPass pass, int width, int height, uint maskTexture)
    {
        SetUpProjection(width, height);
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

        var state = new BatchState { Clip = int.MinValue, MaskMode = -1 };
        uint currentTexture = uint.MaxValue;
        bool open = false;
        var items = pass.Items;
        var clips = pass.Clips;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Mask quads only shape other quads; DrawMasks drew them.
            if (item.IsMask != 0 || item.Color.A <= 0f) continue;
            int maskMode = item.MaskInteraction is 1 or 2 ? item.MaskInteraction : 0;
            if (maskMode != 0 && ((item.MaskChannels & 0xF) == 0 || maskTexture == 0))
            {
                // No mask affects the quad: inside shows nothing, outside shows everything.
                if (maskMode == 1) continue;
                maskMode = 0;
            }
            var program = shaders.Get(item.Material?.ShaderName);
            var block = item.Properties;
            uint texture;
            bool flipMain;
            if (item.SourceTarget != null)
            {
                texture = TargetFor(item.SourceTarget).Target.Texture.Id;
                flipMain = true;
            }
            else if (RaylibMaterials.TryMainOverride(block, out var mainTexture, out var mainTarget))
            {
                texture = mainTarget != null ? TargetFor(mainTarget).Target.Texture.Id : TextureFor(mainTexture!);
                flipMain = mainTarget != null;
            }
            else
            {
                texture = TextureFor(item.Texture ?? Texture2D.White);
                flipMain = false;
            }
            var next = new BatchState
            {
                Program = program,
                Material = item.Material?.Parameters,
                Block = block,
                Tint = item.LightTint ?? Color.White,
                MaskMode = maskMode,
                MaskChannels = maskMode != 0 ? (byte)(item.MaskChannels & 0xF) : (byte)0,
                Frame = program.UsesFrame ? item.Frame : 0,
                FlipMain = flipMain,
                Clip = item.Clip >= 0 && item.Clip < clips.Count ? item.Clip : -1,
            };
            if (!next.SameAs(state))
            {
                if (open) Rlgl.End();
                open = false;
                Rlgl.DrawRenderBatchActive();
                currentTexture = uint.MaxValue;
                if (next.Clip != state.Clip)
                {
                    if (next.Clip >= 0) ApplyScissor(Intersect(viewport, clips[next.Clip]));
                    else if (!fullViewport) ApplyScissor(viewport);
                    else Rlgl.DisableScissorTest();
                }
                if (!ReferenceEquals(next.Program, state.Program)) RL.BeginShaderMode(program.Shader);
                ApplyState(next, pass);
                state = next;
            }
            if (texture != currentTexture)
            {
                if (open) Rlgl.End();
                Rlgl.SetTexture(texture);
                // Setting a texture may have drawn the batch, which forgets the other textures.
                materials.BindTextures(program, state.Material, block, maskMode != 0 ? maskTexture : 0);
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                open = true;
                currentTexture = texture;
            }
            if (Rlgl.CheckRenderBatchLimit(4)) materials.BindTextures(program, state.Material, block, maskMode != 0 ? maskTexture : 0);
            var c = item.Color;
            Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            Vertex(item.P0, item.Uv0);
            Vertex(item.P1, item.Uv1);
            Vertex(item.P2, item.Uv2);
            Vertex(item.P3, item.Uv3);
        }
        if (open) Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>What a run of quads shares; any difference draws the batch first.</summary>
    private struct BatchState
    {
        public ShaderProgram? Program;
        public ShaderParameters? Material;
        public ShaderParameters? Block;
        public Color Tint;
        public int MaskMode;
        public byte MaskChannels;
        public int Frame;
        public bool FlipMain;
        public int Clip;

        public readonly bool SameAs(in BatchState o) =>
            ReferenceEquals(Program, o.Program) && ReferenceEquals(Material, o.Material) && ReferenceEquals(Block, o.Block) &&
            Tint.R == o.Tint.R && Tint.G == o.Tint.G && Tint.B == o.Tint.B && MaskMode == o.MaskMode &&
            MaskChannels == o.MaskChannels && Frame == o.Frame && FlipMain == o.FlipMain && Clip == o.Clip;
    }

    private void ApplyState(in BatchState s, DrawPass? pass)
    {
        var p = s.Program!;
        materials.Upload(p, s.Material, s.Block);
        var tint = new Vector4(s.Tint.R, s.Tint.G, s.Tint.B, 1f);
        if (p.UploadedLightTint != tint)
        {
            p.SetVector(p.LightTint, tint);
            p.UploadedLightTint = tint;
        }
        if (p.UploadedMaskMode != s.MaskMode)
        {
            p.SetInt(p.MaskMode, s.MaskMode);
            p.UploadedMaskMode = s.MaskMode;
        }
        if (s.MaskMode != 0)
        {
            var ch = new Vector4(s.MaskChannels & 1, (s.MaskChannels >> 1) & 1, (s.MaskChannels >> 2) & 1, (s.MaskChannels >> 3) & 1);
            if (p.UploadedMaskChannels != ch)
            {
                p.SetVector(p.MaskChannels, ch);
                p.UploadedMaskChannels = ch;
            }
        }
        float flip = s.FlipMain ? 1f : 0f;
        if (p.UploadedMainFlip != flip)
        {
            p.SetFloat(p.MainFlip, flip);
            p.UploadedMainFlip = flip;
        }
        if (p.UsesFrame)
        {
            var frame = pass != null && s.Frame > 0 && s.Frame <= pass.Frames.Count ? pass.Frames[s.Frame - 1] : default;
            if (!p.UploadedFrame.HasValue || !p.UploadedFrame.Value.Equals(frame))
            {
                var m = frame.TargetToLocal;
                var b = frame.LocalBounds;
                p.SetVector(p.LocalX, new Vector4(m.M11, m.M21, m.M31, 0f));
                p.SetVector(p.LocalY, new Vector4(m.M12, m.M22, m.M32, 0f));
                p.SetVector(p.LocalBounds, new Vector4(b.X, b.Y, b.Width, b.Height));
                p.UploadedFrame = frame;
            }
        }
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- sprite masks --------------------------------------------------------------------------------------

    /// <summary>Draws the pass's mask quads into its mask picture; the picture's id, or 0 when the pass has no masks.</summary>
    private uint DrawMasks(DrawPass pass, int width, int height)
    {
        var items = pass.Items;
        int first = -1;
        for (int i = 0; i < items.Count && first < 0; i++)
            if (items[i].IsMask != 0) first = i;
        if (first < 0) return 0;

        var target = MaskTargetFor(width, height);
        var program = shaders.Get(ShaderNames.SpriteMask);
        RL.BeginTextureMode(target);
        try
        {
            RL.ClearBackground(new RlColor(0, 0, 0, 0));
            SetUpProjection(width, height);
            Rlgl.DisableScissorTest();
            // Overlapping masks of one channel simply stay 1.
            Rlgl.SetBlendFactors(GlOne, GlOne, GlMax);
            Rlgl.SetBlendMode(RlBlendMode.Custom);
            RL.BeginShaderMode(program.Shader);
            for (int i = first; i < items.Count; i++)
            {
                var item = items[i];
                if (item.IsMask == 0) continue;
                Rlgl.DrawRenderBatchActive();
                materials.Upload(program, null, item.Properties);
                program.SetVector(program.MaskWrite, ChannelVectors[(item.IsMask - 1) & 3]);
                Rlgl.SetTexture(TextureFor(item.Texture ?? Texture2D.White));
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Vertex(item.P0, item.Uv0);
                Vertex(item.P1, item.Uv1);
                Vertex(item.P2, item.Uv2);
                Vertex(item.P3, item.Uv3);
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        finally
        {
            RL.EndShaderMode();
            Rlgl.SetBlendMode(RlBlendMode.Alpha);
            RL.EndTextureMode();
        }
        return target.Texture.Id;
    }

    private RlRenderTexture MaskTargetFor(int width, int height)
    {
        if (maskTargets.TryGetValue((width, height), out var known)) return known;
        var made = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(made.Texture, RlTextureFilter.Point);
        RL.SetTextureWrap(made.Texture, RlTextureWrap.Clamp);
        maskTargets[(width, height)] = made;
        return made;
    }

    // ---- blits and read-backs ------------------------------------------------------------------------------

    /// <summary>Copies a picture over all of a target through the blit's material (or a plain copy), replacing it.</summary>
    public void BlitNow(BlitCommand blit)
    {
        if (disposed) return;
        PrepareBlit(blit);
        uint source;
        bool flip;
        if (blit.SourceTarget != null)
        {
            source = TargetFor(blit.SourceTarget).Target.Texture.Id;
            flip = true;
        }
        else
        {
            source = TextureFor(blit.SourceTexture ?? Texture2D.White);
            flip = false;
        }
        var target = TargetFor(blit.Destination).Target;
        int w = target.Texture.Width, h = target.Texture.Height;
        var program = shaders.Get(blit.Material?.ShaderName ?? ShaderNames.BlitCopy);
        RL.BeginTextureMode(target);
        try
        {
            SetUpProjection(w, h);
            Rlgl.DisableScissorTest();
            // A blit replaces the destination, alpha included.
            Rlgl.DisableColorBlend();
            RL.BeginShaderMode(program.Shader);
            var state = new BatchState { Program = program, Material = blit.Material?.Parameters, Block = blit.Properties, Tint = Color.White, FlipMain = flip, Clip = -1 };
            ApplyState(state, null);
            Rlgl.SetTexture(source);
            materials.BindTextures(program, state.Material, state.Block, 0);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Vertex(new Vector2(0, 0), new Vector2(0, 1));
            Vertex(new Vector2(0, h), new Vector2(0, 0));
            Vertex(new Vector2(w, h), new Vector2(1, 0));
            Vertex(new Vector2(w, 0), new Vector2(1, 1));
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        finally
        {
            RL.EndShaderMode();
            Rlgl.EnableColorBlend();
            RL.EndTextureMode();
        }
    }

    /// <summary>Reads a target's pixels into a texture (which takes its size), top row first; opaque unless <paramref name="withAlpha"/>.</summary>
    public unsafe void ReadBackNow(RenderTexture source, Texture2D destination, bool withAlpha)
    {
        if (disposed) return;
        var target = TargetFor(source).Target;
        int w = target.Texture.Width, h = target.Texture.Height, stride = w * 4;
        var result = new byte[stride * h];
        var data = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, w, h, RlPixelFormat.UncompressedR8G8B8A8);
        if (data != null)
        {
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
        }
        else
        {
            Log.Error($"Reading back '{source.Name}' failed; the texture gets a blank picture.");
        }
        if (!withAlpha)
            for (int i = 3; i < result.Length; i += 4) result[i] = 255;
        destination.SetRawPixels(result, w, h);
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

        var pixels = t.PixelsForUpload;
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
        // A picture that never changes needs its CPU copy no more; the GPU copy gives it back if it is ever asked for.
        if (!t.KeepPixels)
        {
            var gpu = g;
            t.DropPixels(() => ReadTexture(gpu));
            droppedSinceRelease += (long)t.Width * t.Height * 4;
            droppedThisFrame = true;
        }
        return g.Id;
    }

    /// <summary>A texture's GPU copy (level 0), top row first as it was uploaded; null when it cannot be read here.</summary>
    private unsafe byte[]? ReadTexture(GpuTexture g)
    {
        if (disposed || g.Id == 0 || Environment.CurrentManagedThreadId != glThread) return null;
        int length = g.Width * g.Height * 4;
        var data = (byte*)Rlgl.ReadTexturePixels(g.Id, g.Width, g.Height, RlPixelFormat.UncompressedR8G8B8A8);
        if (data == null) return null;
        try
        {
            return new ReadOnlySpan<byte>(data, length).ToArray();
        }
        finally
        {
            RL.MemFree(data);
        }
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
            // Dropped pixels of a texture that is gone cannot come back from here any more.
            g.Id = 0;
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
        foreach (var (owner, g) in textures)
        {
            if (owner.TryGetTarget(out var t) && ReferenceEquals(t.GpuHandle, g))
            {
                // A texture that outlives the window takes its pixels back from the GPU copy before it goes.
                if (t.IsAlive) t.RestorePixels();
                t.GpuHandle = null;
            }
            if (g.Id != 0) Rlgl.UnloadTexture(g.Id);
            g.Id = 0;
        }
        disposed = true;
        foreach (var (owner, g) in targets)
        {
            if (owner.TryGetTarget(out var t) && ReferenceEquals(t.GpuHandle, g)) t.GpuHandle = null;
            RL.UnloadRenderTexture(g.Target);
        }
        textures.Clear();
        targets.Clear();
        foreach (var mask in maskTargets.Values) RL.UnloadRenderTexture(mask);
        maskTargets.Clear();
        shaders.Dispose();
        RL.UnloadRenderTexture(screen);
        screen = default;
    }
}
