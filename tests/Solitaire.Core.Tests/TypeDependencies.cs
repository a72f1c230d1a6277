/*
 * Finds which types of an assembly's namespace depend on types of another namespace, by reading
 * metadata and decoding method bodies. Uses starts from top-level types only and asks Of for each;
 * Of runs Collect, which recurses into nested types and so credits what they use to the outer
 * type. The search is one level deep: a used type is recorded, but its own uses aren't followed.
 * One set is passed down through the helpers, and Add brings the types they meet to a common form
 * before storing them.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Solitaire.Core.Tests;

/// <summary>
/// The types a type uses, read by reflection: its base type, interfaces, fields, properties, events,
/// signatures, attributes and every type, method and field its method bodies name, its nested types
/// (lambdas, iterators and async methods live there) included.
/// </summary>
internal static class TypeDependencies
{
    /// <summary>
    /// Two-byte instructions have negative keys here, because their 0xFE prefix fills the high byte
    /// of a short; AddBody must build its lookup value the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value);

    /// <summary>
    /// DeclaredOnly leaves inherited members out; the base type is recorded by itself, and its
    /// members count as its own uses.
    /// </summary>
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Each type of the assembly whose namespace is <paramref name="owner"/> or below it, with the types it uses whose namespace is <paramref name="forbidden"/> or below it.</summary>
    public static IEnumerable<string> Uses(Assembly assembly, string owner, string forbidden) =>
        from type in assembly.GetTypes()
        where type.DeclaringType is null && InNamespace(type, owner)
        from used in Of(type)
        where InNamespace(used, forbidden)
        orderby type.FullName, used.FullName
        select $"{type.FullName} uses {used.FullName}";

    public static IReadOnlySet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        Collect(type, found);
        // A type nearly always names itself in its own bodies, which is no dependency.
        found.Remove(type);
        return found;
    }

    /// <summary>
    /// The added dot keeps the match on whole name segments: "A.Engine" takes in "A.Engine.Rules"
    /// but not "A.EngineTools". A type without a namespace counts as "".
    /// </summary>
    private static bool InNamespace(Type type, string name)
    {
        var own = type.Namespace ?? "";
        return own == name || own.StartsWith(name + ".", StringComparison.Ordinal);
    }

    private static void Collect(Type type, HashSet<Type> found)
    {
        Add(type.BaseType, found);
        foreach (var used in type.GetInterfaces())
        {
            Add(used, found);
        }

        AddAttributes(type.GetCustomAttributesData(), found);
        foreach (var field in type.GetFields(Everything))
        {
            Add(field.FieldType, found);
            AddAttributes(field.GetCustomAttributesData(), found);
        }

        foreach (var property in type.GetProperties(Everything))
        {
            Add(property.PropertyType, found);
        }

        foreach (var handler in type.GetEvents(Everything))
        {
            Add(handler.EventHandlerType, found);
        }

        // Property and event accessors are among these methods, so their bodies are read here, as
        // are field initializers, which run in constructors.
        foreach (var method in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            if (method is MethodInfo info)
            {
                Add(info.ReturnType, found);
            }

            foreach (var parameter in method.GetParameters())
            {
                Add(parameter.ParameterType, found);
            }

            AddAttributes(method.GetCustomAttributesData(), found);
            AddBody(method, found);
        }

        foreach (var nested in type.GetNestedTypes(Everything))
        {
            found.Add(nested);
            Collect(nested, found);
        }
    }

    private static void AddAttributes(IEnumerable<CustomAttributeData> attributes, HashSet<Type> found)
    {
        foreach (var attribute in attributes)
        {
            Add(attribute.AttributeType, found);
        }
    }

    private static void AddBody(MethodBase method, HashSet<Type> found)
    {
        // Abstract and extern methods have no IL body, so only their signatures count.
        var body = method.GetMethodBody();
        if (body?.GetILAsByteArray() is not { } il)
        {
            return;
        }

        foreach (var local in body.LocalVariables)
        {
            Add(local.LocalType, found);
        }

        // Tokens inside generic code can refer to the type parameters of the method or its type,
        // and resolve only with these arguments as context.
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // Each pass reads one opcode and must step over its whole operand; a wrong size would make
        // operand bytes read as opcodes from there on.
        for (var at = 0; at < il.Length;)
        {
            var value = (short)il[at++];
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[at++]);
            }

            var code = OpCodesByValue[value];
            switch (code.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    AddToken(method.Module, BitConverter.ToInt32(il, at), typeArguments, methodArguments, found);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets: three
                    // targets take 4 + 12 = 16 bytes.
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineNone:
                    break;
                default:
                    // The remaining operands, such as long branch targets, int constants, string
                    // tokens and short floats, take four bytes.
                    at += 4;
                    break;
            }
        }
    }

    private static void AddToken(Module module, int token, Type[]? typeArguments, Type[]? methodArguments, HashSet<Type> found)
    {
        MemberInfo? member;
        try
        {
            member = module.ResolveMember(token, typeArguments, methodArguments);
        }
        catch (ArgumentException)
        {
            // A token of a signature (a call through a function pointer) names no type of its own.
            return;
        }

        switch (member)
        {
            case Type used:
                Add(used, found);
                break;
            case MethodBase called:
                // For a call, the declaring type and generic arguments are recorded, not the
                // callee's parameter or return types.
                Add(called.DeclaringType, found);
                if (called is MethodInfo { IsGenericMethod: true } generic)
                {
                    foreach (var argument in generic.GetGenericArguments())
                    {
                        Add(argument, found);
                    }
                }

                break;
            case FieldInfo field:
                Add(field.DeclaringType, found);
                Add(field.FieldType, found);
                break;
        }
    }

    private static void Add(Type? type, HashSet<Type> found)
    {
        // Strips arrays, references and pointers layer by layer, so Card[][] is stored as Card.
        while (type is { HasElementType: true })
        {
            type = type.GetElementType();
        }

        if (type is null || type.IsGenericParameter)
        {
            return;
        }

        // A constructed type is split into its arguments and its definition: List<Card[]> stores
        // Card and List<>. Storing definitions also lets Of remove a generic type that uses
        // itself.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                Add(argument, found);
            }

            type = type.GetGenericTypeDefinition();
        }

        found.Add(type);
    }
}
