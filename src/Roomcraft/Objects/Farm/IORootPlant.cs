using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// A root plant: its vegetable grows underground through the stage sprites; on the watered interval that shows the last
/// one it is ready, and the first touch afterwards pulls the vegetable (the first produce template) straight into the
/// finger while the plant shrinks away. Its stage counter is the index of the stage sprite shown (−1: none yet).
/// </summary>
public class IORootPlant : IOPlant
{
    public override void Init()
    {
        base.Init();
        currentState = -1;
    }

    public override void GrowToNextStage()
    {
        if (isGrowthComplete) return;
        currentState++;
        ShowStage(currentState);
        if (currentState >= growthStateSprites.Count - 1) SpawnEatablesOnGrow();
        PopStage();
    }

    /// <summary>The vegetable is ready: the plant's touch shape becomes the whole tuft and the soil around its root.</summary>
    public override List<IObject> SpawnEatablesOnGrow()
    {
        isGrowthComplete = true;
        var main = MainCollider;
        if (main != null)
        {
            main.Size = new Vector2(1f, 1f);
            main.Offset = new Vector2(0f, 0.5f);
            TouchShape.Copy(TouchCollider, main, Name);
        }
        return new List<IObject>();
    }

    /// <summary>When ready, the touch pulls the vegetable out and hands the finger to it.</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        if (!isGrowthComplete) return base.OnPointerDown(worldPoint, pointerId);
        var output = GetEatableOutput();
        if (output is not { Count: > 0 }) return base.OnPointerDown(worldPoint, pointerId);
        return output[0].OnPointerDown(worldPoint, pointerId);
    }

    /// <summary>Makes the vegetable where the plant stands, and the plant shrinks away out of its patch.</summary>
    public override List<IObject>? GetEatableOutput()
    {
        if (!isGrowthComplete) return null;
        if (plantRenderer != null) plantRenderer.Enabled = false;
        var vegetable = flowers.Count > 0 ? Make(flowers[0], Transform.Position) : null;
        if (vegetable != null)
        {
            vegetable.SetParent(this);
            vegetable.LocalRotation = Quaternion.Identity;
        }
        isGrowthComplete = false;
        LeavePatch();
        return vegetable != null ? new List<IObject> { vegetable } : null;
    }

    /// <summary>Back to the stage it had reached; saved at the last one, the vegetable can be pulled at once.</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull || !node["CurrentState"].IsNumber) return;
        int saved = node["CurrentState"].AsInt;
        int last = growthStateSprites.Count - 1;
        currentState = Math.Clamp(saved, -1, last);
        if (currentState != saved) Log.Warning($"{Name}: saved stage {saved} is out of −1 … {last}; it grows on from {currentState}.");
        if (currentState >= 0) ShowStage(currentState);
        if (currentState == last && last >= 0) SpawnEatablesOnGrow();
    }
}
