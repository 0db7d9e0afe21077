using System.Collections.Concurrent;
using System.Reflection;

namespace Roomcraft.Engine;

/// <summary>Whether a message by name must reach at least one method.</summary>
public enum SendMessageOptions
{
    /// <summary>Logs "SendMessage &lt;name&gt; has no receiver!" when no component took it.</summary>
    RequireReceiver,

    DontRequireReceiver,
}

/// <summary>
/// Messages by method name along the scene graph. A message calls, on every active and enabled behaviour of the
/// objects it visits, the instance method of that name (public or not, inherited too) that takes no parameter or one
/// parameter matching the argument. A receiver that throws is logged; the others still get the message.
/// </summary>
public static class MessageExtensions
{
    public static void SendMessage(this SceneObject target, string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => MessageDispatch.Finish(methodName, MessageDispatch.ToObject(target, methodName, new MessageArgument(value)), options);

    public static void SendMessage(this SceneObject target, string methodName, SendMessageOptions options)
        => target.SendMessage(methodName, null, options);

    public static void SendMessage(this Component target, string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => MessageDispatch.Finish(methodName, MessageDispatch.ToObject(OwnerOf(target), methodName, new MessageArgument(value)), options);

    public static void SendMessage(this Component target, string methodName, SendMessageOptions options)
        => target.SendMessage(methodName, null, options);

    /// <summary>The object itself, then each ancestor up to the root.</summary>
    public static void SendMessageUpwards(this SceneObject target, string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => MessageDispatch.Finish(methodName, MessageDispatch.Upwards(target, methodName, new MessageArgument(value)), options);

    public static void SendMessageUpwards(this SceneObject target, string methodName, SendMessageOptions options)
        => target.SendMessageUpwards(methodName, null, options);

    public static void SendMessageUpwards(this Component target, string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => MessageDispatch.Finish(methodName, MessageDispatch.Upwards(OwnerOf(target), methodName, new MessageArgument(value)), options);

    public static void SendMessageUpwards(this Component target, string methodName, SendMessageOptions options)
        => target.SendMessageUpwards(methodName, null, options);

    /// <summary>The object itself, then its descendants depth-first in sibling order (inactive subtrees are skipped).</summary>
    public static void BroadcastMessage(this SceneObject target, string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => MessageDispatch.Finish(methodName, MessageDispatch.Broadcast(target, methodName, new MessageArgument(value)), options);

    public static void BroadcastMessage(this SceneObject target, string methodName, SendMessageOptions options)
        => target.BroadcastMessage(methodName, null, options);

    public static void BroadcastMessage(this Component target, string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => MessageDispatch.Finish(methodName, MessageDispatch.Broadcast(OwnerOf(target), methodName, new MessageArgument(value)), options);

    public static void BroadcastMessage(this Component target, string methodName, SendMessageOptions options)
        => target.BroadcastMessage(methodName, null, options);

    // A component that was never attached (or whose object is gone) has no one to deliver to.
    private static SceneObject? OwnerOf(Component? c) => c is not null && c.IsAttached ? c.SceneObject : null;
}

/// <summary>
/// The argument of a message: one value, or an animation event whose float, int, string or object parameter is
/// picked by the receiving method's parameter type.
/// </summary>
internal readonly struct MessageArgument
{
    private readonly object? value;
    private readonly AnimationEvent? animationEvent;

    public MessageArgument(object? value)
    {
        this.value = value;
        animationEvent = null;
    }

    public MessageArgument(AnimationEvent animationEvent)
    {
        value = null;
        this.animationEvent = animationEvent;
    }

    /// <summary>Whether a one-parameter method is called rather than one without parameters.</summary>
    public bool PrefersParameter => value != null || animationEvent != null;

    /// <summary>The value to pass for a parameter of <paramref name="type"/>, if this argument fits it.</summary>
    public bool TryConvert(Type type, bool exactOnly, out object? converted)
    {
        if (animationEvent != null) return TryFromEvent(animationEvent, type, out converted);
        converted = null;
        if (value == null)
        {
            // No argument: only a parameter that can hold null receives it (after methods without parameters).
            return !type.IsValueType || Nullable.GetUnderlyingType(type) != null;
        }
        if (type.IsInstanceOfType(value))
        {
            converted = value;
            return true;
        }
        if (exactOnly) return false;
        return TryConvertValue(value, type, out converted);
    }

    private static bool TryFromEvent(AnimationEvent e, Type type, out object? converted)
    {
        converted = null;
        if (type == typeof(AnimationEvent)) converted = e;
        else if (type == typeof(float)) converted = e.floatParameter;
        else if (type == typeof(double)) converted = (double)e.floatParameter;
        else if (type == typeof(int)) converted = e.intParameter;
        else if (type.IsEnum) converted = Enum.ToObject(type, e.intParameter);
        else if (type == typeof(string)) converted = e.stringParameter ?? "";
        else if (!type.IsValueType && (e.objectParameter is null ? typeof(EngineObject).IsAssignableFrom(type) || type == typeof(object) : type.IsInstanceOfType(e.objectParameter)))
            converted = e.objectParameter;
        else return false;
        return true;
    }

    internal static bool TryConvertValue(object value, Type type, out object? converted)
    {
        converted = null;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        var source = value.GetType();
        try
        {
            if (target.IsEnum && (source == typeof(int) || source == typeof(long) || source == typeof(short) || source == typeof(byte)))
            {
                converted = Enum.ToObject(target, value);
                return true;
            }
            if (source.IsEnum && target == typeof(int))
            {
                converted = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            if (IsNumber(source) && IsNumber(target))
            {
                // Only conversions that lose nothing a caller would notice: whole numbers to floats, float to double.
                bool toFloat = target == typeof(float) || target == typeof(double);
                bool fromWhole = source != typeof(float) && source != typeof(double);
                if (!toFloat && !fromWhole) return false;
                if (source == typeof(double) && target == typeof(float)) return false;
                converted = Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception ex) when (ex is InvalidCastException or OverflowException or FormatException)
        {
            return false;
        }
        return false;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint);
}

/// <summary>Finds and calls message receivers; method look-ups are cached per type and name.</summary>
internal static class MessageDispatch
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), Receivers?> Cache = new();

    /// <summary>The methods of one name on one type that can take a message.</summary>
    private sealed class Receivers(MethodInfo? withoutParameter, (MethodInfo Method, Type Parameter)[] withParameter)
    {
        public MethodInfo? WithoutParameter { get; } = withoutParameter;

        public (MethodInfo Method, Type Parameter)[] WithParameter { get; } = withParameter;
    }

    private static Receivers? ReceiversOf(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static Receivers? Build(Type type, string name)
    {
        MethodInfo? none = null;
        var singles = new List<(MethodInfo, Type)>();
        // Most derived first: an override (or a method hiding another) is found before the one it replaces.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceMethods))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    none ??= m;
                }
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef && !ps[0].IsOut && !ps[0].ParameterType.IsPointer && !ps[0].ParameterType.IsByRefLike)
                {
                    singles.Add((m, ps[0].ParameterType));
                }
            }
        }
        if (none == null && singles.Count == 0) return null;
        return new Receivers(none, singles.ToArray());
    }

    /// <summary>The method to call on a component of <paramref name="type"/> and its arguments, or false.</summary>
    private static bool Select(Type type, string name, in MessageArgument argument, out MethodInfo method, out object?[]? args)
    {
        method = null!;
        args = null;
        var receivers = ReceiversOf(type, name);
        if (receivers == null) return false;
        if (!argument.PrefersParameter && receivers.WithoutParameter != null)
        {
            method = receivers.WithoutParameter;
            return true;
        }
        // Exact parameter types first, then the small set of lossless conversions.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var (m, p) in receivers.WithParameter)
            {
                if (!argument.TryConvert(p, exactOnly: pass == 0, out var value)) continue;
                method = m;
                args = [value];
                return true;
            }
        }
        if (receivers.WithoutParameter != null)
        {
            method = receivers.WithoutParameter;
            return true;
        }
        return false;
    }

    /// <summary>Calls the method on every active and enabled behaviour of one object. Returns how many received it.</summary>
    internal static int ToObject(SceneObject? target, string methodName, in MessageArgument argument)
    {
        if (target is null || string.IsNullOrEmpty(methodName) || target.DestroyRequested) return 0;
        var comps = target.components;
        List<(Behaviour, MethodInfo, object?[]?)>? calls = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            if (!Select(b.GetType(), methodName, argument, out var m, out var args)) continue;
            (calls ??= new()).Add((b, m, args));
        }
        if (calls == null) return 0;
        // Receivers may change the object (add, remove, disable components): call over the list taken above.
        int received = 0;
        foreach (var (b, m, args) in calls)
        {
            if (!b.IsActiveAndEnabled) continue;
            received++;
            try
            {
                m.Invoke(b, args);
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex, $"{m.DeclaringType?.Name}.{methodName} on '{b.Name}' failed");
            }
            catch (Exception ex) when (ex is ArgumentException or MemberAccessException)
            {
                Log.Exception(ex, $"{m.DeclaringType?.Name}.{methodName} on '{b.Name}' could not be called");
            }
        }
        return received;
    }

    internal static int Upwards(SceneObject? target, string methodName, in MessageArgument argument)
    {
        if (target is null) return 0;
        // The chain is taken first: a receiver may re-parent objects on the way.
        var chain = new List<SceneObject>();
        for (var t = target.Transform; t != null; t = t.parent) chain.Add(t.SceneObject);
        int received = 0;
        foreach (var o in chain) received += ToObject(o, methodName, argument);
        return received;
    }

    internal static int Broadcast(SceneObject? target, string methodName, in MessageArgument argument)
    {
        if (target is null) return 0;
        var order = new List<SceneObject>();
        Collect(target, order);
        int received = 0;
        foreach (var o in order) received += ToObject(o, methodName, argument);
        return received;

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            // Nothing below an inactive object can be active and enabled.
            if (!o.ActiveSelf || o.DestroyRequested) return;
            into.Add(o);
            var children = o.Transform.children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into);
        }
    }

    internal static void Finish(string methodName, int received, SendMessageOptions options)
    {
        if (received == 0 && options == SendMessageOptions.RequireReceiver) Log.Error($"SendMessage {methodName} has no receiver!");
    }
}
