/*
 * Turns an authored animation clip into flat arrays that can be sampled without reading property
 * names again. Build walks the tracks, lets TryParse turn each property name into a target, a
 * member and slot numbers, then makes one CompiledChannel per curve or one CompiledSpriteTrack per
 * sprite track. A track that can't be used is logged and skipped, so one bad track doesn't stop
 * the rest. Events are filtered and sorted at the end, and the latest time met along the way
 * serves as the length when the clip gives none.
 */
namespace Roomcraft.Engine;

/// <summary>What kind of value a clip channel writes.</summary>
internal enum ChannelTarget : byte
{
    /// <summary>Slots 0–2 local position, 3–5 local Euler angles, 6–8 local scale.</summary>
    Transform,

    /// <summary>SpriteRenderer tint, slots r, g, b, a.</summary>
    Color,
    /// <summary>
    /// Comes from the property "active", with a single curve in slot 0.
    /// </summary>
    Active,

    /// <summary>A float, int or bool member of a component; member "Type.name".</summary>
    Field,

    /// <summary>A float parameter of the renderer's property block; member is the parameter.</summary>
    MaterialFloat,

    /// <summary>A colour parameter of the renderer's property block, slots r, g, b, a.</summary>
    MaterialColor,
}

/// <summary>One float channel of a clip: which object, which property slot, and its curve.</summary>
internal sealed class CompiledChannel(string path, ChannelTarget target, string member, int slot, AnimationCurve curve)
{
    public string Path { get; } = path;

    public ChannelTarget Target { get; } = target;

    /// <summary>
    /// Empty for transform, colour and active channels. Field channels keep the whole "Type.name"
    /// here, while material channels keep the name without the "material." prefix.
    /// </summary>
    public string Member { get; } = member;

    /// <summary>
    /// The meaning depends on Target: 7 is the y scale of a Transform channel, while a colour
    /// channel uses only 0 to 3.
    /// </summary>
    public int Slot { get; } = slot;

    /// <summary>
    /// Reference is evaluated from this curve once, at construction, so changing the curve's keys
    /// later would leave Reference stale.
    /// </summary>
    public AnimationCurve Curve { get; } = curve;

    /// <summary>The value at the clip's start: the reference pose of additive layers.</summary>
    public float Reference { get; } = curve.Evaluate(0f);
}

/// <summary>The sprite keys of one object, sorted by time.</summary>
internal sealed class CompiledSpriteTrack(string path, SpriteKeyframe[] keys)
{
    public string Path { get; } = path;

    /// <summary>
    /// Must be sorted by ascending time, because At does a binary search; Build sorts the keys
    /// before passing them in.
    /// </summary>
    public SpriteKeyframe[] Keys { get; } = keys;

    /// <summary>The sprite of the last key at or before the time (the first key before it starts).</summary>
    public Sprite? At(double time)
    {
        var keys = Keys;
        if (keys.Length == 0) return null;
        int lo = 0, hi = keys.Length - 1;
        if (time < keys[0].time) return keys[0].sprite;
        while (lo < hi)
        {
            // Rounds up so that the range shrinks on every pass: with lo 0 and hi 1, rounding down
            // would give mid 0 and "lo = mid" would loop forever. For keys at 0, 0.5 and 1 and
            // time 0.7, mid 1 moves lo to 1, then mid 2 moves hi to 1, and key 1 is returned.
            // Among keys of equal time the last one wins.
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid - 1;
        }
        return keys[lo].sprite;
    }
}

/// <summary>A clip's tracks parsed into channels once; problems are logged here, and broken tracks left out.</summary>
internal sealed class CompiledClip
{
    private CompiledClip(CompiledChannel[] channels, CompiledSpriteTrack[] sprites, AnimationEvent[] events, float length)
    {
        Channels = channels;
        Sprites = sprites;
        Events = events;
        Length = length;
    }

    public CompiledChannel[] Channels { get; }

    public CompiledSpriteTrack[] Sprites { get; }

    /// <summary>Events in time order (authored order among equal times).</summary>
    public AnimationEvent[] Events { get; }

    public float Length { get; }

