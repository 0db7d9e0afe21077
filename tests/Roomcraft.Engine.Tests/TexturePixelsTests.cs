namespace Roomcraft.Engine.Tests;

/// <summary>
/// Textures that need not keep their CPU pixels: a window backend drops them after the upload and gives a way back;
/// every path that reads or changes the pixels brings them back first and keeps them from then on; paths that
/// replace the picture need nothing back. Headless, nothing uploads, so a pack's pictures keep their pixels.
/// </summary>
public sealed class TexturePixelsTests : EngineFixture
{
    /// <summary>A 4×2 picture with a distinct byte in every channel, as a pack's texture (it need not keep its pixels).</summary>
    private static (Texture2D Texture, byte[] Pixels) Picture()
    {
        var rgba = new byte[4 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + 3);
        var t = Texture2D.FromRgba(4, 2, (byte[])rgba.Clone());
        t.Name = "picture";
        t.KeepPixels = false;
        return (t, rgba);
    }

    /// <summary>Drops the pixels as a backend does after the upload; the GPU copy it gives back holds the same bytes.</summary>
    private static int[] Drop(Texture2D t, byte[] gpuCopy)
    {
        var asked = new int[1];
        t.DropPixels(() =>
        {
            asked[0]++;
            return (byte[])gpuCopy.Clone();
        });
        return asked;
    }

    public static TheoryData<string, Func<Texture2D, object>> Readers => new()
    {
        { "GetPixel", t => t.GetPixel(1, 1) },
        { "GetPixels", t => t.GetPixels() },
        { "RawPixels", t => t.RawPixels.ToArray() },
        { "EncodeToPNG", t => t.EncodeToPNG() },
        { "EncodeToJPG", t => t.EncodeToJPG() },
        { "SetPixel", t => { t.SetPixel(0, 0, Color.Red); return 0; } },
        { "SetPixels", t => { t.SetPixels(t.GetPixels()); return 0; } },
        { "Fill", t => { t.Fill(Color.Blue); return 0; } },
        { "Apply", t => { t.Apply(); return 0; } },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void ReadingOrChangingDroppedPixelsBringsThemBackOnce_AndKeepsThem(string path, Func<Texture2D, object> use)
    {
        var (t, original) = Picture();
        var unchanged = (Texture2D.FromRgba(4, 2, (byte[])original.Clone()), 0);
        var expected = use(unchanged.Item1);
        var asked = Drop(t, original);
        Assert.False(t.HasCpuPixels);

        var result = use(t);
        Assert.Equal(1, asked[0]);
        Assert.True(t.HasCpuPixels, $"{path} left the texture without pixels");
        Assert.True(t.KeepPixels, $"{path}: a texture read or changed keeps its pixels");
        Assert.Equal(expected, result);
        Assert.Equal(unchanged.Item1.RawPixels, t.RawPixels);
        // Kept from now on: a backend's next upload does not drop them again.
        Drop(t, original);
        Assert.True(t.HasCpuPixels);
    }

    public static TheoryData<string, Action<Texture2D>> Replacements => new()
    {
        { "LoadImage", t => Assert.True(t.LoadImage(new Texture2D(3, 3).EncodeToPNG())) },
        { "Resize", t => t.Resize(5, 5) },
        { "a read-back into it", t => t.SetRawPixels(new byte[2 * 2 * 4], 2, 2) },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void ReplacingDroppedPixelsNeedsNothingBack_AndKeepsTheNewOnes(string path, Action<Texture2D> replace)
    {
        var (t, original) = Picture();
        var asked = Drop(t, original);
        int version = t.Version;
        replace(t);
        Assert.Equal(0, asked[0]);
        Assert.True(t.HasCpuPixels && t.KeepPixels, path);
        Assert.True(t.Version > version, $"{path} tells the backend to upload again");
        Assert.Equal(t.Width * t.Height * 4, t.RawPixels.Length);
    }

    [Fact]
    public void ABackendThatMustUploadAgainGetsThePixelsBack_AndMayDropThemAgain()
    {
        var (t, original) = Picture();
        var asked = Drop(t, original);
        Assert.Equal(original, t.PixelsForUpload);
        Assert.Equal(1, asked[0]);
        Assert.False(t.KeepPixels);
        Drop(t, original);
        Assert.False(t.HasCpuPixels);
    }

    [Fact]
    public void ATextureThatKeepsItsPixelsIsNeverDropped()
    {
        var t = new Texture2D(2, 2);
        var asked = Drop(t, new byte[16]);
        Assert.True(t.HasCpuPixels);
        Assert.Equal(0, asked[0]);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("a failure")]
    [InlineData("the wrong size")]
    public void PixelsThatCannotComeBackReadTransparentWithALogLine(string answer)
    {
        var (t, _) = Picture();
        t.DropPixels(() => answer switch
        {
            "nothing" => null,
            "a failure" => throw new InvalidOperationException("no context"),
            _ => new byte[3],
        });
        Assert.Equal(new Color(0, 0, 0, 0), t.GetPixel(0, 0));
        Assert.Equal(4 * 2 * 4, t.RawPixels.Length);
        Assert.True(Logged.Contains(LogLevel.Error, "Texture 'picture': its pixels could not be read back"), answer);
    }

    [Fact]
    public void HeadlessAPacksPicturesKeepTheirPixels_WhileTheyAreDrawn()
    {
        var t = Texture2D.FromRgba(2, 2, new byte[16]);
        t.KeepPixels = false;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        new SceneObject("sprite").AddComponent<SpriteRenderer>().Sprite = Sprite.Create(t, 2);
        Step(3);
        Assert.Contains(Engine.Service<RenderWorld>().Frame.Passes[0].Items, i => ReferenceEquals(i.Texture, t));
        Assert.True(t.HasCpuPixels);
    }
}
