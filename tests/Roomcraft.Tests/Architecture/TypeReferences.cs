/*
 * Collects the types that one compiled type depends on, for the layering tests to compare with
 * their forbidden namespaces. Of gathers them from the signatures and then passes each method body
 * to BodyReferences, which walks the IL bytes with the help of the opcode table. Everything goes
 * through Of's local Add, which reduces arrays and constructed generics to plain types. Nested
 * types are not descended into: the caller passes each one separately and uses Outermost to name
 * its owner.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Roomcraft.Tests.Architecture;

/// <summary>
/// Every type a compiled type names: its base and interfaces, the types of its fields, properties, events and method
/// signatures, its methods' local variables, and every type, method and field its method bodies refer to (read from
/// the IL). Compiler-made nested types (closures, iterators, async state machines) count as their outer type's.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a type answers only for what it declares
    /// itself.
    /// </summary>
    private const BindingFlags All =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the opcode's signed 16-bit value, which is negative for the two-byte opcodes;
    /// BodyReferences must build its lookup key the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The type that a (possibly nested) type belongs to in the source: its outermost declaring type.</summary>
    public static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    public static IEnumerable<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        // Unwraps a type before storing it: List<Uri>[] loses its array, then yields Uri and the
        // open List<>. By-refs and pointers are stripped like arrays, and generic parameters are
        // dropped because they name no concrete type.
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            if (t.IsGenericParameter) return;
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            found.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        // GetMethods leaves constructors out, so they are joined on; with the static flag this
        // includes the type initializer, where static field initializers run.
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            var body = m.GetMethodBody();
            // Abstract and extern methods have no IL body, so only their signatures count.
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var t in BodyReferences(m, body)) Add(t);
        }
        return found;
    }

    private static IEnumerable<Type> BodyReferences(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray();
        if (il == null) yield break;
        var module = method.Module;
        // Tokens inside generic code may refer to the type's or method's own parameters, and
        // resolving those needs both argument lists as context.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE is the prefix of two-byte opcodes: FE 01 becomes 0xFE01, which is -511 as a
            // short and matches the table's key.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // Each case must move i past exactly its operand; one byte off and operand data would
            // be read as opcodes from there on.
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets: with
                    // 3 targets, 16 bytes are skipped.
                    int n = BitConverter.ToInt32(il, i);
                    i += 4 + 4 * n;
                    break;
                case OperandType.InlineType:
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member = null;
                    try
                    {
                        // A token that fails to resolve with an ArgumentException leaves member
                        // null and yields nothing, and the walk goes on.
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                    }
                    // A method or field counts as its declaring type, which may be a constructed
                    // generic that Add then takes apart.
                    switch (member)
                    {
                        case Type t:
                            yield return t;
                            break;
                        case MethodBase mb when mb.DeclaringType != null:
                            yield return mb.DeclaringType;
                            break;
                        case FieldInfo fi when fi.DeclaringType != null:
                            yield return fi.DeclaringType;
                            break;
                    }
                    break;
                default:
                    // The operand kinds left over, such as long branches, 32-bit integers, floats
                    // and string tokens, all take four bytes.
                    i += 4;
                    break;
            }
        }
    }
}
