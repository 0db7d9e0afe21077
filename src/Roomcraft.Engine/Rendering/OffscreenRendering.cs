namespace Roomcraft.Engine;

/// <summary>
/// Copies between pictures and reads render targets back into textures.
/// <para>
/// When work runs: from the start of a frame until its Draw phase has executed the frame's passes, blits and
/// read-backs are queued into that frame's <see cref="DrawList"/>. Blits run in call order, each before the passes
/// that were added after it (so a blit asked for in Update runs before every camera of the frame); read-backs run
/// after all of the frame's passes and blits. From the end of the Draw phase until the next frame starts
/// (end-of-frame routines, destroys, scene steps, and code between frames) both run at once, in call order, on the
/// pictures the frame left. Either way a read-back's texture is filled, and its request done, before the next
/// frame's Update.
/// </para>
/// </summary>
public static class Graphics
{
    /// <summary>Copies a texture over the whole of <paramref name="destination"/>, through <paramref name="material"/> (its source as "_MainTex").</summary>
    public static void Blit(Texture2D source, RenderTexture destination, Material? material = null) =>
        Service.Blit(source ?? throw new ArgumentNullException(nameof(source)), null, destination, material);

    /// <summary>Copies a render target over the whole of <paramref name="destination"/>, through <paramref name="material"/>.</summary>
    public static void Blit(RenderTexture source, RenderTexture destination, Material? material = null) =>
        Service.Blit(null, source ?? throw new ArgumentNullException(nameof(source)), destination, material);

    /// <summary>
    /// Reads all of <paramref name="source"/> into <paramref name="destination"/>, which takes the target's size.
    /// An <see cref="TextureFormat.RGB24"/> texture gets opaque pixels, an RGBA32 one keeps the target's alpha. The
    /// texture is applied (its GPU copy refreshed) when the read is done; yield the request in a routine to wait.
    /// </summary>
    public static ReadbackRequest ReadPixels(RenderTexture source, Texture2D destination) =>
        Service.ReadPixels(source ?? throw new ArgumentNullException(nameof(source)), destination ?? throw new ArgumentNullException(nameof(destination)));

    private static OffscreenRendering Service => GameEngine.Current.Service<OffscreenRendering>();
}

/// <summary>A read-back in flight; done once the destination texture holds the target's pixels.</summary>
public sealed class ReadbackRequest : AsyncOperation
{
    internal ReadbackRequest(RenderTexture source, Texture2D destination, bool withAlpha)
    {
        Source = source;
        Destination = destination;
        WithAlpha = withAlpha;
    }

    public RenderTexture Source { get; }

    public Texture2D Destination { get; }

    public bool WithAlpha { get; }
}

/// <summary>What a window backend does for blits and read-backs asked for outside the frame's passes.</summary>
internal interface IOffscreenBackend
{
    /// <summary>False once the backend can no longer draw (its window closed).</summary>
    bool IsReady { get; }

    void BlitNow(BlitCommand blit);

    void ReadBackNow(RenderTexture source, Texture2D destination, bool withAlpha);
}

/// <summary>
/// The frame's queue of blits and read-backs (see <see cref="Graphics"/> for when they run). Without a window
/// backend (headless) it executes them itself on the CPU pictures of the targets: a camera that clears its target
/// fills it with its background colour, nothing else of a camera draws, blits without a material (or through
/// "Hidden/BlitCopy") copy and blits through "Hidden/Paint" stamp as the GPU does (<see cref="CpuBlit"/>), other
/// blits change nothing, and read-backs copy the picture, so a target reads back as what was blitted into it,
/// transparent black, or its camera's clear colour.
/// </summary>
public sealed class OffscreenRendering : EngineService
{
    /// <summary>Where, after the backend presented, the frame's requests are completed (and run, headless).</summary>
    public const int CompleteDrawOrder = RenderWorld.PresentDrawOrder + 1;

    private readonly List<BlitCommand> queuedBlits = new();
    private readonly List<ReadbackRequest> queuedReads = new();
    private readonly List<ReadbackRequest> frameReads = new();
    private DrawList? openFrame;
    private bool passesDone;
    private IDisposable? completeHandler;
    private IDisposable? frameStartHandler;
    private bool warnedSelfBlit;

    /// <summary>Set by a window backend while it can draw; null headless.</summary>
    internal IOffscreenBackend? Backend { get; set; }

    private bool UsesGpu => !Engine.Options.Headless && Backend is { IsReady: true };

    protected internal override void OnAttach()
    {
        completeHandler = Engine.AddPhaseHandler(FramePhase.Draw, CompleteDrawOrder, CompleteFrame);
        // From the frame's first step on, work waits for the frame's passes again.
        frameStartHandler = Engine.AddPhaseHandler(FramePhase.Input, int.MinValue, () => passesDone = false);
        Engine.Service<RenderWorld>();
    }

    protected internal override void OnDetach()
    {
        completeHandler?.Dispose();
        completeHandler = null;
        frameStartHandler?.Dispose();
        frameStartHandler = null;
    }

