using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using AssetLoader = Roomcraft.Core.AssetLoader;

namespace Roomcraft.RoomCreator;

/// <summary>
/// A skinned wall, floor or background of a room: the paper (a sprite, by GUID) and the colour applied to its
/// renderer, saved under the background's own name in the room document's "SkinnedBG".
/// </summary>
public class IESkinnedBG : IEntity
{
    /// <summary>The white sprite: the paper of a background nobody has papered.</summary>
    public const string WhiteSpriteGuid = "92a23066e6eaf8e4fa4ecfb508e57456";

    /// <summary>The renderer the paper goes on; the background's own when not set.</summary>
    public SpriteRenderer? skinRenderer;

    /// <summary>The GUID of the applied paper's sprite.</summary>
    [NonSerializedField] public string spriteGuid = WhiteSpriteGuid;

    /// <summary>The applied colour.</summary>
    [NonSerializedField] public Color customColor = Color.White;

    public override void Init() { }

    /// <summary>{"spriteGuid", "customColor"} of the applied paper; the node given is not used.</summary>
    public override JSONNode? ToJSON(JSONNode? node) => new JSONObject
    {
        ["spriteGuid"] = spriteGuid,
        ["customColor"] = ColorText.ToJsonText(customColor),
    };

    /// <summary>Reads the member named like the background: its colour (else white) and paper (else the white sprite).</summary>
    public override void FromJSON(JSONNode? node)
    {
        string name = SceneObject.Name;
        var own = node != null && node.HasKey(name) ? node[name] : null;
        var color = Color.White;
        if (own != null && JSONNode.IsPresent(own["customColor"]) && !ColorText.FromJsonText(own["customColor"].Value, out color))
        {
            Log.Warning($"{name}: saved colour '{own["customColor"].Value}' is not a colour; white is used.");
            color = Color.White;
        }
        string guid = own?["spriteGuid"].Value ?? "";
        if (string.IsNullOrEmpty(guid)) guid = WhiteSpriteGuid;
        var sprite = AssetLoader.LoadAssetByGUID<Sprite>(guid);
        if (sprite == null)
        {
            Log.Warning($"{name}: paper {guid} is in no pack; the white paper is used.");
            guid = WhiteSpriteGuid;
            sprite = AssetLoader.LoadAssetByGUID<Sprite>(guid);
        }
        spriteGuid = guid;
        customColor = color;
        var target = skinRenderer != null ? skinRenderer : SceneObject.GetComponent<SpriteRenderer>();
        if (target == null) return;
        if (sprite != null) target.Sprite = sprite;
        target.Color = color;
    }
}
