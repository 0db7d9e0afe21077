namespace Roomcraft.Engine;

/// <summary>
/// Which colliders a query accepts. The default filters nothing by layer and leaves triggers out; set
/// <see cref="useTriggers"/> to include them, or <see cref="SetLayerMask"/> to keep only some layers.
/// </summary>
public struct ContactFilter2D
{
    /// <summary>When set, only colliders whose object's layer is in <see cref="layerMask"/> pass.</summary>
    public bool useLayerMask;

    /// <summary>Bit mask of layers (see <see cref="Layers.GetMask"/>); used only with <see cref="useLayerMask"/>.</summary>
    public int layerMask;

    /// <summary>When set, trigger colliders pass too; otherwise they are left out.</summary>
    public bool useTriggers;

    /// <summary>Keeps only the layers of <paramref name="mask"/> (and switches <see cref="useLayerMask"/> on).</summary>
    public void SetLayerMask(int mask)
    {
        layerMask = mask;
        useLayerMask = true;
    }

    /// <summary>Turns all filtering off (every layer, triggers included) and returns the result.</summary>
    public ContactFilter2D NoFilter()
    {
        useLayerMask = false;
        layerMask = Layers.Everything;
        useTriggers = true;
        return this;
    }

    internal readonly bool Accepts(Collider2D c)
        => (useTriggers || !c.IsTrigger) && (!useLayerMask || (layerMask & (1 << c.SceneObject.Layer)) != 0);

    /// <summary>What the layer-mask overloads of <see cref="Physics2D"/> use: those layers, triggers included.</summary>
    internal static ContactFilter2D ForMask(int layerMask) => new() { useLayerMask = true, layerMask = layerMask, useTriggers = true };
}
