/*
 * Lists what a type depends on by combining reflection over its declarations with a walk through
 * the IL of its methods. Of passes what it finds to its local Add, which breaks composite types
 * into plain ones, and Body decodes instructions far enough to resolve their metadata tokens.
 * Results can repeat and name nested types as they are; callers apply Outermost and remove
 * duplicates themselves.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Pemberloo.Game.Tests.Layers;

/// <summary>
/// The types a compiled type uses: its base type and interfaces, attributes, the types in its fields',
/// properties', events' and methods' signatures, and every type, method and field its method bodies
/// name (read from the IL). Nested and compiler-made types count as their outermost declaring type.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a use is reported
    /// where it is written.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes, which start with 0xFE, have
    /// negative keys.
    /// </summary>
    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(c => c.Value);

    public static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        return t;
    }

    /// <summary>Every type that <paramref name="type"/> uses, each with where it is used (for the failure message).</summary>
    public static IEnumerable<(Type Used, string Where)> Of(Type type)
    {
        var found = new List<(Type, string)>();
        // Splits a type until plain ones remain: an array of List<Foo> is first reduced to
        // List<Foo>, then recorded as List<> and Foo. Null is accepted because base types, event
        // handler types and declaring types may be missing.
        void Add(Type? t, string where)
        {
            if (t is null) return;
            if (t.HasElementType) { Add(t.GetElementType(), where); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Add(t.GetGenericTypeDefinition(), where);
                foreach (var a in t.GetGenericArguments()) Add(a, where);
                return;
            }
            // A type parameter such as T names no type of its own.
            if (t.IsGenericParameter) return;
            found.Add((t, where));
        }
        void Attributes(IEnumerable<CustomAttributeData> attributes, string where)
        {
            foreach (var a in attributes) Add(a.AttributeType, where);
        }

        Add(type.BaseType, "base type");
        foreach (var i in type.GetInterfaces()) Add(i, "interface");
        Attributes(type.CustomAttributes, "attribute");
        foreach (var f in type.GetFields(All)) { Add(f.FieldType, $"field {f.Name}"); Attributes(f.CustomAttributes, $"field {f.Name}"); }
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType, $"property {p.Name}");
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType, $"event {e.Name}");
        // GetMethods leaves constructors out, so they are appended. Property and event accessors
        // come through here as ordinary methods, which covers their bodies.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType, $"method {m.Name}");
            foreach (var p in m.GetParameters()) Add(p.ParameterType, $"method {m.Name}");
            Attributes(m.CustomAttributes, $"method {m.Name}");
            Body(m, t => Add(t, $"body of {m.Name}"));
        }
        return found;
    }

    /// <summary>The types named by the operands of a method body's instructions (types, and the declaring types of methods and fields).</summary>
    private static void Body(MethodBase method, Action<Type?> add)
    {
        var body = method.GetMethodBody();
        // Abstract and extern methods have no IL body.
        if (body is null) return;
        // A local's type may appear in no instruction operand, so locals are added separately.
        foreach (var local in body.LocalVariables) add(local.LocalType);
        var il = body.GetILAsByteArray() ?? [];
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters and need these arguments to
        // resolve; null stands for a context that is not generic.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // The header has no increment because instructions differ in length. Each case must
        // advance i by exactly its operand's size, or the next operand bytes would be read as
        // opcodes.
        for (var i = 0; i < il.Length;)
        {
            short value = il[i++];
            // 0xFE announces a second opcode byte: FE 01 combines to 0xFE01, which is -511 as a
            // short and matches the table's key.
            if (value == 0xFE) value = unchecked((short)(0xFE00 | il[i++]));
            var code = Codes[value];
            switch (code.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    switch (module.ResolveMember(token, typeArgs, methodArgs))
                    {
                        case Type t: add(t); break;
                        case MethodBase m:
                            add(m.DeclaringType);
                            // The type arguments of a generic call belong to the method, not to
                            // its declaring type, so Create<Foo>() would otherwise hide Foo.
                            if (m is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) add(a);
                            break;
                        case FieldInfo f: add(f.DeclaringType); add(f.FieldType); break;
                    }
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a 4-byte count followed by that many 4-byte targets: three
                    // targets take 4 + 4 * 3 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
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
                default:
                    // The remaining operands, such as long branch targets, 32-bit integers, string
                    // tokens and single floats, take four bytes each.
                    i += 4;
                    break;
            }
        }
    }
}
