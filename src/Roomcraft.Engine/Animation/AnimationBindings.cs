/*
 * Resolves the channels of animation clips to live objects and moves their values through float
 * slots. AnimationBindings.Map turns a clip's paths and members into indices of bound channels,
 * creating a ChannelGroup the first time a property is met and sharing it with later clips. A pose
 * goes out in a fixed order: LoadAll fills the slots from the objects, Set changes some and marks
 * them, and FlushAll writes back the marked groups. The load comes first because a group writes a
 * whole vector or colour even when one component was set. Sprites are references, so they bypass
 * the slots and are assigned directly.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Roomcraft.Engine;

/// <summary>
/// Values of one animated thing (a transform, a tint, a component member…) read into float slots, changed by clips,
/// and written back in one go. <see cref="Load"/> reads the live values; <see cref="Flush"/> writes the slots marked
/// in <see cref="Dirty"/>.
/// </summary>
internal abstract class ChannelGroup(int size)
{
    public readonly float[] Values = new float[size];

    /// <summary>
    /// Bit i stands for slot i, so an int limits a group to 32 slots; the largest group here has 9.
    /// Setting slot 4 gives 0x10.
    /// </summary>
    public int Dirty;

    /// <summary>
    /// LoadAll and FlushAll ask this first and skip a group whose object is gone.
    /// </summary>
    public abstract bool IsAlive { get; }

    /// <summary>
    /// Overwrites the slots but leaves Dirty as it is, so a value set before a load is lost while
    /// its mark stays. Load first, then set.
    /// </summary>
    public abstract void Load();

    /// <summary>
    /// Implementations must clear Dirty themselves, otherwise FlushAll would write the same slots
    /// again on its next pass.
    /// </summary>
    public abstract void Flush();

    public void Set(int slot, float value)
    {
        Values[slot] = value;
        Dirty |= 1 << slot;
    }
}

/// <summary>Local position (0–2), Euler angles (3–5) and scale (6–8) of a transform.</summary>
internal sealed class TransformGroup : ChannelGroup
{
    private readonly Transform transform;

    // Euler angles are kept as written: reading them back from the rotation could pick an equivalent triple
    // (and 350° instead of −10°), which would make blends take the long way round.
    private Vector3 euler;

    /// <summary>
    /// The angles are read from the transform here and not again, so a rotation that other code
    /// applies after binding does not show up in Load.
    /// </summary>
    public TransformGroup(Transform transform) : base(9)
    {
        this.transform = transform;
        euler = transform.LocalEulerAngles;
    }

    public override bool IsAlive => EngineObject.Alive(transform);

    /// <summary>
    /// Position and scale come from the live transform, the angles from the kept triple.
    /// </summary>
    public override void Load()
    {
        var p = transform.LocalPosition;
        var s = transform.LocalScale;
        Values[0] = p.X;
        Values[1] = p.Y;
        Values[2] = p.Z;
        Values[3] = euler.X;
        Values[4] = euler.Y;
        Values[5] = euler.Z;
        Values[6] = s.X;
        Values[7] = s.Y;
        Values[8] = s.Z;
    }

    public override void Flush()
    {
        // The masks pick the slots of each vector: 0x7 is bits 0–2, 0x38 bits 3–5, 0x1C0 bits 6–8.
        // With Dirty at 0x10 (slot 4) just the rotation is written, its X and Z being what Load
        // left there; position and scale are not touched, so changes made to them elsewhere
        // survive.
        if ((Dirty & 0x7) != 0) transform.LocalPosition = new Vector3(Values[0], Values[1], Values[2]);
        if ((Dirty & 0x38) != 0)
        {
            euler = new Vector3(Values[3], Values[4], Values[5]);
            transform.LocalEulerAngles = euler;
        }
        if ((Dirty & 0x1C0) != 0) transform.LocalScale = new Vector3(Values[6], Values[7], Values[8]);
        Dirty = 0;
    }
}

/// <summary>The tint of a sprite renderer.</summary>
internal sealed class ColorGroup(SpriteRenderer renderer) : ChannelGroup(4)
{
    public override bool IsAlive => EngineObject.Alive(renderer);

    public override void Load()
    {
        var c = renderer.Color;
        Values[0] = c.R;
        Values[1] = c.G;
        Values[2] = c.B;
        Values[3] = c.A;
    }

    public override void Flush()
    {
        // One marked component writes the whole colour; the unmarked ones carry the values of the
        // last Load, so fading alpha alone keeps the current red, green and blue.
        if (Dirty != 0) renderer.Color = new Color(Values[0], Values[1], Values[2], Values[3]);
        Dirty = 0;
    }
}

/// <summary>An object's own active flag: 1 active, 0 inactive; written as active from 0.5 up.</summary>
internal sealed class ActiveGroup(SceneObject target) : ChannelGroup(1)
{
    public override bool IsAlive => EngineObject.Alive(target);

    public override void Load() => Values[0] = target.ActiveSelf ? 1f : 0f;

    public override void Flush()
    {
        // Called for a marked slot even when the flag already has that state.
        if (Dirty != 0) target.SetActive(Values[0] >= 0.5f);
        Dirty = 0;
    }
}

/// <summary>A float, int or bool member of a component.</summary>
internal sealed class FieldGroup(Component component, FloatMember member) : ChannelGroup(1)
{
    /// <summary>
    /// Set by the first accessor that throws and not reset here. It makes IsAlive false, which
    /// takes the group out of later loads and flushes.
    /// </summary>
    private bool failed;

    public override bool IsAlive => !failed && EngineObject.Alive(component);

    public override void Load()
    {
        try
        {
            // A property getter can run arbitrary component code, hence the catch. On failure the
            // slot keeps its previous value, which is 0 if this was the load at binding time.
            Values[0] = member.Get(component);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    public override void Flush()
    {
        if (Dirty != 0 && !failed)
        {
            try
            {
                member.Set(component, Values[0]);
            }
            catch (Exception ex)
            {
                Fail(ex);
            }
        }
        // Cleared on failure too, so no mark is left behind on a group that will not be written
        // again.
        Dirty = 0;
    }

    private void Fail(Exception ex)
    {
        // A member whose accessor throws would throw every frame: report it once and leave it alone.
        failed = true;
        Log.Exception(ex, $"Animating {member.Describe} on '{component.Name}' failed; it is no longer animated");
    }
}

/// <summary>A float parameter of a renderer, written into its property block.</summary>
internal sealed class MaterialFloatGroup(Renderer renderer, string parameter) : ChannelGroup(1)
{
    public override bool IsAlive => EngineObject.Alive(renderer);

    public override void Load()
    {
        // The renderer's own block overrides the shared material, so it is asked first; with no
        // material either, the value starts at 0.
        var block = renderer.PropertyBlock;
        if (block != null && block.HasFloat(parameter)) Values[0] = block.GetFloat(parameter);
        else Values[0] = renderer.SharedMaterial?.GetFloat(parameter) ?? 0f;
    }

    public override void Flush()
    {
        if (Dirty != 0)
        {
            // The write goes to the block and not to the shared material, which other renderers
            // may use as well.
            var block = MaterialColorGroup.BlockOf(renderer);
            // Leave the block's version alone when nothing changed, so backends need not upload again.
            if (!block.HasFloat(parameter) || block.GetFloat(parameter) != Values[0]) block.SetFloat(parameter, Values[0]);
        }
        Dirty = 0;
    }
}

/// <summary>A colour parameter of a renderer, written into its property block.</summary>
internal sealed class MaterialColorGroup(Renderer renderer, string parameter) : ChannelGroup(4)
{
    public override bool IsAlive => EngineObject.Alive(renderer);

    public override void Load()
    {
        // Same precedence as for floats: block, then shared material. The material is asked
        // whether it has the colour, so that an unset one can fall through to white.
        var block = renderer.PropertyBlock;
        Color c;
        if (block != null && block.HasColor(parameter)) c = block.GetColor(parameter);
        else if (renderer.SharedMaterial is { } m && m.Parameters.HasColor(parameter)) c = m.GetColor(parameter);
        else c = Color.White; // a tint nobody set yet: start from "no tint" rather than black
        Values[0] = c.R;
        Values[1] = c.G;
        Values[2] = c.B;
        Values[3] = c.A;
    }

    public override void Flush()
    {
        if (Dirty != 0)
        {
            var block = BlockOf(renderer);
            var c = new Color(Values[0], Values[1], Values[2], Values[3]);
            // The colour is compared as a whole; setting an equal one would count as a change to
            // the block.
            if (!block.HasColor(parameter) || !block.GetColor(parameter).Equals(c)) block.SetColor(parameter, c);
        }
        Dirty = 0;
    }

    /// <summary>
    /// Creates the block on first write, so renderers that are merely loaded get none. The block is
    /// read back from the renderer, so callers change the one it really holds.
    /// </summary>
    internal static MaterialPropertyBlock BlockOf(Renderer renderer)
    {
        if (renderer.PropertyBlock == null) renderer.SetPropertyBlock(new MaterialPropertyBlock());
        return renderer.PropertyBlock!;
    }
}

/// <summary>One float slot of a group, with the value it had when it was bound (its default).</summary>
internal readonly struct BoundChannel(ChannelGroup group, int slot, float defaultValue)
{
    public ChannelGroup Group { get; } = group;

    public int Slot { get; } = slot;

    /// <summary>
    /// Taken when the property is first bound, by whichever clip names it first. Clips mapped later
    /// share this value, even if the property has been animated in between.
    /// </summary>
    public float Default { get; } = defaultValue;

    /// <summary>
    /// Gives the slot as of the last Load or Set, not the live property.
    /// </summary>
    public float Read() => Group.Values[Slot];
}

/// <summary>A sprite renderer whose sprite a clip swaps, with the sprite it had when it was bound.</summary>
internal sealed class BoundSprite(SpriteRenderer renderer)
{
    public SpriteRenderer Renderer { get; } = renderer;

    /// <summary>
    /// Read once, at construction; later swaps do not alter it.
    /// </summary>
    public Sprite? Default { get; } = renderer.Sprite;

    public bool IsAlive => EngineObject.Alive(Renderer);
}

/// <summary>For one clip, the bound channel (or −1) of each of its channels and sprite tracks.</summary>
internal sealed class ClipMap(int[] channelOf, int[] spriteOf)
{
    /// <summary>
    /// Entry i belongs to channel i of the compiled clip and holds an index into
    /// AnimationBindings.Channels.
    /// </summary>
    public int[] ChannelOf { get; } = channelOf;

    public int[] SpriteOf { get; } = spriteOf;
}

/// <summary>
/// The animated properties of one object tree: clip channels resolved to live objects once, shared by every clip
/// that animates the same property. A path or component that is not there is logged once and left out.
/// </summary>
internal sealed class AnimationBindings(SceneObject root, string context)
{
    /// <summary>
    /// A null value records a property that could not be resolved, so the lookup is not repeated.
    /// It also means a component added later is not picked up for that key.
    /// </summary>
    private readonly Dictionary<(string Path, ChannelTarget Target, string Member), ChannelGroup?> groupByKey = new();
    /// <summary>
    /// Adds the slot to the group key, so the x and y of one position are two channels on one
    /// group.
    /// </summary>
    private readonly Dictionary<(string Path, ChannelTarget Target, string Member, int Slot), int> channelByKey = new();
    private readonly Dictionary<string, int> spriteByPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the compiled form's identity rather than by the clip, so a clip that is compiled
    /// again into a new instance gets a new map.
    /// </summary>
    private readonly Dictionary<CompiledClip, ClipMap> maps = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public List<ChannelGroup> Groups { get; } = new();

    /// <summary>
    /// Clip maps hold indices into this list, so entries must keep their positions; Channel only
    /// appends.
    /// </summary>
    public List<BoundChannel> Channels { get; } = new();

    public List<BoundSprite> Sprites { get; } = new();

    /// <summary>
    /// The first call for a clip loads the groups of its newly bound channels, which overwrites
    /// their slots. Map a clip before setting values for the current pose, as Sample does.
    /// </summary>
    public ClipMap Map(AnimationClip clip)
    {
        var compiled = clip.Compiled;
        if (maps.TryGetValue(compiled, out var map)) return map;
        var channelOf = new int[compiled.Channels.Length];
        for (int i = 0; i < channelOf.Length; i++) channelOf[i] = Channel(compiled.Channels[i], clip);
        var spriteOf = new int[compiled.Sprites.Length];
        for (int i = 0; i < spriteOf.Length; i++) spriteOf[i] = Sprite(compiled.Sprites[i].Path, clip);
        map = new ClipMap(channelOf, spriteOf);
        maps[compiled] = map;
        return map;
    }

    public void LoadAll()
    {
        foreach (var g in Groups)
            if (g.IsAlive) g.Load();
    }

    public void FlushAll()
    {
        foreach (var g in Groups)
        {
            if (g.Dirty == 0) continue;
            if (g.IsAlive) g.Flush();
            else g.Dirty = 0;
        }
    }

    /// <summary>Writes the clip's pose at <paramref name="time"/> (wrapped like the clip) straight to the objects.</summary>
    public void Sample(AnimationClip clip, float time)
    {
        var map = Map(clip);
        var compiled = clip.Compiled;
        // For a clip of length 2 and a time of 2.5, one full cycle has passed and 0.5 remains:
        // Loop gives 0.5, PingPong runs its odd cycle backwards and gives 1.5, and a clip that
        // does not loop is clamped to 2.
        double local = AnimationClip.LocalTime(time, compiled.Length, clip.IsLooping, clip.wrapMode == ClipWrapMode.PingPong);
        LoadAll();
        for (int i = 0; i < map.ChannelOf.Length; i++)
        {
            int c = map.ChannelOf[i];
            // −1 marks a channel whose object or component was not found; that was reported while
            // mapping.
            if (c < 0) continue;
            var ch = Channels[c];
            ch.Group.Set(ch.Slot, compiled.Channels[i].Curve.Evaluate((float)local));
        }
        FlushAll();
        for (int i = 0; i < map.SpriteOf.Length; i++)
        {
            int s = map.SpriteOf[i];
            if (s < 0 || !Sprites[s].IsAlive) continue;
            Sprites[s].Renderer.Sprite = compiled.Sprites[i].At(local);
        }
    }

    /// <summary>Puts every bound property back to the value it had when it was bound.</summary>
    public void RestoreDefaults()
    {
        // Needed because a group may have just some of its slots bound. If a clip animates only
        // localPosition.y, x and z must hold their live values when the whole vector is written
        // back.
        LoadAll();
        foreach (var ch in Channels) ch.Group.Set(ch.Slot, ch.Default);
        FlushAll();
        foreach (var s in Sprites)
            if (s.IsAlive) s.Renderer.Sprite = s.Default;
    }

    private int Channel(CompiledChannel channel, AnimationClip clip)
    {
        var key = (channel.Path, channel.Target, channel.Member, channel.Slot);
        if (channelByKey.TryGetValue(key, out int index)) return index;
        var group = Group(channel.Path, channel.Target, channel.Member, clip);
        if (group == null)
        {
            channelByKey[key] = -1;
            return -1;
        }
        // The default has to be the live value, and a group that already existed may hold older
        // numbers, so it is loaded again before the slot is read.
        group.Load();
        index = Channels.Count;
        Channels.Add(new BoundChannel(group, channel.Slot, group.Values[channel.Slot]));
        channelByKey[key] = index;
        return index;
    }

    private int Sprite(string path, AnimationClip clip)
    {
        if (spriteByPath.TryGetValue(path, out int index)) return index;
        index = -1;
        var target = Resolve(path, clip);
        if (target != null)
        {
            var renderer = target.GetComponent<SpriteRenderer>();
            if (renderer != null)
            {
                index = Sprites.Count;
                Sprites.Add(new BoundSprite(renderer));
            }
            else
            {
                Report($"sprite:{path}", $"{context}: clip '{clip.Describe()}' swaps the sprite of '{Show(path)}', which has no SpriteRenderer; the track is ignored.");
            }
        }
        // Failures are stored as −1 as well, so a missing object or renderer is searched for once
        // per path.
        spriteByPath[path] = index;
        return index;
    }

    private ChannelGroup? Group(string path, ChannelTarget target, string member, AnimationClip clip)
    {
        // The slot is left out of the key, which is what lets the components of one vector or
        // colour share a group and be written together.
        var key = (path, target, member);
        if (groupByKey.TryGetValue(key, out var group)) return group;
        group = null;
        var obj = Resolve(path, clip);
        if (obj != null)
        {
            switch (target)
            {
                case ChannelTarget.Transform:
                    group = new TransformGroup(obj.Transform);
                    break;
                case ChannelTarget.Active:
                    group = new ActiveGroup(obj);
                    break;
                case ChannelTarget.Color:
                    var sr = obj.GetComponent<SpriteRenderer>();
                    if (sr != null) group = new ColorGroup(sr);
                    else Report($"color:{path}", $"{context}: clip '{clip.Describe()}' tints '{Show(path)}', which has no SpriteRenderer; the track is ignored.");
                    break;
                case ChannelTarget.MaterialFloat:
                case ChannelTarget.MaterialColor:
                    var renderer = obj.GetComponent<Renderer>();
                    if (renderer == null) Report($"material:{path}", $"{context}: clip '{clip.Describe()}' animates material parameter '{member}' of '{Show(path)}', which has no renderer; the track is ignored.");
                    else group = target == ChannelTarget.MaterialFloat ? new MaterialFloatGroup(renderer, member) : new MaterialColorGroup(renderer, member);
                    break;
                case ChannelTarget.Field:
                    group = FieldOf(obj, path, member, clip);
                    break;
            }
        }
        // Unresolved keys are remembered as null but kept out of Groups, so LoadAll and FlushAll
        // need no null checks.
        groupByKey[key] = group;
        if (group != null) Groups.Add(group);
        return group;
    }

    private FieldGroup? FieldOf(SceneObject obj, string path, string member, AnimationClip clip)
    {
        // Splits at the last dot so that a type name may include its namespace: "Game.Lamp.glow"
        // gives "Game.Lamp" and "glow". The member must contain a dot, or the slicing below
        // throws.
        int dot = member.LastIndexOf('.');
        string typeName = member[..dot], memberName = member[(dot + 1)..];
        foreach (var c in obj.components)
        {
            // Components already marked for destruction are passed over. The first remaining match
            // decides: if it lacks the member, the track is dropped without trying further
            // components.
            if (c.DestroyRequested || !IsOfType(c.GetType(), typeName)) continue;
            var accessor = FloatMember.Of(c.GetType(), memberName);
            if (accessor == null)
            {
                Report($"member:{path}:{member}", $"{context}: clip '{clip.Describe()}' animates '{member}' of '{Show(path)}', but {c.GetType().Name} has no writable float, int or bool member '{memberName}'; the track is ignored.");
                return null;
            }
            return new FieldGroup(c, accessor);
        }
        Report($"member:{path}:{member}", $"{context}: clip '{clip.Describe()}' animates '{member}' of '{Show(path)}', which has no {typeName} component; the track is ignored.");
        return null;

        static bool IsOfType(Type t, string name)
        {
            // Walks up the base types, so a clip that names a base class also finds components
            // derived from it. The walk stops before EngineObject.
            for (; t != null && t != typeof(EngineObject); t = t.BaseType!)
                if (t.Name == name || t.FullName == name) return true;
            return false;
        }
    }

    private SceneObject? Resolve(string path, AnimationClip clip)
    {
        // The empty path is the animated object itself. If that is gone the result is null without
        // a warning.
        if (path.Length == 0) return EngineObject.Alive(root) ? root : null;
        var t = root.Transform.Find(path);
        if (t != null) return t.SceneObject;
        Report($"path:{path}", $"{context}: clip '{clip.Describe()}' animates '{path}', which is not below '{root.Name}'; those tracks are ignored.");
        return null;
    }

    private static string Show(string path) => path.Length == 0 ? "(the animated object)" : path;

    private void Report(string key, string message)
    {
        // Add returns false for a key seen before, which limits each problem to one warning. The
        // prefix in the key keeps different problems on one path apart, such as "path:Arm" and
        // "color:Arm".
        if (reported.Add(key)) Log.Warning(message);
    }
}

/// <summary>Compiled read and write access to a float, int or bool field or property, through floats.</summary>
internal sealed class FloatMember
{
    /// <summary>
    /// Static, so the compiled delegates are shared by all bindings. Null results are cached too,
    /// which spares repeated reflection for a member that does not exist.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), FloatMember?> Cache = new();

    private FloatMember(Func<object, float> get, Action<object, float> set, string describe)
    {
        Get = get;
        Set = set;
        Describe = describe;
    }

    public Func<object, float> Get { get; }

    public Action<object, float> Set { get; }

    public string Describe { get; }

    public static FloatMember? Of(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static FloatMember? Build(Type type, string name)
    {
        // DeclaredOnly goes with the walk below: reflection on a derived type does not return
        // private members of its bases, so each level is asked for its own. The most derived
        // usable member wins, and on one level a field comes before a property.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, flags);
            // A readonly, constant or non-scalar field does not end the search; the property of
            // that name and then the base types are still tried.
            if (field != null && !field.IsInitOnly && !field.IsLiteral && IsScalar(field.FieldType))
                return Compile(type, field.FieldType, o => Expression.Field(o, field), $"{type.Name}.{name}");
            var prop = t.GetProperty(name, flags);
            if (prop != null && prop.CanRead && prop.CanWrite && prop.GetIndexParameters().Length == 0 && IsScalar(prop.PropertyType))
                return Compile(type, prop.PropertyType, o => Expression.Property(o, prop), $"{type.Name}.{name}");
        }
        return null;
    }

    private static bool IsScalar(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(double);

    private static FloatMember Compile(Type owner, Type valueType, Func<Expression, MemberExpression> member, string describe)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var value = Expression.Parameter(typeof(float), "v");
        // The delegates take object, so the instance is cast to the type the accessor was built
        // for; passing an unrelated object throws.
        var access = member(Expression.Convert(obj, owner));
        Expression read = valueType == typeof(bool)
            ? Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f))
            : Expression.Convert(access, typeof(float));
        Expression written;
        // A bool turns true from 0.5 up. An int is rounded first, since a bare cast would cut 2.9
        // down to 2; MathF.Round takes halves to the even neighbour, so 2.5 gives 2 and 3.5 gives
        // 4. Float and double are plain conversions.
        if (valueType == typeof(bool)) written = Expression.GreaterThanOrEqual(value, Expression.Constant(0.5f));
        else if (valueType == typeof(int)) written = Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, value), typeof(int));
        else written = Expression.Convert(value, valueType);
        var get = Expression.Lambda<Func<object, float>>(read, obj).Compile();
        var set = Expression.Lambda<Action<object, float>>(Expression.Assign(member(Expression.Convert(obj, owner)), written), obj, value).Compile();
        return new FloatMember(get, set, describe);
    }
}
