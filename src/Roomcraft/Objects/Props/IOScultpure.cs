using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>
/// A statue that shapes itself picture by picture while an event of the room keeps it changing (kind SCULPTURE). Its
/// operations are targets for animation events and controls; its progress is not saved.
/// </summary>
public class IOScultpure : IOSimple
{
    public List<Sprite> SpritesToChange = new();

    /// <summary>The next sprite to show.</summary>
    public int TransfromationState;

    [NonSerializedField] public SpriteRenderer? spRenderer;

    /// <summary>Every box collider of its object and descendants.</summary>
    [NonSerializedField] public BoxCollider2D[] col = [];

    public Animator? animator;

    [NonSerializedField] public bool isChanging;

    /// <summary>Seconds between two pictures.</summary>
    public const float StepSeconds = 1.2f;

    private Routine? changing;

    public override void Init()
    {
        base.Init();
        id = ID.SCULPTURE;
        isChanging = false;
        spRenderer = SceneObject.GetComponent<SpriteRenderer>();
        col = SceneObject.GetComponentsInChildren<BoxCollider2D>(true);
    }

    /// <summary>Starts showing the remaining pictures, one every <see cref="StepSeconds"/>.</summary>
    public void ChangeSprite()
    {
        isChanging = true;
        if (changing != null) StopRoutine(changing);
        changing = StartRoutine(Stepping());
    }

    public void StopChangingSprite()
    {
        isChanging = false;
        if (animator != null) animator.Play("anim0");
        if (changing != null) StopRoutine(changing);
        changing = null;
    }

    public void SetAnimator(Animator animator) => this.animator = animator;

    private IEnumerator Stepping()
    {
        while (TransfromationState < SpritesToChange.Count)
        {
            if (animator != null) animator.Play("anim1");
            yield return new WaitForSeconds(StepSeconds);
            if (spRenderer != null) spRenderer.Sprite = SpritesToChange[TransfromationState];
            RefitColliders();
            TransfromationState++;
        }
        Log.Info("Scultpure ready");
        changing = null;
    }

    private void RefitColliders()
    {
        if (spRenderer == null) return;
        var size = spRenderer.Bounds.Size;
        foreach (var box in col)
        {
            if (box == null) continue;
            box.Size = new Vector2(size.X, size.Y);
            box.Offset = new Vector2(0f, size.Y * 0.5f);
        }
    }
}
