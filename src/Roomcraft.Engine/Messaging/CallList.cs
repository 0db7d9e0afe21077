using System.Collections.Concurrent;
using System.Reflection;

namespace Roomcraft.Engine;

/// <summary>The argument an authored call passes to its method.</summary>
public enum CallArgumentKind
{
    /// <summary>The method takes no parameter.</summary>
    None,
    Int,
    Float,
    String,
    Bool,

    /// <summary>An object or asset reference (may be null).</summary>
    Object,
}

/// <summary>One call written in data: a method by name on a target object or component, with an optional argument.</summary>
public sealed class AuthoredCall
{
    /// <summary>The object or component whose method is called.</summary>
    public EngineObject? target;

    public string methodName = "";

    public CallArgumentKind argumentKind;

    public int intArgument;

    public float floatArgument;

    public string stringArgument = "";

    public bool boolArgument;

    public EngineObject? objectArgument;

    public AuthoredCall()
    {
    }

    public AuthoredCall(EngineObject? target, string methodName)
    {
        this.target = target;
        this.methodName = methodName ?? "";
    }

    public override string ToString() => $"{target?.Name ?? "(none)"}.{methodName}({argumentKind})";
}

/// <summary>
/// A list of calls bound in data (buttons, taps, animation events), plus listeners added by code. <see cref="Invoke"/>
/// runs the authored calls in order, then the listeners in the order added. A call whose target is gone or whose
/// method cannot be found is logged and skipped; a call or listener that throws is logged and the rest still run.
/// A plain record: <c>{"calls": [{"target": …, "methodName": "SetActive", "argumentKind": "Bool", "boolArgument": true}]}</c>.
/// </summary>
public sealed class CallList
{
    public List<AuthoredCall> calls = new();

    // Run-time listeners: not authored, so copies start without them.
    private List<Action>? listeners;

    private static readonly ConcurrentDictionary<(Type Target, string Name, CallArgumentKind Kind, Type? ObjectType), MethodInfo?> Methods = new();

    /// <summary>How many listeners were added by code.</summary>
    public int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (listeners ??= new()).Add(listener);
    }

    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    /// <summary>Removes the listeners added by code; the authored calls stay.</summary>
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        var authored = calls;
        if (authored != null && authored.Count > 0)
        {
            // A call may edit the list (or the object that owns it): run over a copy.
            foreach (var call in authored.ToArray())
                if (call != null) Run(call);
        }
        if (listeners is not { Count: > 0 }) return;
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Call list listener failed");
            }
        }
    }

    private static void Run(AuthoredCall call)
    {
        var name = call.methodName;
        if (!EngineObject.Alive(call.target))
        {
            Log.Warning($"Call list: the target of '{name}' is missing or destroyed; the call is skipped.");
            return;
        }
        var target = call.target;
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"Call list: a call on '{target.Name}' names no method; the call is skipped.");
            return;
        }
        var objectType = call.argumentKind == CallArgumentKind.Object ? call.objectArgument?.GetType() : null;
        var method = Methods.GetOrAdd((target.GetType(), name, call.argumentKind, objectType), static key => Find(key.Target, key.Name, key.Kind, key.ObjectType));
        if (method == null)
        {
            Log.Warning($"Call list: {target.GetType().Name} on '{target.Name}' has no method {name}({Describe(call.argumentKind)}); the call is skipped.");
            return;
        }
        object?[]? args = call.argumentKind switch
        {
            CallArgumentKind.None => null,
            CallArgumentKind.Int => [ConvertInt(call.intArgument, method.GetParameters()[0].ParameterType)],
            CallArgumentKind.Float => [call.floatArgument],
            CallArgumentKind.String => [call.stringArgument ?? ""],
            CallArgumentKind.Bool => [call.boolArgument],
            // A destroyed object argument is passed as null, like any dead reference read through the liveness test.
            _ => [EngineObject.Alive(call.objectArgument) ? call.objectArgument : null],
        };
        try
        {
            method.Invoke(target, args);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, $"Call list: {target.GetType().Name}.{name} on '{target.Name}' failed");
        }
        catch (Exception ex) when (ex is ArgumentException or MemberAccessException)
        {
            Log.Exception(ex, $"Call list: {target.GetType().Name}.{name} on '{target.Name}' could not be called");
        }
    }

    private static object ConvertInt(int value, Type parameter) => parameter.IsEnum ? Enum.ToObject(parameter, value) : value;

    private static string Describe(CallArgumentKind kind) => kind switch
    {
        CallArgumentKind.None => "",
        CallArgumentKind.Int => "int",
        CallArgumentKind.Float => "float",
        CallArgumentKind.String => "string",
        CallArgumentKind.Bool => "bool",
        _ => "object",
    };

    private static MethodInfo? Find(Type type, string name, CallArgumentKind kind, Type? objectType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                var ps = m.GetParameters();
                if (kind == CallArgumentKind.None)
                {
                    if (ps.Length == 0) return m;
                    continue;
                }
                if (ps.Length != 1 || ps[0].ParameterType.IsByRef) continue;
                var p = ps[0].ParameterType;
                bool fits = kind switch
                {
                    CallArgumentKind.Int => p == typeof(int) || p.IsEnum,
                    CallArgumentKind.Float => p == typeof(float),
                    CallArgumentKind.String => p == typeof(string),
                    CallArgumentKind.Bool => p == typeof(bool),
                    _ => !p.IsValueType && (objectType == null ? typeof(EngineObject).IsAssignableFrom(p) || p == typeof(object) : p.IsAssignableFrom(objectType)),
                };
                if (fits) return m;
            }
        }
        return null;
    }
}
