using System.Reflection;
using System.Reflection.Emit;

namespace Game.Tests.Layers;

/// <summary>Finds the types of the game that refer to a layer above their own: in signatures, base types,
/// attributes and method bodies (every type, method and field token of the IL).</summary>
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

    static IEnumerable<Type> References(Type type)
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
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var a in type.CustomAttributes) Add(a.AttributeType);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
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
                    if (member is MethodInfo mi) yield return mi.ReturnType;
                    if (member is FieldInfo fi) yield return fi.FieldType;
                }
            }
            i += size;
        }
    }
}
