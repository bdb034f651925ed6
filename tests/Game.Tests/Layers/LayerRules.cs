using System.Reflection;
using System.Reflection.Emit;

namespace Game.Tests.Layers;

/// <summary>Finds the types of the game that refer to a layer above their own: in signatures, base types,
/// attributes and their arguments, generic arguments and method bodies (every type, method and field token of the
/// IL); and, since constants and enum values leave no trace in the IL, the source lines that name a constant or
/// an enum value of a higher layer.</summary>
public static class LayerRules
{
    /// <summary>Each layer by namespace prefix, lowest first; a type may refer to its own layer and those below.
    /// The root namespace "Game" itself is the composition root, above them all.</summary>
    public static readonly (string Prefix, int Rank)[] Layers =
    {
        ("Game.Foundation", 0),
        ("Game.Services", 1),
        ("Game.LevelPlay", 2),
        ("Game.Metagame", 3),
    };

    public const int CompositionRoot = 9;

    public static int? RankOf(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        var ns = type.Namespace ?? "";
        if (ns == "Game") return CompositionRoot;
        foreach (var (prefix, rank) in Layers)
            if (ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal)) return rank;
        return null;
    }

    /// <summary>"From -> To" for every wrong-way reference of the given types.</summary>
    public static List<string> WrongWay(IEnumerable<Type> types)
    {
        var found = new SortedSet<string>();
        foreach (var type in types)
        {
            if (RankOf(type) is not { } rank) continue;
            foreach (var used in References(type))
                if (RankOf(used) is { } usedRank && usedRank > rank)
                    found.Add($"{type.FullName} -> {used.FullName}");
        }
        return found.ToList();
    }

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                             BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type the given type refers to.</summary>
    public static IEnumerable<Type> References(Type type)
    {
        var seen = new List<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            if (!t.IsGenericParameter) seen.Add(t);
        }
        void Attributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes)
            {
                Add(a.AttributeType);
                foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue))) Argument(arg);
            }
        }
        void Argument(CustomAttributeTypedArgument arg)
        {
            Add(arg.ArgumentType);
            if (arg.Value is Type t) Add(t);
            else if (arg.Value is IEnumerable<CustomAttributeTypedArgument> items)
                foreach (var item in items) Argument(item);
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        if (type.IsGenericTypeDefinition)
            foreach (var g in type.GetGenericArguments()) foreach (var c in g.GetGenericParameterConstraints()) Add(c);
        Attributes(type.CustomAttributes);
        foreach (var f in type.GetFields(All))
        {
            Add(f.FieldType);
            Attributes(f.CustomAttributes);
        }
        foreach (var p in type.GetProperties(All))
        {
            Add(p.PropertyType);
            Attributes(p.CustomAttributes);
        }
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            Attributes(m.CustomAttributes);
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
                Attributes(mi.ReturnParameter.CustomAttributes);
                if (mi.IsGenericMethodDefinition)
                    foreach (var g in mi.GetGenericArguments()) foreach (var c in g.GetGenericParameterConstraints()) Add(c);
            }
            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType);
                Attributes(p.CustomAttributes);
            }
            MethodBody? body;
            try { body = m.GetMethodBody(); }
            catch (Exception) { continue; }
            if (body == null) continue;
            foreach (var l in body.LocalVariables) Add(l.LocalType);
            foreach (var t in BodyTypes(m, body)) Add(t);
        }
        return seen;
    }

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    static IEnumerable<Type> BodyTypes(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray() ?? Array.Empty<byte>();
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i++];
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                try { member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (Exception) { }
                if (member is Type t) yield return t;
                else if (member != null)
                {
                    if (member.DeclaringType != null) yield return member.DeclaringType;
                    if (member is MethodInfo mi)
                    {
                        yield return mi.ReturnType;
                        // A generic method's arguments: GetComponent<T>() and the like.
                        if (mi.IsGenericMethod)
                            foreach (var g in mi.GetGenericArguments()) yield return g;
                    }
                    if (member is FieldInfo fi) yield return fi.FieldType;
                }
            }
            i += size;
        }
    }

    // ---- The source check ----

    /// <summary>The constants and enum values of the ranked types: simple type name to its layer and member names.</summary>
    public static Dictionary<string, List<(int Rank, HashSet<string> Members)>> ConstantsByType(IEnumerable<Type> types)
    {
        var found = new Dictionary<string, List<(int, HashSet<string>)>>();
        foreach (var type in types)
        {
            if (RankOf(type) is not { } rank || type.Name.Contains('<')) continue;
            var members = type.IsEnum
                ? Enum.GetNames(type).ToHashSet()
                : type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly)
                    .Where(f => f.IsLiteral).Select(f => f.Name).ToHashSet();
            if (members.Count == 0) continue;
            if (!found.TryGetValue(type.Name, out var list)) found[type.Name] = list = new();
            list.Add((rank, members));
        }
        return found;
    }

    static readonly System.Text.RegularExpressions.Regex Namespace = new(@"^\s*namespace\s+([\w.]+)", System.Text.RegularExpressions.RegexOptions.Multiline);
    static readonly System.Text.RegularExpressions.Regex MemberUse = new(@"\b([A-Za-z_]\w*)\s*\.(?=\s*([A-Za-z_]\w*)\b)");
    // Comments, verbatim and plain string and character literals, in the order a reader meets them.
    static readonly System.Text.RegularExpressions.Regex NotCode = new(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])+'",
        System.Text.RegularExpressions.RegexOptions.Singleline);

    /// <summary>"file:line: Type.Member (layer n)" for every constant or enum value of a higher layer a source file
    /// names. A name that its own layer or a lower one also declares is taken as that one.</summary>
    public static List<string> SourceWrongWay(string path, string source, Dictionary<string, List<(int Rank, HashSet<string> Members)>> constants)
    {
        var found = new List<string>();
        var ns = Namespace.Match(source);
        if (!ns.Success) return found;
        int? rank = RankOfNamespace(ns.Groups[1].Value);
        if (rank is not { } own) return found;
        var code = NotCode.Replace(source, m => new string(m.Value.Select(ch => ch == '\n' ? '\n' : ' ').ToArray()));
        foreach (System.Text.RegularExpressions.Match m in MemberUse.Matches(code))
        {
            if (!constants.TryGetValue(m.Groups[1].Value, out var owners)) continue;
            string member = m.Groups[2].Value;
            var declaring = owners.Where(o => o.Members.Contains(member)).ToList();
            if (declaring.Count == 0 || declaring.Any(o => o.Rank <= own)) continue;
            int line = 1 + code.Take(m.Index).Count(ch => ch == '\n');
            found.Add($"{path}:{line}: {m.Groups[1].Value}.{member} (layer {declaring.Min(o => o.Rank)})");
        }
        return found;
    }

    public static int? RankOfNamespace(string ns)
    {
        if (ns == "Game") return CompositionRoot;
        foreach (var (prefix, rank) in Layers)
            if (ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal)) return rank;
        return null;
    }
}
