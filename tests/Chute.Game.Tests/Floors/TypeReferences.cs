/*
 * Collects the types a given type depends on, using reflection for its declared shape and a walk
 * over the IL bytes for its method bodies. Of gathers everything into one set through two local
 * helpers, Add for types and AddMethod for signatures. BodyReferences steps through a body
 * instruction by instruction and yields the members named by metadata tokens, with OperandSize
 * telling it how far to move on. One wrong step would make it read operand bytes as instructions.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Chute.Game.Tests.Floors;

/// <summary>
/// Every type a type refers to: its base type and interfaces, its fields, properties, events and method signatures,
/// generic arguments and constraints, and what its method bodies name (types, fields, methods and their owners). The
/// compiler's own nested types (closures, iterators) count as part of the type they sit in.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// Finds an instruction by its numeric value. Two-byte instructions have 0xFE as the high byte,
    /// so as a short they are negative: ceq, 0xFE01, is stored under -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a type answers only for what it declares
    /// itself.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The types <paramref name="type"/> refers to, generic arguments and array elements unwrapped.</summary>
    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        // Reduces a type to its named parts: List<Foo[]> adds Foo and then the open List<>. A bare
        // type parameter names no type and is dropped.
        void Add(Type? t)
        {
            if (t == null || t.IsGenericParameter) return;
            // Arrays, by-ref types and pointers count as their element type only.
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            found.Add(t);
        }
        // Covers the owner, return type, parameters and the type arguments of a generic call, so a
        // call to Make<Foo>() counts as a use of Foo.
        void AddMethod(MethodBase m)
        {
            Add(m.DeclaringType);
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
                if (mi.IsGenericMethod && !mi.IsGenericMethodDefinition)
                    foreach (var a in mi.GetGenericArguments()) Add(a);
            }
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
        }

        // The base is null for an interface or for object, which Add accepts.
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        if (type.IsGenericTypeDefinition)
            foreach (var g in type.GetGenericArguments())
                foreach (var c in g.GetGenericParameterConstraints()) Add(c);
        foreach (var f in type.GetFields(Declared)) Add(f.FieldType);
        foreach (var p in type.GetProperties(Declared)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType);
        // Constructors are listed apart from methods and have to be joined in; property and event
        // accessors already come with the methods.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            AddMethod(m);
            // Abstract and extern methods have no body, but their signatures have been added by
            // now.
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var member in BodyReferences(m, body.GetILAsByteArray() ?? []))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case MethodBase mb: AddMethod(mb); break;
                    case FieldInfo fi: Add(fi.DeclaringType); Add(fi.FieldType); break;
                }
            }
        }
        return found;
    }

    /// <summary>The types, methods and fields named by the instructions of one method body.</summary>
    private static IEnumerable<MemberInfo> BodyReferences(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // A token inside generic code may refer to the type parameters of the enclosing type or
        // method and can be resolved only with these at hand.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE announces a two-byte instruction; both bytes are joined into the same form as
            // the dictionary's keys.
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            var op = s_opCodes[value];
            // From here i points at the operand, and each case below must move it past exactly
            // that operand.
            i += op.Size;
            switch (op.OperandType)
            {
                case OperandType.InlineType:
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    MemberInfo? member = null;
                    // A token that cannot be resolved is skipped. The yield stands outside because
                    // C# forbids yield return in a try block that has a catch.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member != null) yield return member;
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then one 4-byte target per case: three cases take
                    // 4 + 4 * 3 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default:
                    i += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// Operand lengths in bytes as fixed by the IL format. The remaining kinds, such as long
    /// branches, 32-bit integers, strings and short floats, take 4; switch never gets here, as its
    /// length varies.
    /// </summary>
    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };
}
