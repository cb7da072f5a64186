/*
 * Builds a graph of folder uses by reflecting over an assembly and decoding the IL of its methods.
 * The constructor does all the work: for each type with a folder, UsesOf lists the types it
 * mentions, BodyUses adds those found in method bodies, and Note reduces each to a plain type and
 * records it if it lies in another folder. Folders and Uses then just query the finished Edges.
 * The static constructor must have filled the opcode tables first, since the decoder needs them to
 * know how long an instruction is.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Shell.Tests.Architecture;

/// <summary>
/// Which of the shell's folders use which: a type's folder is the second part of its namespace
/// (<c>Shell.Net.Widgets</c> is in <c>Net</c>), and a type uses every type named in its base type,
/// interfaces, attributes, fields, method signatures, locals and method bodies (calls, field
/// reads and writes, object creation, casts, type tokens).
/// </summary>
internal sealed class ShellFolderGraph
{
    /// <summary>
    /// Members inherited from a base type are left out; they are counted for the type that declares
    /// them.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
                                          | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Opcodes indexed by their single byte, or by the second byte when the first is the 0xFE
    /// prefix.
    /// </summary>
    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    private readonly Assembly _shell;

    /// <summary>For each use of one folder by another, one example: "Type -> Type".</summary>
    public Dictionary<(string From, string To), string> Edges { get; } = new();

    /// <summary>Every use between folders, type by type.</summary>
    public HashSet<(Type User, Type Used)> TypeUses { get; } = new();

    static ShellFolderGraph()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            // Value is a signed short, so two-byte opcodes come out negative until cast. For
            // example, ceq is 0xFE01 and lands in TwoByte[1].
            ushort value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op;
            else TwoByte[value & 0xff] = op;
        }
    }

    public ShellFolderGraph(Assembly shell)
    {
        _shell = shell;
        // GetTypes also returns nested types, among them the closures and state machines that hold
        // the bodies of lambdas, iterators and async methods.
        foreach (var type in shell.GetTypes())
        {
            if (FolderOf(type) is not { } from) continue;
            foreach (var used in UsesOf(type))
                Note(from, type, used);
        }
    }

    public IEnumerable<string> Folders => Edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().Order();

    public IEnumerable<string> Uses(string folder) => Edges.Keys.Where(e => e.From == folder).Select(e => e.To).Order();

    /// <summary>The folder of a shell type, or null for types outside the shell and compiler helpers.</summary>
    public string? FolderOf(Type type)
    {
        while (type.IsNested) type = type.DeclaringType!;
        // A nested type has been replaced by its outermost type by now, so closures count for the
        // class that contains them. A type directly in the namespace "Shell" has no second part
        // and gives null.
        if (type.Assembly != _shell || type.Namespace is not { } ns || !ns.StartsWith("Shell.", StringComparison.Ordinal)) return null;
        return ns.Split('.')[1];
    }

    /// <summary>
    /// Strips arrays, references and pointers and takes generics apart before recording. A List of
    /// Widget[] first notes its argument, which leads to Widget, and then the open List type, which
    /// is dropped because it is outside the shell.
    /// </summary>
    private void Note(string from, Type user, Type? used)
    {
        if (used is null) return;
        if (used.HasElementType) { Note(from, user, used.GetElementType()); return; }
        if (used.IsGenericType && !used.IsGenericTypeDefinition)
        {
            foreach (var argument in used.GetGenericArguments()) Note(from, user, argument);
            used = used.GetGenericTypeDefinition();
        }
        if (used.IsGenericParameter) return;
        if (FolderOf(used) is not { } to || to == from) return;
        while (user.IsNested) user = user.DeclaringType!;
        TypeUses.Add((user, used));
        // The first example found for a folder pair is kept; TypeUses holds the full set.
        Edges.TryAdd((from, to), $"{user.FullName} -> {used.FullName}");
    }

    /// <summary>
    /// May yield null, for instance as the base type of an interface, and may repeat types; Note
    /// ignores the nulls and the collections absorb the repeats.
    /// </summary>
    private static IEnumerable<Type?> UsesOf(Type type)
    {
        yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var a in type.CustomAttributes) yield return a.AttributeType;
        foreach (var f in type.GetFields(Declared)) yield return f.FieldType;
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            foreach (var a in m.CustomAttributes) yield return a.AttributeType;
            foreach (var t in BodyUses(m)) yield return t;
        }
    }

    private static IEnumerable<Type?> BodyUses(MethodBase method)
    {
        MethodBody? body;
        try { body = method.GetMethodBody(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException) { yield break; }
        // Abstract and extern methods have no IL body.
        if (body is null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        byte[] il = body.GetILAsByteArray() ?? [];
        // Tokens inside generic code may refer to type parameters, which can be resolved only with
        // the arguments of the surrounding type and method.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            OpCode op = il[i] == 0xFE ? TwoByte[il[i + 1]] : OneByte[il[i]];
            i += op.Size;
            // The operand size must be exact, or the next read would start in the middle of an
            // instruction. A switch stores a four-byte count and four bytes per target, so three
            // targets take 16 bytes.
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType)
            {
                MemberInfo? member;
                // A token that cannot be resolved becomes null, matches no case below, and the
                // scan goes on with the next instruction.
                try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException) { member = null; }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType; yield return f.FieldType; break;
                    case MethodBase m:
                        yield return m.DeclaringType;
                        if (m is MethodInfo mi) yield return mi.ReturnType;
                        // In a call such as Load<T>() the type argument may show up nowhere else
                        // in the body.
                        if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) yield return a;
                        break;
                }
            }
            i += operand;
        }
    }
}
