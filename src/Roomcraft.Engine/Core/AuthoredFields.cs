using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Roomcraft.Engine;

/// <summary>
/// The authored fields of a type: public instance fields and fields marked <see cref="SerializeFieldAttribute"/>,
/// from the base type down, minus read-only, static, delegate and excluded fields. Copies and templates use them.
/// </summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Build);

    private static FieldInfo[] Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool authored = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                if (!authored) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                result.Add(f);
            }
        }
        return result.ToArray();
    }

    /// <summary>Whether values of this type are copied by value (no deep copy needed).</summary>
    public static bool IsValueLike(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || (t.IsValueType && !ContainsReferences(t));

    private static readonly ConcurrentDictionary<Type, bool> RefCache = new();

    private static bool ContainsReferences(Type t) => RefCache.GetOrAdd(t, static type =>
        (bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(type).Invoke(null, null)!);

    /// <summary>A plain record: a concrete class that is not an engine object, a delegate or a collection.</summary>
    public static bool IsPlainRecord(Type t) =>
        t.IsClass && !t.IsAbstract && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) &&
        t != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(t) && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    /// <summary>A List of T or an array of T.</summary>
    public static bool IsListLike(Type t, out Type elementType)
    {
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            elementType = t.GetElementType()!;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = t.GetGenericArguments()[0];
            return true;
        }
        elementType = typeof(object);
        return false;
    }
}