    public static CompiledClip Build(AnimationClip clip)
    {
        var channels = new List<CompiledChannel>();
        var sprites = new List<CompiledSpriteTrack>();
        // Starts at 0 and only grows, so a clip without usable tracks or events gets length 0
        // unless it states its own.
        float lastTime = 0f;
        string name = clip.Describe();
        var tracks = clip.tracks ?? new List<AnimationTrack>();
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track == null) continue;
            // Outer slashes are dropped, so "/a/b/" and "a/b" give the same path; a null path
            // becomes the empty string.
            var path = (track.path ?? "").Trim('/');
            var property = (track.property ?? "").Trim();
            if (!TryParse(property, out var target, out var member, out var slots, out var isSprite))
            {
                Log.Warning($"Animation clip '{name}': track {i} ('{path}') animates '{property}', which is not an animatable property; the track is ignored.");
                continue;
            }
            // Has to run before the slot count is examined below, since it can widen one slot to
            // four.
            PromoteMaterialColour(ref target, ref slots, track);
            if (isSprite)
            {
                if (track.spriteKeys is not { Count: > 0 })
                {
                    Log.Warning($"Animation clip '{name}': sprite track {i} ('{path}') has no sprite keys; the track is ignored.");
                    continue;
                }
                // OrderBy is stable, so keys with equal times stay in authored order and the later
                // authored one is what At returns.
                var keys = track.spriteKeys.Where(static k => k != null).OrderBy(static k => k.time).ToArray();
                if (keys.Length == 0)
                {
                    Log.Warning($"Animation clip '{name}': sprite track {i} ('{path}') has no sprite keys; the track is ignored.");
                    continue;
                }
                lastTime = Math.Max(lastTime, keys[^1].time);
                sprites.Add(new CompiledSpriteTrack(path, keys));
                continue;
            }
            int added = 0;
            // A one-slot property prefers the single curve. Without it, the next branch takes the
            // first entry of the curve list.
            if (slots.Length == 1 && track.curve != null)
            {
                channels.Add(new CompiledChannel(path, target, member, slots[0], track.curve));
                added++;
            }
            else if (track.curves != null)
            {
                // Stops at the shorter of the two lists, so surplus curves are ignored and missing
                // ones leave their slots unanimated. A null entry keeps its place: for
                // "localScale", the curves null, c, null give one channel in slot 7.
                for (int s = 0; s < slots.Length && s < track.curves.Count; s++)
                {
                    var c = track.curves[s];
                    if (c == null) continue;
                    channels.Add(new CompiledChannel(path, target, member, slots[s], c));
                    added++;
                }
            }
            else if (slots.Length > 1 && track.curve != null)
            {
                Log.Warning($"Animation clip '{name}': track {i} ('{path}') gives one curve for '{property}', which has {slots.Length} components; give \"curves\" or name one component. The track is ignored.");
                continue;
            }
            if (added == 0)
            {
                Log.Warning($"Animation clip '{name}': track {i} ('{path}', '{property}') has no curve for its values; the track is ignored.");
                continue;
            }
            // Looks just at the channels this track appended, which are the last "added" entries
            // of the list.
            for (int c = channels.Count - added; c < channels.Count; c++) lastTime = Math.Max(lastTime, channels[c].Curve.TimeRange().Last);
        }

        var events = new List<AnimationEvent>();
        if (clip.events != null)
        {
            foreach (var e in clip.events)
            {
                if (e == null) continue;
                if (string.IsNullOrEmpty(e.functionName))
                {
                    Log.Warning($"Animation clip '{name}': the event at {e.time:0.###} s names no method; it is ignored.");
                    continue;
                }
                events.Add(e);
                // An event after the last key extends the derived length, so the clip's end isn't
                // earlier than the event.
                lastTime = Math.Max(lastTime, e.time);
            }
        }
        // Stable: events at the same time fire in their authored order.
        var sortedEvents = events.Select((e, i) => (e, i)).OrderBy(static x => x.e.time).ThenBy(static x => x.i).Select(static x => x.e).ToArray();
        // A positive, finite authored length wins even when keys or events lie beyond it. Zero,
        // negative, NaN or infinite values fall back to the latest time: keys up to 1.5 and an
        // event at 2 give 2.
        float length = clip.length > 0f && float.IsFinite(clip.length) ? clip.length : lastTime;
        return new CompiledClip(channels.ToArray(), sprites.ToArray(), sortedEvents, length);
    }

    /// <summary>
    /// Handed out as the slots of every whole-colour track, so callers must not write into the
    /// array.
    /// </summary>
    private static readonly int[] Rgba = [0, 1, 2, 3];

    /// <summary>Parses a track's property name into what it writes and the slots its curves fill.</summary>
    internal static bool TryParse(string property, out ChannelTarget target, out string member, out int[] slots, out bool isSprite)
    {
        // Defaults for the out values. They count only when the method returns true, as a failing
        // path may already have changed them.
        target = ChannelTarget.Transform;
        member = "";
        slots = [];
        isSprite = false;
        if (string.IsNullOrEmpty(property)) return false;
        switch (property)
        {
            case "sprite":
                isSprite = true;
                return true;
            case "active":
                target = ChannelTarget.Active;
                slots = [0];
                return true;
            case "alpha":
                target = ChannelTarget.Color;
                slots = [3];
                return true;
            case "color":
                target = ChannelTarget.Color;
                slots = Rgba;
                return true;
        }

        // Splits at the first dot: "localPosition.y" gives head "localPosition" and rest "y",
        // hence slot 0 + 1 = 1.
        int dot = property.IndexOf('.');
        string head = dot < 0 ? property : property[..dot];
        string rest = dot < 0 ? "" : property[(dot + 1)..];
        // First slot of each group of three. Both rotation names lead to Euler angles, so a "w"
        // component is rejected by Axis.
        int vectorBase = head switch
        {
            "localPosition" => 0,
            "localEulerAngles" or "localRotation" => 3,
            "localScale" => 6,
            _ => -1,
        };
        if (vectorBase >= 0)
        {
            target = ChannelTarget.Transform;
            if (rest.Length == 0)
            {
                slots = [vectorBase, vectorBase + 1, vectorBase + 2];
                return true;
            }
            int axis = Axis(rest);
            if (axis < 0) return false;
            slots = [vectorBase + axis];
            return true;
        }
        if (head == "color")
        {
            int ch = ColourChannel(rest);
            if (ch < 0) return false;
            target = ChannelTarget.Color;
            slots = [ch];
            return true;
        }
        if (head == "material")
        {
            if (rest.Length == 0) return false;
            int last = rest.LastIndexOf('.');
            // A last part of r, g, b or a selects one colour component: "material.tint.g" gives
            // member "tint" and slot 1. Requiring last > 0 keeps the member from being empty, and
            // "material.r" remains a float parameter called "r".
            if (last > 0 && ColourChannel(rest[(last + 1)..]) is var colour and >= 0)
            {
                target = ChannelTarget.MaterialColor;
                member = rest[..last];
                slots = [colour];
                return true;
            }
            // One curve: a float parameter; four curves: a colour (see the track's curves).
            target = ChannelTarget.MaterialFloat;
            member = rest;
            slots = [0];
            return true;
        }
        // Reached by names with none of the heads above. The dot must have text on both sides, and
        // the return below also rejects a trailing dot after a longer name, such as "A.b.".
        if (dot > 0 && dot < property.Length - 1)
        {
            int lastDot = property.LastIndexOf('.');
            target = ChannelTarget.Field;
            member = property;
            slots = [0];
            return lastDot > 0 && lastDot < property.Length - 1;
        }
        return false;

        static int Axis(string s) => s switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
    }

    private static int ColourChannel(string s) => s switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => -1 };

    /// <summary>A "material.name" track with four curves is a colour parameter.</summary>
    internal static void PromoteMaterialColour(ref ChannelTarget target, ref int[] slots, AnimationTrack track)
    {
        // The name alone can't tell a float from a colour, so the curves decide. Two or more
        // curves and no single curve make it a colour, filled from r onwards; a list with one
        // curve stays a float in slot 0.
        if (target == ChannelTarget.MaterialFloat && track.curve == null && track.curves is { Count: > 1 })
        {
            target = ChannelTarget.MaterialColor;
            slots = Rgba;
        }
    }
}
