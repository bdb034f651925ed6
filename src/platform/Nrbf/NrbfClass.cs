namespace Platform.Nrbf;

/// <summary>The member kinds our files carry: one-byte booleans, 32-bit ints, texts and single arrays of the two.</summary>
public enum NrbfMemberType
{
    Boolean,
    Int32,
    String,
    BooleanArray,
    Int32Array,
}

/// <summary>One member of a class record. Value is a bool, an int, a string, a bool[] or an int[] (or null for the
/// last three), matching Type.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberType Type, object? Value);

/// <summary>A root object of one class whose members are primitives, texts and primitive arrays: the shape of
/// every file this game keeps in the binary format.</summary>
public sealed class NrbfClass
{
    public NrbfClass(string className, string libraryName, IReadOnlyList<NrbfMember> members)
    {
        ClassName = className;
        LibraryName = libraryName;
        Members = members;
    }

    public string ClassName { get; }
    public string LibraryName { get; }
    public IReadOnlyList<NrbfMember> Members { get; }

    public bool GetBoolean(string name) => (bool)Find(name, NrbfMemberType.Boolean)!;
    public int GetInt32(string name) => (int)Find(name, NrbfMemberType.Int32)!;
    public string? GetString(string name) => (string?)Find(name, NrbfMemberType.String);
    public bool[]? GetBooleanArray(string name) => (bool[]?)Find(name, NrbfMemberType.BooleanArray);
    public int[]? GetInt32Array(string name) => (int[]?)Find(name, NrbfMemberType.Int32Array);

    /// <summary>The value of a member that must exist with the given type; a missing or differently typed member
    /// is a format error, since the file does not hold the record the caller expects.</summary>
    public object? Find(string name, NrbfMemberType type)
    {
        foreach (var m in Members)
        {
            if (m.Name != name) continue;
            if (m.Type != type)
                throw new NrbfFormatException($"member '{name}' of {ClassName} is {m.Type}, expected {type}");
            return m.Value;
        }
        throw new NrbfFormatException($"{ClassName} has no member '{name}'");
    }
}

/// <summary>A stream that is not one of the record layouts we read.</summary>
public sealed class NrbfFormatException : FormatException
{
    public NrbfFormatException(string message) : base(message) { }
    public NrbfFormatException(string message, Exception inner) : base(message, inner) { }
}
