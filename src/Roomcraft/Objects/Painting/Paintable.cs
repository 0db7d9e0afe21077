using Roomcraft.Engine;

namespace Roomcraft.Objects.Painting;

/// <summary>
/// The drawing surface of a board: its sprite drawn with a painted layer (a render target of the sprite's size)
/// over it. Each stamp is one paint pass: the layer is blitted through the paint material into a temporary
/// target, which is copied back.
/// </summary>
public sealed class Paintable : Behaviour
{
    public const string BufferTex = "_BufferTex";
    public const string MainTex = "_MainTex";
    public const string OverlayTex = "_OverlayTex";
    public const string BaseOpacity = "_BaseOpacity";
    public const string OverlayOpacity = "_OverlayOpacity";
    public const string BorderTex = "_BorderTex";
    public const string BorderOpacity = "_BorderOpacity";

    [NonSerializedField] public int texWidth;
    [NonSerializedField] public int texHeight;

    /// <summary>The painted layer.</summary>
    [NonSerializedField] public RenderTexture? bufferTex;

    [NonSerializedField] public MaterialPropertyBlock? propertyBlock;

    /// <summary>The board that owns the surface.</summary>
    [NonSerializedField] public IODrawingBoard? spritePaint;

    [NonSerializedField] public SpriteRenderer? PaintableRenderer;

    [NonSerializedField] public Sprite? PaintableSprite;

    /// <summary>Takes the surface's renderer and sprite, gives it the board's sprite material, makes the layer.</summary>
    public void Setup(IODrawingBoard board)
    {
        spritePaint = board;
        PaintableRenderer = SceneObject.GetComponent<SpriteRenderer>();
        if (PaintableRenderer == null)
        {
            Log.Error($"Drawing surface '{SceneObject.Name}' has no sprite renderer; nothing can be painted on it.");
            return;
        }
        if (board.spriteMaterial != null) PaintableRenderer.SharedMaterial = board.spriteMaterial;
        PaintableSprite = PaintableRenderer.Sprite;
        CreateBufferTexture();
        SetupMaterial();
    }

    /// <summary>The layer: the size of the surface's picture, no depth, point filtering, clamped, transparent.</summary>
    public void CreateBufferTexture()
    {
        var sprite = PaintableSprite;
        texWidth = sprite != null ? Math.Max(1, (int)MathF.Round(sprite.Rect.Width)) : 1;
        texHeight = sprite != null ? Math.Max(1, (int)MathF.Round(sprite.Rect.Height)) : 1;
        if (bufferTex != null) bufferTex.Release();
        bufferTex = new RenderTexture(texWidth, texHeight, 0, RenderTextureFormat.ARGB32)
        {
            Name = SceneObject.Name + " paint", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp,
        };
        bufferTex.Create();
        bufferTex.CpuPixels = new byte[texWidth * texHeight * 4];
        spritePaint?.paintMaterial?.SetTexture(BufferTex, bufferTex);
    }

    /// <summary>The surface shows its picture with the layer over it.</summary>
    public void SetupMaterial()
    {
        if (PaintableRenderer == null) return;
        propertyBlock ??= new MaterialPropertyBlock();
        if (PaintableSprite != null) propertyBlock.SetTexture(MainTex, PaintableSprite.Texture);
        propertyBlock.SetTexture(OverlayTex, bufferTex);
        propertyBlock.SetFloat(BaseOpacity, 1f);
        propertyBlock.SetFloat(OverlayOpacity, 1f);
        propertyBlock.SetFloat(BorderOpacity, 0f);
        PaintableRenderer.SetPropertyBlock(propertyBlock);
    }

    /// <summary>One paint pass: the layer through the paint material into a temporary target, copied back.</summary>
    public void UpdateSprite()
    {
        var board = spritePaint;
        var paint = board?.paintMaterial;
        if (bufferTex == null || paint == null) return;
        paint.SetTexture(BufferTex, bufferTex);
        var temp = RenderTexture.GetTemporary(texWidth, texHeight, 0, RenderTextureFormat.ARGB32);
        temp.FilterMode = FilterMode.Point;
        temp.WrapMode = TextureWrapMode.Clamp;
        // The paint pass writes every pixel of the temporary target (it copies the layer), so nothing of its last
        // use shows through.
        Graphics.Blit(bufferTex, temp, paint);
        Graphics.Blit(temp, bufferTex);
        RenderTexture.ReleaseTemporary(temp);
    }

    /// <summary>Puts a saved picture into the layer (it must have the layer's size).</summary>
    public bool LoadLayer(Texture2D picture)
    {
        if (bufferTex == null || picture.Width != texWidth || picture.Height != texHeight) return false;
        Graphics.Blit(picture, bufferTex);
        return true;
    }

    protected override void OnDestroy()
    {
        if (bufferTex != null)
        {
            bufferTex.Release();
            Destroy(bufferTex);
            bufferTex = null;
        }
        base.OnDestroy();
    }
}
