using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Gifts;

/// <summary>
/// A wrapped present (kind GIFTBOX). Tapped where it stands (not on the packing table, not in a hand) it shakes and grows,
/// plays its opening sound and after a second bursts with a poof into one of its gifts, chosen at random. A box the
/// packing table made holds the packed thing's GUID and saves it under "giftGuids", so that it gives the same thing back
/// after a reload; a packed photo's record travels in "itemData".
/// </summary>
public class IOGiftBox : IOSimple
{
    /// <summary>Seconds from the tap to the burst.</summary>
    public const float OpeningDelay = 1f;

    /// <summary>The wrapping's picture, hidden when the box bursts.</summary>
    public SpriteRenderer? packet;

    /// <summary>The effect made where the box bursts.</summary>
    public ParticleSystem? vfxPoof;

    /// <summary>The GUIDs of the templates the box may hold; packing appends to it.</summary>
    public List<string>? giftGuids;

    public string sfxGitOpen = "sfx_gift open";

    /// <summary>The saved record applied to what comes out (a packed photo's), or none.</summary>
    [NonSerializedField] public JSONNode? giftItemNode;

    // Set once packing appended a GUID (or a saved list was read): the list is then the box's own and is saved.
    [NonSerializedField] private bool packedGuids;

    [NonSerializedField] private Routine? openingRoutine;

    /// <summary>Whether the box is bursting (between the tap and its end).</summary>
    public bool IsOpening => openingRoutine != null;

    public override void Init()
    {
        base.Init();
        id = ID.GIFTBOX;
    }

    /// <summary>Appends the GUID of a packed thing (the list is made on the first append).</summary>
    public void PackGift(string giftGuid)
    {
        if (string.IsNullOrEmpty(giftGuid)) return;
        giftGuids ??= new List<string>();
        giftGuids.Add(giftGuid);
        packedGuids = true;
    }

    /// <summary>Keeps the record of <paramref name="item"/> to give to what comes out.</summary>
    public void SetItemNode(IObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        giftItemNode = item.ToJSON(null);
    }

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        var holder = Parent;
        if (holder != null && holder.id is ID.GIFTPACKINGAREA or ID.CHARACTER_HAND) return false;
        // One opening a box: a second tap while it bursts changes nothing.
        if (openingRoutine != null) return true;
        Transform.TweenShakeRotation(1.2f, new Vector3(0f, 0f, 15f), 50, 90f, false, true).SetEase(Ease.OutSine);
        Transform.TweenScale(1.5f, 1.2f).SetEase(Ease.OutSine);
        openingRoutine = StartRoutine(Opening());
        return true;
    }

    private IEnumerator Opening()
    {
        if (!string.IsNullOrEmpty(sfxGitOpen)) ISystem?.Audio?.PlayOneShot(sfxGitOpen, 1f);
        yield return new WaitForSeconds(OpeningDelay);
        if (packet != null) packet.Enabled = false;
        var sys = BoundSystem;
        var p = Transform.Position;
        if (vfxPoof != null)
        {
            var burst = Instantiate(vfxPoof.SceneObject, new Vector3(p.X, p.Y, p.Z - 0.25f), Quaternion.Identity, sys != null ? sys.Transform : null);
            burst.GetComponent<ParticleSystem>()?.Play();
        }
        yield return null;
        GiveGift(sys);
        SetParent(null);
        Destroy(SceneObject);
    }

    // The gift: one of the list at random, made where the box is and let go there, with the packed record applied.
    private void GiveGift(Core.Systems.InteractiveSystem? sys)
    {
        if (giftGuids is not { Count: > 0 } || sys == null) return;
        string guid = giftGuids[SeededRandom.Shared.Range(0, giftGuids.Count)];
        var template = AssetLoader.LoadAssetByGUID<SceneObject>(guid);
        var p = Transform.Position;
        var gift = MakeFromTemplate(template, new Vector3(p.X, p.Y, p.Z), Quaternion.Identity, sys.Transform);
        if (gift == null)
        {
            Log.Warning($"{Name}: no object template with GUID '{guid}'; the box opens empty.");
            return;
        }
        // It stands where the box stood: its lower edge on the box's.
        if (gift.MainCollider != null && MainCollider != null) gift.Transform.Position = gift.PositionAfterSettingBottom(Bottom);
        gift.SetISystem(sys);
        gift.OnReleased();
        if (giftItemNode is { IsNull: false }) gift.FromJSON(giftItemNode);
    }

    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        saved["itemData"] = giftItemNode is { IsNull: false } ? giftItemNode.Clone() : new JSONNull();
        if (packedGuids && giftGuids != null)
        {
            var list = new JSONArray();
            foreach (var g in giftGuids) list.Add(g);
            saved["giftGuids"] = list;
        }
        return saved;
    }

    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        var item = node["itemData"];
        giftItemNode = item.IsObject ? item.Clone() : null;
        var saved = node["giftGuids"];
        if (saved.IsArray)
        {
            var list = new List<string>();
            foreach (var g in saved.Children)
            {
                if (g.IsString && !string.IsNullOrEmpty(g.Value)) list.Add(g.Value);
                else Log.Warning($"{Name}: a saved gift GUID is not a text; it is left out.");
            }
            giftGuids = list;
            packedGuids = true;
        }
        else if (!saved.IsNull)
        {
            Log.Warning($"{Name}: saved \"giftGuids\" is not a list; the box keeps its own gifts.");
        }
    }
}
