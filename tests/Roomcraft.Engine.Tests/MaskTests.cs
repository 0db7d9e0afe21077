/*
 * Checks how sprite masks reach the draw list. Each test places masks and masked sprites in a
 * headless host, steps it and reads the items of the first pass. A mask's item holds its channel
 * number plus one in IsMask, so zero means an ordinary quad, while a masked renderer's
 * MaskChannels has one bit set for each channel that applies to it. The tests check that these two
 * sides agree.
 */
using System.Numerics;
using Roomcraft.Engine;
using static Roomcraft.Engine.Tests.MaterialTests;
using static Roomcraft.Engine.Tests.RenderKit;

namespace Roomcraft.Engine.Tests;

public sealed class MaskTests
{
    /// <summary>
    /// The mask starts without a custom range, so it applies to masked renderers of any sorting
    /// order unless a test narrows it.
    /// </summary>
    private static SpriteMask AddMask(string name, float x = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var m = o.AddComponent<SpriteMask>();
        m.Sprite = UnitSprite;
        return m;
    }

    private static SpriteRenderer Masked(string name, SpriteMaskInteraction interaction, int order = 0)
    {
        var r = AddSprite(name, order: order);
        r.MaskInteraction = interaction;
        return r;
    }

    [Fact]
    public void MasksDrawMaskQuads_AndMaskedRenderersCarryTheirInteraction_AndChannels()
    {
        using var host = new HeadlessHost();
        AddCamera();
        // At 108 pixels per unit, x = 2 puts the centre of the quad 216 pixels right of the middle
        // of the screen.
        var mask = AddMask("mask", x: 2f);
        mask.AlphaCutoff = 0.5f;
        var inside = Masked("inside", SpriteMaskInteraction.VisibleInsideMask);
        var outside = Masked("outside", SpriteMaskInteraction.VisibleOutsideMask);
        var plain = Masked("plain", SpriteMaskInteraction.None);
        host.Step();

        var items = host.Frame.Passes[0].Items;
        var quad = ItemOf(items, mask);
        // Channel 0 is stored as 1.
        Assert.Equal(1, quad.IsMask);
        Assert.Equal(0.5f, quad.Properties!.GetFloat(SpriteMask.CutoffParameter));
        Assert.Same(UnitSprite.Texture, quad.Texture);
        // The quad sits where the mask is: two units right of the camera.
        Assert.Equal(Screen.LogicalWidth / 2f + 2f * 108f, (quad.P0.X + quad.P2.X) / 2f, 2);
        // The pairs are interaction and channel bits. Inside is 1 and outside is 2, and bit 0
        // (value 1) refers to the mask's channel 0. A renderer without interaction gets no bits,
        // even though a mask exists.
        Assert.Equal((1, 1), (ItemOf(items, inside).MaskInteraction, ItemOf(items, inside).MaskChannels));
        Assert.Equal((2, 1), (ItemOf(items, outside).MaskInteraction, ItemOf(items, outside).MaskChannels));
        Assert.Equal((0, 0), (ItemOf(items, plain).MaskInteraction, ItemOf(items, plain).MaskChannels));
        Assert.All(items.Where(i => !ReferenceEquals(i.Source, mask)), i => Assert.Equal(0, i.IsMask));
    }

    [Fact]
    public void ACustomRangeAffectsOnlyRenderersWhoseSortingOrderLiesInIt()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var strip = AddMask("strip");
        strip.UseCustomRange = true;
        strip.BackSortingOrder = 10;
        strip.FrontSortingOrder = 20;
        var highlight = AddMask("highlight"); // every masked renderer
        var sameRange = AddMask("same range");
        sameRange.UseCustomRange = true;
        sameRange.BackSortingOrder = 20; // ends given the other way round: the same range
        sameRange.FrontSortingOrder = 10;
        var thumbnail = Masked("thumbnail", SpriteMaskInteraction.VisibleInsideMask, order: 15);
        var edge = Masked("edge", SpriteMaskInteraction.VisibleInsideMask, order: 20);
        var below = Masked("below", SpriteMaskInteraction.VisibleOutsideMask, order: 9);
        host.Step();

        var items = host.Frame.Passes[0].Items;
        // Channel numbers are read back rather than assumed, so the test doesn't depend on the
        // order in which they are handed out.
        int stripChannel = ItemOf(items, strip).IsMask - 1, allChannel = ItemOf(items, highlight).IsMask - 1;
        Assert.NotEqual(stripChannel, allChannel);
        // Masks with equal ranges share one channel, whichever end was given first.
        Assert.Equal(stripChannel, ItemOf(items, sameRange).IsMask - 1);
        // With strip on channel 0 and highlight on channel 1, this is 1 | 2 = 3, and the renderer
        // outside the range gets just 2.
        byte both = (byte)((1 << stripChannel) | (1 << allChannel));
        Assert.Equal(both, ItemOf(items, thumbnail).MaskChannels);
        // Order 20 equals the front end, so the range includes its ends; order 9 lies just outside
        // the back end.
        Assert.Equal(both, ItemOf(items, edge).MaskChannels);
        Assert.Equal((byte)(1 << allChannel), ItemOf(items, below).MaskChannels);
    }

    [Fact]
    public void WithoutAMaskMaskedRenderersHaveNoChannels_AndAMaskWithoutASpriteIsNone()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var empty = AddMask("empty");
        empty.Sprite = null;
        var inside = Masked("inside", SpriteMaskInteraction.VisibleInsideMask);
        host.Step();
        var items = host.Frame.Passes[0].Items;
        Assert.DoesNotContain(items, i => i.IsMask != 0);
        // The masked sprite still makes its quad, since ItemOf needs to find exactly one; it
        // merely has no channel to test against.
        Assert.Equal(0, ItemOf(items, inside).MaskChannels);
    }
}