    internal void Blit(Texture2D? sourceTexture, RenderTexture? sourceTarget, RenderTexture destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (ReferenceEquals(sourceTarget, destination))
        {
            if (!warnedSelfBlit) Log.Warning($"A blit from '{destination.Name}' into itself is skipped; blit through a temporary target.");
            warnedSelfBlit = true;
            return;
        }
        MaterialPropertyBlock? snapshot = null;
        if (material is not null)
        {
            // The call's values are used even if the material changes before the blit runs.
            snapshot = new MaterialPropertyBlock();
            snapshot.CopyFrom(material.Parameters);
        }
        if (!destination.IsCreated) destination.Create();
        if (passesDone)
        {
            var now = new BlitCommand(sourceTexture, sourceTarget, destination, material, snapshot, 0);
            if (UsesGpu) Backend!.BlitNow(now);
            else CpuBlit.Run(now);
            return;
        }
        if (openFrame != null) openFrame.Blits.Add(new BlitCommand(sourceTexture, sourceTarget, destination, material, snapshot, openFrame.Passes.Count));
        else queuedBlits.Add(new BlitCommand(sourceTexture, sourceTarget, destination, material, snapshot, 0));
    }

    internal ReadbackRequest ReadPixels(RenderTexture source, Texture2D destination)
    {
        var request = new ReadbackRequest(source, destination, destination.Format == TextureFormat.RGBA32);
        if (passesDone)
        {
            Run(request);
            return request;
        }
        source.ReadBackQueued();
        if (openFrame != null) AddToFrame(openFrame, request);
        else queuedReads.Add(request);
        return request;
    }

    /// <summary>Called by the render world when it starts the frame's draw list: the queue moves into it.</summary>
    internal void BeginFrame(DrawList frame)
    {
        passesDone = false;
        openFrame = frame;
        // A draw list rebuilt before the last one was executed (a build outside the frame loop) keeps its reads.
        var carried = frameReads.Count > 0 ? frameReads.ToArray() : [];
        frameReads.Clear();
        foreach (var r in carried) AddToFrame(frame, r);
        frame.Blits.AddRange(queuedBlits);
        queuedBlits.Clear();
        foreach (var r in queuedReads) AddToFrame(frame, r);
        queuedReads.Clear();
    }

    private void AddToFrame(DrawList frame, ReadbackRequest request)
    {
        frame.ReadBacks.Add((request.Source, request.Destination, request.WithAlpha));
        frameReads.Add(request);
    }

    private void CompleteFrame()
    {
        var frame = openFrame;
        openFrame = null;
        passesDone = true;
        if (frame == null) return;
        if (!UsesGpu) RunOnCpu(frame);
        // With a window the backend read them while it executed the frame.
        foreach (var r in frameReads)
        {
            r.Source.ReadBackDone();
            r.Destination.Apply();
            r.Complete();
        }
        frameReads.Clear();
    }

    private void Run(ReadbackRequest request)
    {
        if (UsesGpu) Backend!.ReadBackNow(request.Source, request.Destination, request.WithAlpha);
        else ReadOnCpu(request.Source, request.Destination, request.WithAlpha);
        request.Destination.Apply();
        request.Complete();
    }

    // ---- without a GPU ------------------------------------------------------------------------------------

    private static void RunOnCpu(DrawList frame)
    {
        int count = frame.Passes.Count;
        for (int i = 0; i <= count; i++)
        {
            // A blit runs before the passes added after it was asked for.
            foreach (var blit in frame.Blits)
                if (Math.Clamp(blit.PassIndex, 0, count) == i) CpuBlit.Run(blit);
            if (i == count) break;
            var pass = frame.Passes[i];
            if (pass.Target is not { } target || !pass.ClearColor) continue;
            FillRect(target, pass.Viewport, pass.Background);
        }
        foreach (var (source, destination, withAlpha) in frame.ReadBacks) ReadOnCpu(source, destination, withAlpha);
    }

    private static void FillRect(RenderTexture target, Rect viewport, Color colour)
    {
        int w = target.Width, h = target.Height;
        var px = target.CpuPixels ??= new byte[w * h * 4];
        int x0 = Math.Clamp((int)MathF.Floor(viewport.X), 0, w), x1 = Math.Clamp((int)MathF.Ceiling(viewport.X + viewport.Width), 0, w);
        int y0 = Math.Clamp((int)MathF.Floor(viewport.Y), 0, h), y1 = Math.Clamp((int)MathF.Ceiling(viewport.Y + viewport.Height), 0, h);
        Color32 c = colour;
        // Viewport rows count from the bottom; the CPU picture stores the top row first.
        for (int y = y0; y < y1; y++)
        {
            int row = (h - 1 - y) * w * 4;
            for (int x = x0; x < x1; x++)
            {
                int i = row + x * 4;
                px[i] = c.R;
                px[i + 1] = c.G;
                px[i + 2] = c.B;
                px[i + 3] = c.A;
            }
        }
    }

    private static void ReadOnCpu(RenderTexture source, Texture2D destination, bool withAlpha)
    {
        var rgba = source.CpuPixels is { } px && px.Length == source.Width * source.Height * 4 ? (byte[])px.Clone() : new byte[source.Width * source.Height * 4];
        if (!withAlpha)
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        destination.SetRawPixels(rgba, source.Width, source.Height);
    }
}
