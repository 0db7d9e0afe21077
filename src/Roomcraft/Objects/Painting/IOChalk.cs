using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Painting;

/// <summary>
/// A chalk that paints on a drawing board while it is dragged across it: in its colour, in the drifting colours of
/// the board's list (the rainbow chalk), or clearing what is painted (the eraser). One stamp per move; none while
/// it rests on the board.
/// </summary>
public class IOChalk : IOSimple
{
    public Color color = Color.White;

    /// <summary>The stamp's width in board widths.</summary>
    public float brushScale = 0.05f;

    /// <summary>The chalk's tip, from its position.</summary>
    public Vector3 paintOffset;

    /// <summary>The rainbow chalk.</summary>
    public bool isMixedColor;

    public bool isEraser;

    /// <summary>The dust it sprays while painting (not for the rainbow chalk).</summary>
    [NonSerializedField] public ParticleSystem? vfxSprayEffect;

    /// <summary>How far (world units) the tip must move for another stamp: a chalk that rests paints nothing more.</summary>
    public const float RestDistance = 0.002f;

    // Where the last stamp was painted.
    private Vector3? lastStamp;

    public override void Init()
    {
        base.Init();
        id = ID.CHALK;
        onReleaseFilter.AddInteractors(ID.DRAWINGBOARD);
        if (isMixedColor) return;
        vfxSprayEffect = SceneObject.GetComponentInChildren<ParticleSystem>(true);
        if (vfxSprayEffect == null) return;
        vfxSprayEffect.Stop();
        vfxSprayEffect.StartColor = color;
    }

    public override bool OnHoverEnter(IEntity interactor)
    {
        if (interactor is IODrawingBoard board)
        {
            lastStamp = null;
            if (board.brush != null)
            {
                board.brush.brushColor = color;
                board.brush.brushScale = brushScale;
                board.brush.ToggleEraser(isEraser);
            }
            if (!isMixedColor && vfxSprayEffect != null) vfxSprayEffect.Play();
        }
        return interactor.id == ID.DRAWINGBOARD || base.OnHoverEnter(interactor);
    }

    public override bool OnHover(IEntity interactor)
    {
        if (interactor is IODrawingBoard board && board.paintable != null)
        {
            var tip = Transform.Position + paintOffset;
            if (lastStamp is not { } previous || Vector2.Distance(new Vector2(previous.X, previous.Y), new Vector2(tip.X, tip.Y)) >= RestDistance)
            {
                lastStamp = tip;
                // The rainbow chalk's colour drifts on the brush; a plain chalk paints its own.
                if (board.brush != null && !isMixedColor) board.brush.brushColor = color;
                board.brush?.ToggleEraser(isEraser);
                if (board.brush != null) board.brush.brushScale = brushScale;
                board.UpdateActivePaintable(board.paintable, tip, isMixedColor);
                if (board.brush != null && !isMixedColor) board.brush.brushColor = color;
            }
        }
        return base.OnHover(interactor);
    }

    public override void OnHoverExit(IEntity interactor)
    {
        if (interactor is IODrawingBoard && !isMixedColor && vfxSprayEffect != null) vfxSprayEffect.Stop();
        lastStamp = null;
        base.OnHoverExit(interactor);
    }

    /// <summary>A chalk let go over a board is not taken by it: it falls on what is below, as any prop.</summary>
    public override void OnReleased()
    {
        if (!isMixedColor && vfxSprayEffect != null) vfxSprayEffect.Stop();
        base.OnReleased();
    }
}
