using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.Raylib;

namespace Roomcraft.GpuProbe;

/// <summary>
/// The cases: each builds a few objects in front of an on-demand camera that draws into a 64×64 target two world
/// units tall (32 pixels per unit, black background), renders once, reads the target back and writes it as a PNG.
/// </summary>
internal sealed class Probe(RaylibHost host, MemoryLogSink log)
{
    public const int Size = 64;

    private readonly List<SceneObject> made = new();

    public IReadOnlyList<string> ShaderErrors() =>
        log.Entries.Where(e => e.Level >= LogLevel.Error && e.Message.Contains("hader", StringComparison.Ordinal)).Select(e => e.Message).ToList();

    public void RunCases(string outDir)
    {
        Case(outDir, "red", RedSprite);
        Case(outDir, "reveal", Reveal);
        Case(outDir, "clip", Clip);
        Case(outDir, "scroll", Scroll);
        Case(outDir, "light", Light);
        Case(outDir, "mask", Mask);
        Case(outDir, "paint", Paint);
        Case(outDir, "paint-atlas", PaintOnAtlasSprite);
        Case(outDir, "target-sprite", TargetSprite);
        Case(outDir, "dropped-pixels", DroppedPixels);
    }

    private void Case(string outDir, string name, Action build)
    {
        var target = new RenderTexture(Size, Size) { Name = name };
        var camera = Make("camera " + name).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 1f;
        camera.BackgroundColor = Color.Black;
        camera.TargetTexture = target;
        camera.RenderMode = CameraRenderMode.OnDemand;
        build();
        camera.Render();
        // Asked for during the frame: queued, and read after the frame's passes.
        var picture = new Texture2D(1, 1, TextureFormat.RGB24);
        ReadbackRequest? request = null;
        var asker = GameEngine.Current.AddPhaseHandler(FramePhase.Update, 0, () => request ??= Graphics.ReadPixels(target, picture));
        Frames(1);
        asker.Dispose();
        if (request is not { IsDone: true }) throw new InvalidOperationException($"The read-back of case '{name}' was not done after its frame.");
        if (name == "red")
        {
            // Asked for after the frame: read at once from what the frame left.
            var after = new Texture2D(1, 1, TextureFormat.RGBA32);
            if (!Graphics.ReadPixels(target, after).IsDone) throw new InvalidOperationException("A read-back between frames was not done at once.");
            File.WriteAllBytes(Path.Combine(outDir, "red-after.png"), after.EncodeToPNG());
        }
        if (name == "dropped-pixels")
        {
            // The upload let the CPU pixels go; encoding the texture reads them back from the GPU copy.
            if (dropped!.HasCpuPixels) throw new InvalidOperationException("A texture that need not keep its pixels still held them after the upload.");
            File.WriteAllBytes(Path.Combine(outDir, "dropped-pixels-restored.png"), dropped.EncodeToPNG());
            if (!dropped.KeepPixels) throw new InvalidOperationException("A texture read back did not keep its pixels.");
        }
        File.WriteAllBytes(Path.Combine(outDir, name + ".png"), picture.EncodeToPNG());
        foreach (var o in made) EngineObject.Destroy(o);
        made.Clear();
        Frames(1);
        target.Release();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) host.RunFrame();
    }

    private SceneObject Make(string name)
    {
        var o = new SceneObject(name);
        made.Add(o);
        return o;
    }

    private SpriteRenderer Sprite(string name, Texture2D texture, float pixelsPerUnit, Vector3 position, string layer = "Default", int order = 0)
    {
        var r = Make(name).AddComponent<SpriteRenderer>();
        r.Sprite = Roomcraft.Engine.Sprite.Create(texture, pixelsPerUnit);
        r.Transform.Position = position;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    private static Texture2D Solid(Color c, int size = 16)
    {
        var t = new Texture2D(size, size) { FilterMode = FilterMode.Point };
        t.Fill(c);
        t.Apply();
        return t;
    }

    // A red sprite filling the target.
    private void RedSprite() => Sprite("red", Solid(Color.Red), 8, Vector3.Zero);

    private Texture2D? dropped;

    // A picture as the packs give them (it need not keep its CPU pixels), red on the left, blue on the right with a
    // white corner pixel at the bottom right, filling the target.
    private void DroppedPixels()
    {
        var t = new Texture2D(16, 16) { Name = "dropped", FilterMode = FilterMode.Point };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, x == 15 && y == 0 ? Color.White : x < 8 ? Color.Red : Color.Blue);
        t.Apply();
        t.KeepPixels = false;
        dropped = t;
        Sprite("dropped", t, 8, Vector3.Zero);
    }

    // Blue paper, green paper inside a circle of radius 0.2 local units at local (0.25, 0) of a sprite scaled by 2:
    // the circle's centre lands at world x 0.5, pixel 48, and its radius is 12.8 pixels.
    private void Reveal()
    {
        var blue = Solid(Color.Blue);
        var r = Sprite("paper", blue, 16, Vector3.Zero);
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        r.SharedMaterial = new Material(ShaderNames.Reveal);
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", blue);
        block.SetTexture("_NewTex", Solid(Color.Green));
        block.SetVector("_MaskPos", new Vector4(0.25f, 0f, 0f, 0f));
        block.SetFloat("_MaskSize", 0.2f);
        r.SetPropertyBlock(block);
    }

    // A white liquid sprite filling the target, filled to half in red.
    private void Clip()
    {
        var r = Sprite("liquid", Solid(Color.White), 8, Vector3.Zero);
        r.SharedMaterial = new Material(ShaderNames.Liquid);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_ClipThreshold", 0.5f);
        block.SetColor("_Tint", Color.Red);
        r.Color = Color.Red;
        r.SetPropertyBlock(block);
    }

    // A sprite filling the target, red in its top half and green in its bottom half, slid up by a quarter of its
    // height: green from a quarter to three quarters up, red above, and red again below (wrapped round from the top).
    private void Scroll()
    {
        var t = new Texture2D(16, 16) { FilterMode = FilterMode.Point };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++) t.SetPixel(x, y, y >= 8 ? Color.Red : Color.Green);
        t.Apply();
        var r = Sprite("rope", t, 8, Vector3.Zero);
        r.SharedMaterial = new Material(ShaderNames.Scroll);
        r.SharedMaterial.SetVector("_Offset", new Vector4(0f, 0.25f, 0f, 0f));
    }

    // A half-grey global light on "Default": the left half is lit, the right half sits on the unlit layer. The top
    // strip draws with the tint shader and a lamp light that blends fully to its own colour (not darkened).
    private void Light()
    {
        var light = Make("light").AddComponent<GlobalLight2D>();
        light.Color = new Color(0.5f, 0.5f, 0.5f);
        var white = Solid(Color.White);
        Sprite("lit", white, 16, new Vector3(-0.5f, -0.5f, 0));
        Sprite("unlit", white, 16, new Vector3(0.5f, -0.5f, 0), layer: "Layer_NoLighting");
        var tinted = Sprite("tinted", white, 16, new Vector3(-0.5f, 0.5f, 0));
        tinted.SharedMaterial = new Material(ShaderNames.Tint);
        tinted.SharedMaterial.SetColor("_Tint", new Color(1f, 0f, 0f));
        var lamp = Sprite("lamp", white, 16, new Vector3(0.5f, 0.5f, 0));
        lamp.SharedMaterial = new Material(ShaderNames.LampLight);
        var block = new MaterialPropertyBlock();
        block.SetColor("_LightColor", new Color(1f, 1f, 0f));
        block.SetFloat("_BlendValue", 1f);
        lamp.SetPropertyBlock(block);
    }

    // A square mask half a unit wide in the middle; red shows inside it, green outside.
    private void Mask()
    {
        var mask = Make("mask").AddComponent<SpriteMask>();
        mask.Sprite = Roomcraft.Engine.Sprite.Create(Solid(Color.White), 32);
        var inside = Sprite("inside", Solid(Color.Red), 8, Vector3.Zero, order: 1);
        inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var outside = Sprite("outside", Solid(Color.Green), 8, Vector3.Zero);
        outside.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
    }

    // A white 64×64 drawing surface two units wide; one blue stamp (a quarter of the surface wide) is painted at
    // local (0.5, 0.5), a second at (-0.5, -0.5) is painted and then erased. The surface shows its painted buffer.
    private void Paint()
    {
        var surfaceTexture = Solid(Color.White, Size);
        var buffer = new RenderTexture(Size, Size) { FilterMode = FilterMode.Point };
        var paint = new Material(ShaderNames.Paint);
        paint.SetColor("_BrushColor", Color.Blue);
        paint.SetFloat("_BrushOpacity", 1f);
        paint.SetMatrix("_TRSMatrix", Matrix4x4.CreateScale(1f / 0.25f));
        paint.SetVector("_SpriteBounds", new Vector4(-1f, 1f, 0f, 0f));
        Stamp(buffer, paint, new Vector2(0.5f, 0.5f), erase: false);
        Stamp(buffer, paint, new Vector2(-0.5f, -0.5f), erase: false);
        Stamp(buffer, paint, new Vector2(-0.5f, -0.5f), erase: true);

        var surface = Sprite("surface", surfaceTexture, 32, Vector3.Zero);
        surface.SharedMaterial = new Material(ShaderNames.Overlay);
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", surfaceTexture);
        block.SetTexture("_OverlayTex", buffer);
        surface.SetPropertyBlock(block);
    }

    // As "paint", on a surface whose sprite is the top-right quarter of a larger picture (as in an atlas page): the
    // layer still covers the sprite's own rectangle. The stamp takes its size from "_BrushScale" (an eighth of the
    // surface, 8 pixels; the matrix only shapes it) and the pass reads the layer as "_BufferTex".
    private void PaintOnAtlasSprite()
    {
        var page = Solid(Color.White, Size * 2);
        var buffer = new RenderTexture(Size, Size) { FilterMode = FilterMode.Point };
        var paint = new Material(ShaderNames.Paint);
        paint.SetColor("_BrushColor", Color.Blue);
        paint.SetMatrix("_TRSMatrix", Matrix4x4.CreateScale(3f));
        paint.SetFloat("_BrushScale", 0.125f);
        paint.SetVector("_SpriteBounds", new Vector4(-1f, 1f, 0f, 0f));
        paint.SetTexture("_BufferTex", buffer);
        Stamp(buffer, paint, new Vector2(0.5f, 0.5f), erase: false);

        var surface = Make("surface").AddComponent<SpriteRenderer>();
        surface.Sprite = Roomcraft.Engine.Sprite.Create(page, new Rect(Size, Size, Size, Size), new Vector2(0.5f, 0.5f), 32);
        surface.SharedMaterial = new Material(ShaderNames.Overlay);
        var block = new MaterialPropertyBlock();
        block.SetTexture("_OverlayTex", buffer);
        surface.SetPropertyBlock(block);
    }

    private static void Stamp(RenderTexture buffer, Material paint, Vector2 at, bool erase)
    {
        paint.SetVector("_BrushPosition", new Vector4(at.X, at.Y, 0, 0));
        paint.SetFloat("_UseEraser", erase ? 1f : 0f);
        var temp = RenderTexture.GetTemporary(buffer.Width, buffer.Height);
        Graphics.Blit(buffer, temp, paint);
        Graphics.Blit(temp, buffer);
        RenderTexture.ReleaseTemporary(temp);
    }

    // A second camera draws a yellow square into a target; a sprite shows that target through its block's
    // "_MainTex" on the left, a quad of the same picture stands on the right half through the top of the frame.
    private void TargetSprite()
    {
        var picture = new RenderTexture(Size, Size);
        var source = Make("source camera").AddComponent<Camera>();
        source.Transform.Position = new Vector3(100, 0, -10);
        source.OrthographicSize = 1f;
        source.BackgroundColor = Color.Blue;
        source.TargetTexture = picture;
        source.Depth = -5;
        // Only the top half of the source is yellow, so a picture shown upside down is caught.
        var yellow = Sprite("yellow", Solid(Color.Yellow), 16, new Vector3(100, 0.5f, 0));
        yellow.Transform.LocalScale = new Vector3(2, 1, 1);
        var shown = Sprite("shown", Solid(Color.White), 8, Vector3.Zero, order: 1);
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", picture);
        shown.SetPropertyBlock(block);
    }
}
