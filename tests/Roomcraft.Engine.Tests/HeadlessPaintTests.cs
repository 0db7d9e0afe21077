using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Engine.Tests;

/// <summary>
/// Without a window the paint pass and plain copies run on the targets' CPU pictures as the backend's shaders do,
/// so that a drawing surface paints and reads back alike with or without one.
/// </summary>
public sealed class HeadlessPaintTests
{
    // A 100 × 50 layer over a surface from x −1 to 1 (2 units wide, 1 high), stamped at its middle.
    private static Material Paint(float brushScale, float matrixScale, bool eraser = false)
    {
        var m = new Material(ShaderNames.Paint);
        m.SetVector("_SpriteBounds", new Vector4(-1f, 1f, 0f, 0f));
        m.SetVector("_BrushPosition", Vector4.Zero);
        m.SetColor("_BrushColor", new Color(1f, 0f, 0f, 1f));
        m.SetMatrix("_TRSMatrix", Matrix4x4.CreateScale(matrixScale));
        if (brushScale > 0f) m.SetFloat("_BrushScale", brushScale);
        m.SetFloat("_UseEraser", eraser ? 1f : 0f);
        return m;
    }

    private static int PaintedColumns(RenderTexture layer, int row)
    {
        int n = 0;
        for (int x = 0; x < layer.Width; x++)
            if (layer.CpuPixels![(row * layer.Width + x) * 4 + 3] > 0) n++;
        return n;
    }

    [Theory]
    [InlineData(0.1f, 10f, 10)] // the brush's scale and the matching matrix: a tenth of the surface wide
    [InlineData(0.2f, 1f, 20)]  // the brush scale sets the size; the matrix only shapes the stamp
    [InlineData(0f, 10f, 10)]   // no brush scale: the matrix alone
    [InlineData(0f, 4f, 25)]
    public void AStampIsAsWideAsTheBrushScaleSays_AndTheEraserClearsIt(float brushScale, float matrixScale, int width)
    {
        using var host = new HeadlessHost();
        var layer = new RenderTexture(100, 50) { CpuPixels = new byte[100 * 50 * 4] };
        var temp = new RenderTexture(100, 50);
        Graphics.Blit(layer, temp, Paint(brushScale, matrixScale));
        Graphics.Blit(temp, layer);
        host.Step();

        Assert.InRange(PaintedColumns(layer, 25), width - 1, width + 1);
        Assert.Equal(0, PaintedColumns(layer, 2));
        int middle = (25 * 100 + 50) * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, layer.CpuPixels![middle..(middle + 4)]);

        Graphics.Blit(layer, temp, Paint(brushScale, matrixScale, eraser: true));
        Graphics.Blit(temp, layer);
        host.Step();
        Assert.Equal(0, PaintedColumns(layer, 25));
    }

    [Fact]
    public void ThePaintPassReadsThePaintedLayerAsBufferTex_AndACopyCarriesItBack()
    {
        using var host = new HeadlessHost();
        var layer = new RenderTexture(100, 50) { CpuPixels = new byte[100 * 50 * 4] };
        layer.CpuPixels[3] = 255; // one opaque pixel top left
        var other = new RenderTexture(100, 50) { CpuPixels = new byte[100 * 50 * 4] };
        var temp = new RenderTexture(100, 50);
        var paint = Paint(0.1f, 10f);
        paint.SetTexture("_BufferTex", layer);
        // The source is another picture; the pass paints over the layer named as "_BufferTex".
        Graphics.Blit(other, temp, paint);
        Graphics.Blit(temp, other);
        host.Step();
        Assert.Equal(255, other.CpuPixels![3]);
        Assert.InRange(PaintedColumns(other, 25), 9, 11);
        Assert.Equal(0, PaintedColumns(layer, 25));
    }
}
