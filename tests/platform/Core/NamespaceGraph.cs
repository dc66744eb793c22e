/*
 * Builds a directed graph of namespace uses by reflection and searches it for loops. Of walks the
 * assembly's types and hands each counted one to Read, which sends base types, signatures and
 * attributes to Note and method bodies to ReadBody. ReadBody steps through the IL and sends the
 * members it names to Note as well. Note alone filters the types and writes _uses. Loops then
 * searches _uses once per recorded use, so it relies on Of having finished.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Gyrex.Platform.Tests.Core;

/// <summary>
/// Which namespaces of one assembly use which others, read from the compiled code: signatures,
/// base types, attributes, locals and every type, method and field a method body names. Reading
/// the assembly rather than the sources also catches what no using line shows: a name written
/// out in full, a sibling namespace reached by its short name, a lambda's or an iterator's class.
/// </summary>
internal sealed class NamespaceGraph
{
    /// <summary>
    /// DeclaredOnly keeps inherited members from being charged to the derived type's namespace;
    /// NonPublic is needed to reach private members and what the compiler generates.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Operand sizes of every IL opcode, so that a method body can be walked token by token.
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly Assembly _assembly;
    private readonly Func<string, bool> _isCounted;
    /// <summary>
    /// Holds a key only for a namespace with at least one noted use, so readers must allow for a
    /// missing key.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> _uses = new(StringComparer.Ordinal);

    private NamespaceGraph(Assembly assembly, Func<string, bool> isCounted)
    {
        _assembly = assembly;
        _isCounted = isCounted;
    }

    /// <summary>The graph of the namespaces of <paramref name="assembly"/> that <paramref name="isCounted"/> accepts.</summary>
    public static NamespaceGraph Of(Assembly assembly, Func<string, bool> isCounted)
    {
        var graph = new NamespaceGraph(assembly, isCounted);
        foreach (var type in assembly.GetTypes())
        {
            // GetTypes also returns nested types, which report the namespace of their enclosing
            // type; that is how closure and iterator classes are read. Types without a namespace
            // are skipped.
            if (type.Namespace is { } from && isCounted(from))
            {
                graph.Read(from, type);
            }
        }
        return graph;
    }

    /// <summary>The namespaces each counted namespace uses, itself left out.</summary>
    public IReadOnlyDictionary<string, HashSet<string>> Uses => _uses;

    /// <summary>
    /// Looks at direct uses only; a namespace without recorded uses gives false.
    /// </summary>
    public bool DependsOn(string from, string to) => _uses.TryGetValue(from, out var direct) && direct.Contains(to);

    /// <summary>
    /// Every use that closes a loop: <c>A uses B</c> while B, directly or through others, uses A,
    /// each with the way back from B to A.
    /// </summary>
    public IReadOnlyList<string> Loops()
    {
        var found = new List<string>();
        // Dictionaries and hash sets promise no order, so both levels are sorted to give the same
        // list on each run.
        foreach (var (from, targets) in _uses.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            foreach (var to in targets.Order(StringComparer.Ordinal))
            {
                // Searches from the used namespace back to the user. Two namespaces that use each
                // other therefore give two entries, one per direction.
                if (PathBetween(to, from) is { } back)
                {
                    found.Add($"{from} uses {to}, which leads back: {string.Join(" -> ", back)}");
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Searches breadth first, so the path found is a shortest one. It includes both ends; null
    /// means the goal can't be reached.
    /// </summary>
    private List<string>? PathBetween(string start, string goal)
    {
        // Serves both as the set of visited namespaces and as the way back; the start maps to
        // null, which ends the walk back.
        var cameFrom = new Dictionary<string, string?>(StringComparer.Ordinal) { [start] = null };
        var queue = new Queue<string>([start]);
        while (queue.TryDequeue(out var at))
        {
            if (at == goal)
            {
                var path = new List<string>();
                // Walks from the goal to the start, so each step goes in at the front to give
                // start-to-goal order.
                for (string? step = at; step is not null; step = cameFrom[step])
                {
                    path.Insert(0, step);
                }
                return path;
            }
            foreach (var next in _uses.GetValueOrDefault(at) ?? [])
            {
                // Fails for a namespace already reached, which keeps the search from circling
                // forever in a loop and preserves the shorter way found first.
                if (cameFrom.TryAdd(next, at))
                {
                    queue.Enqueue(next);
                }
            }
        }
        return null;
    }

    private void Read(string from, Type type)
    {
        // The base type is null for an interface, which Note accepts.
        Note(from, type.BaseType);
        // Only the interfaces the type itself declares: a base class's are that class's use.
        foreach (var face in type.GetInterfaces().Except(type.BaseType?.GetInterfaces() ?? []))
        {
            Note(from, face);
        }
        NoteAttributes(from, type.CustomAttributes);
        foreach (var field in type.GetFields(Declared))
        {
            Note(from, field.FieldType);
            NoteAttributes(from, field.CustomAttributes);
        }
        foreach (var property in type.GetProperties(Declared))
        {
            Note(from, property.PropertyType);
        }
        foreach (var e in type.GetEvents(Declared))
        {
            Note(from, e.EventHandlerType);
        }
        // GetMethods leaves constructors out, so they are joined on. Property and event accessors
        // are among the methods, so their bodies are read here too.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo info)
            {
                Note(from, info.ReturnType);
            }
            foreach (var parameter in method.GetParameters())
            {
                Note(from, parameter.ParameterType);
            }
            NoteAttributes(from, method.CustomAttributes);
            ReadBody(from, type, method);
        }
    }

    private void ReadBody(string from, Type type, MethodBase method)
    {
        // Abstract and extern methods have no IL body.
        if (method.GetMethodBody() is not { } body)
        {
            return;
        }
        foreach (var local in body.LocalVariables)
        {
            Note(from, local.LocalType);
        }
        var il = body.GetILAsByteArray() ?? [];
        // A token inside generic code may refer to type parameters, and ResolveMember needs these
        // arguments to make sense of it.
        var typeArguments = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // At the top of each round the index must stand on the first byte of an opcode; one wrong
        // operand size would misread the rest of the body.
        for (var at = 0; at < il.Length;)
        {
            // Two-byte opcodes start with 0xFE. The cast wraps to the negative number that
            // OpCode.Value holds: FE 01 becomes -511.
            var value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // Only these operands are tokens of members; strings, signatures, constants and branch
            // targets are stepped over by size.
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                var token = BitConverter.ToInt32(il, at);
                switch (type.Module.ResolveMember(token, typeArguments, methodArguments))
                {
                    case Type named:
                        Note(from, named);
                        break;
                    case FieldInfo field:
                        Note(from, field.DeclaringType);
                        Note(from, field.FieldType);
                        break;
                    case MethodBase called:
                        Note(from, called.DeclaringType);
                        foreach (var argument in called.IsGenericMethod ? called.GetGenericArguments() : [])
                        {
                            Note(from, argument);
                        }
                        break;
                }
            }
            // The index stands on the operand here. A switch holds a four-byte count and four
            // bytes per target, so three targets take 16 bytes; tokens, long branches and short
            // floats fall under the default of 4.
            at += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
        }
    }

    private void NoteAttributes(string from, IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var attribute in attributes)
        {
            Note(from, attribute.AttributeType);
        }
    }

    /// <summary>
    /// Reduces a type to the plain definitions it is made of and records those that count.
    /// </summary>
    private void Note(string from, Type? used)
    {
        if (used is null)
        {
            return;
        }
        // Arrays, references and pointers are peeled one layer per call until the element type is
        // reached.
        if (used.HasElementType)
        {
            Note(from, used.GetElementType());
            return;
        }
        // The arguments are noted before the definition: List<Window> records Window's namespace,
        // while List<> is dropped below as part of another assembly.
        if (used.IsGenericType && !used.IsGenericTypeDefinition)
        {
            foreach (var argument in used.GetGenericArguments())
            {
                Note(from, argument);
            }
            used = used.GetGenericTypeDefinition();
        }
        // Leaving out a namespace's use of itself matters to Loops, which would otherwise report
        // it as a loop of one.
        if (used.IsGenericParameter || used.Assembly != _assembly || used.Namespace is not { } to || to == from || !_isCounted(to))
        {
            return;
        }
        if (!_uses.TryGetValue(from, out var targets))
        {
            _uses[from] = targets = new HashSet<string>(StringComparer.Ordinal);
        }
        targets.Add(to);
    }
}
