using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// One textured quad ready for the backend: corners in target pixels (origin bottom-left, y up), in the order
/// bottom-left, top-left, top-right, bottom-right; texture coordinates with v = 0 at the texture's top row.
/// </summary>
public struct DrawItem
{
    public Texture2D? Texture;      // null draws white
    public RenderTexture? SourceTarget; // draws a render target's picture instead of a texture
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public Material? Material;
    public MaterialPropertyBlock? Properties;

    /// <summary>Index into <see cref="DrawPass.Clips"/> of a screen rectangle the quad is clipped to, or −1.</summary>
    public int Clip;

    /// <summary>Sprite-mask interaction: 0 none, 1 visible inside masks, 2 visible outside masks.</summary>
    public byte MaskInteraction;

    /// <summary>
    /// For a masked quad, the mask channels (bits 0..3) of the pass whose masks affect it; 0 when no mask does (then
    /// "inside" draws nothing and "outside" draws everywhere).
    /// </summary>
    public byte MaskChannels;

    /// <summary>Non-zero for a quad that writes the mask instead of colour: 1 + the mask channel (0..3) it writes.</summary>
    public byte IsMask;

    /// <summary>The 2D global light's tint for quads on lit sorting layers (rgb multiply); null draws unlit.</summary>
    public Color? LightTint;

    /// <summary>1 + an index into <see cref="DrawPass.Frames"/>: the local space of the renderer that made the quad; 0 for none.</summary>
    public int Frame;

    /// <summary>What made the quad (a renderer, a UI graphic), for tests and debugging.</summary>
    public object? Source;
}

/// <summary>Everything one camera (or the screen-space UI) draws into one target, in draw order.</summary>
public sealed class DrawPass
{
    public readonly List<DrawItem> Items = new();
    public readonly List<Rect> Clips = new();

    /// <summary>Local spaces of renderers drawn with a custom material, for shaders that work in them.</summary>
    public readonly List<ObjectFrame> Frames = new();

    /// <summary>The camera of the pass, or null for the screen-space UI overlay.</summary>
    public Camera? Camera;

    /// <summary>Where the pass draws: null is the logical screen (1920×1080).</summary>
    public RenderTexture? Target;

    public bool ClearColor;
    public Color Background;
    public int TargetWidth = Screen.LogicalWidth;
    public int TargetHeight = Screen.LogicalHeight;

    /// <summary>The part of the target the pass clears and draws into, in target pixels (origin bottom-left).</summary>
    public Rect Viewport = new(0, 0, Screen.LogicalWidth, Screen.LogicalHeight);

    /// <summary>What the render world keeps of a renderer's quads while it fills the pass: those that meet it.</summary>
    internal CullRect CullRect = CullRect.Everything;

    public void Reset()
    {
        Items.Clear();
        Clips.Clear();
        Frames.Clear();
        Camera = null;
        Target = null;
        ClearColor = false;
        Background = default;
        TargetWidth = Screen.LogicalWidth;
        TargetHeight = Screen.LogicalHeight;
        Viewport = new Rect(0, 0, Screen.LogicalWidth, Screen.LogicalHeight);
        CullRect = CullRect.Everything;
    }
}

/// <summary>A rectangle of target pixels that quads are kept for when they meet it (edges included).</summary>
internal readonly struct CullRect(float left, float bottom, float right, float top)
{
    public static readonly CullRect Everything = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public readonly float Left = left, Bottom = bottom, Right = right, Top = top;

    /// <summary>Whether the box around the four corners meets the rectangle.</summary>
    public bool Meets(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        // Most quads lie inside: one corner in the rectangle settles it.
        if (p0.X >= Left && p0.X <= Right && p0.Y >= Bottom && p0.Y <= Top) return true;
        return MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)) >= Left
            && MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)) <= Right
            && MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)) >= Bottom
            && MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)) <= Top;
    }
}

/// <summary>The frame's passes in the order they run; the backend executes them and presents the screen.</summary>
public sealed class DrawList
{
    private readonly List<DrawPass> pool = new();

    public List<DrawPass> Passes { get; } = new();

    /// <summary>Read-backs asked for this frame (render target into texture), done after the passes.</summary>
    public List<(RenderTexture Source, Texture2D Destination, bool WithAlpha)> ReadBacks { get; } = new();

    /// <summary>Full-target copies through a material asked for this frame, done in order with the passes.</summary>
    public List<BlitCommand> Blits { get; } = new();

    public void Clear()
    {
        foreach (var p in Passes)
        {
            p.Reset();
            pool.Add(p);
        }
        Passes.Clear();
        ReadBacks.Clear();
        Blits.Clear();
    }

    public DrawPass NewPass()
    {
        DrawPass p;
        if (pool.Count > 0)
        {
            p = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else
        {
            p = new DrawPass();
        }
        Passes.Add(p);
        return p;
    }
}

/// <summary>A copy of one picture into a render target through a material, queued before the pass at <see cref="PassIndex"/>.</summary>
public sealed record BlitCommand(Texture2D? SourceTexture, RenderTexture? SourceTarget, RenderTexture Destination, Material? Material, MaterialPropertyBlock? Properties, int PassIndex);

/// <summary>
/// The local plane of one renderer as its pass sees it: target pixels to the renderer's local units, and the
/// rectangle its quads cover there (what a level or a reveal is measured against).
/// </summary>
public readonly record struct ObjectFrame(Matrix3x2 TargetToLocal, Rect LocalBounds);
