using System.Globalization;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Plugin.Analytics;

namespace Roomcraft.RoomCreator;

/// <summary>
/// A paper swatch dragged out of the creator palette: held over a skinned wall or floor it previews the paper in a
/// circle that grows while the finger rests; let go there it papers the whole background, anywhere else it is gone.
/// </summary>
public class IOCustomBgPaper : IObject
{
    public const float GrowRate = 42f;
    public const float ShrinkRate = -60f;
    public const float WallMinimumMask = 1.2f;
    public const float FloorMinimumMask = 1.8f;
    public const float StartMask = 1.5f;

    public BgPaperType bgPaperType = BgPaperType.WallPaper;

    /// <summary>The swatch's frame.</summary>
    public SpriteRenderer? borderRenderer;

    /// <summary>The paper itself.</summary>
    public SpriteRenderer? paperRenderer;

    /// <summary>The brush or tile shown while dragging.</summary>
    public SpriteRenderer? hintRenderer;

    /// <summary>Shows <see cref="invalidSprite"/> while the swatch is over no background.</summary>
    public SpriteRenderer? warningRenderer;

    [NonSerializedField] public Sprite? wallBrush;
    [NonSerializedField] public Sprite? floorTile;
    [NonSerializedField] public Sprite? invalidSprite;

    /// <summary>The background under the swatch; null when none.</summary>
    [NonSerializedField] public IESkinnedBG? currentBg;

    /// <summary>How long the swatch has rested over the background (0 … 0.5 s).</summary>
    [NonSerializedField] public float staticHoldTimer;

    /// <summary>The tile size of <see cref="currentBg"/>.</summary>
    [NonSerializedField] public float bgSize;

    [NonSerializedField] public Color textureColor = Color.White;

    [NonSerializedField] public float maskSize = StartMask;

    /// <summary>The paper sprite's GUID; empty for a plain colour.</summary>
    [NonSerializedField] public string bgPaperGuid = "";

    public BgPaperType BackgroundPaperType => bgPaperType;

    public Sprite? CustomPaperSprite => paperRenderer?.Sprite;

    public override void Init()
    {
        base.Init();
        id = (int)bgPaperType;
        onReleaseFilter.Reset();
        onReleaseFilter.AddInteractors(ID.SKINNEDWALL, ID.SKINNEDFLOOR);
        if (hintRenderer != null) hintRenderer.Sprite = bgPaperType == BgPaperType.WallPaper ? wallBrush : floorTile;
        if (warningRenderer != null) warningRenderer.Sprite = invalidSprite;
        SetElevationOffset(1f);
    }

    /// <summary>Shows the paper (its sprite, none for a plain colour) in its tint; the GUID is what the background saves.</summary>
    public void UpdateRendererData(Sprite? sprite, Color color, string? guid)
    {
        textureColor = color;
        bgPaperGuid = guid ?? "";
        if (paperRenderer == null) return;
        if (sprite != null) paperRenderer.Sprite = sprite;
        paperRenderer.Color = color;
    }

    public override void IUpdate()
    {
        base.IUpdate();
        if (currentBg == null)
        {
            if (paperRenderer != null) paperRenderer.Enabled = false;
            if (warningRenderer != null) warningRenderer.Enabled = true;
            if (borderRenderer != null) borderRenderer.Enabled = false;
            return;
        }
        float rate = staticHoldTimer > 0.4f || !IsSelected ? GrowRate : ShrinkRate;
        float minimum = currentBg.BackGroundType == BgType.Floor ? FloorMinimumMask : WallMinimumMask;
        maskSize = Math.Clamp(maskSize + rate * Time.DeltaTime, minimum, MathF.Max(minimum, bgSize));
    }

    protected override void OnMoved(Vector2 move)
    {
        base.OnMoved(move);
        staticHoldTimer = currentBg != null && move.LengthSquared() < 0.01f ? Math.Clamp(staticHoldTimer + Time.DeltaTime, 0f, 0.5f) : 0f;
        var palette = BoundSystem?.creator.palette;
        if (IsSelected && palette != null && palette.IsShowing == Palette.State.Visible && Position.X > palette.Left)
            palette.TogglePalette(Palette.State.Hidden);
    }

    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is not IESkinnedBG background) return base.OnHoverEnter(interactor);
        if (background is IESkinnedGround ground && !ground.IsInsideArea(Position)) return false;
        Log.Debug("***************Entered The Area*******************" + background.SceneObject.Name);
        currentBg = background;
        bgSize = background.SpriteTileSize;
        staticHoldTimer = 0f;
        if (paperRenderer != null) paperRenderer.Enabled = false;
        if (borderRenderer != null) borderRenderer.Enabled = false;
        if (hintRenderer != null) hintRenderer.Sprite = background.BackGroundType == BgType.Wall ? wallBrush : floorTile;
        if (warningRenderer != null) warningRenderer.Enabled = false;
        return true;
    }

    public override bool OnHover(IEntity interactor)
    {
        if (!ReferenceEquals(interactor, currentBg) || currentBg == null) return base.OnHover(interactor);
        if (currentBg is IESkinnedGround ground && !ground.IsInsideArea(Position)) return false;
        Log.Debug("***************Hovering Over The Area*******************" + interactor.SceneObject.Name);
        currentBg.UpdateShader(maskSize, CustomPaperSprite, textureColor, Position);
        return true;
    }

    public override void OnHoverExit(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (currentBg != null && ReferenceEquals(interactor, currentBg))
        {
            Log.Debug("***************Exiting The Area*******************" + currentBg.SceneObject.Name);
            currentBg.UpdateShader(0f, CustomPaperSprite, textureColor, Position);
            maskSize = StartMask;
            currentBg = null;
            if (borderRenderer != null) borderRenderer.Enabled = true;
            if (warningRenderer != null) warningRenderer.Enabled = true;
        }
        base.OnHoverExit(interactor);
    }

    /// <summary>Over a background the paper is applied (and reported); anywhere else the swatch is destroyed.</summary>
    public override void OnReleased()
    {
        IsGeneratedFromPalette = false;
        var background = currentBg;
        if (background != null)
        {
            hoverInteractor = null;
            if (background.ApplyCustomPaper(this))
            {
                string eventName = TownMode == "PR" ? EventName.PR_ObjectSpawned : EventName.CR_ObjectSpawned;
                new AnalyticsManager.Builder(eventName).Add(ParameterName.Category_01, SpawnedName()).Send();
            }
        }
        var palette = BoundSystem?.creator.palette;
        if (palette != null && palette.PreviousToggleState == Palette.State.Visible) palette.TogglePalette(Palette.State.Visible);
        if (background == null) DestroyGameObject();
    }

    /// <summary>What the spawn event names: a plain colour as "RGBA(r, g, b, a)" (three decimals), else the paper sprite.</summary>
    public string SpawnedName()
    {
        if (bgPaperType == BgPaperType.ColorPaper)
        {
            var c = textureColor;
            return string.Format(CultureInfo.InvariantCulture, "RGBA({0}, {1}, {2}, {3})",
                c.R.ToString("F3", CultureInfo.InvariantCulture), c.G.ToString("F3", CultureInfo.InvariantCulture),
                c.B.ToString("F3", CultureInfo.InvariantCulture), c.A.ToString("F3", CultureInfo.InvariantCulture));
        }
        return CustomPaperSprite?.Name ?? "";
    }
}
