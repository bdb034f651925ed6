/*
 * Serialises an NrbfClass in one forward pass over a stream, in the order NrbfReader expects.
 * Write first runs CheckValue over the members, so the casts further down hold and a mistyped
 * value throws before any byte goes out. The value pass hands out object ids: texts are written
 * where they first occur, while arrays are queued with their ids and written after the last
 * member.
 */
using System.Text;

namespace Platform.Nrbf;

/// <summary>Writes one class object as a standard MS-NRBF stream: header, library, the class record with member
/// names and types, the member values (texts inline or by reference, arrays by reference), the arrays, the end.</summary>
public static class NrbfWriter
{
    /// <summary>
    /// Must differ from the root id, which the reader insists on; object ids continue from here.
    /// </summary>
    const int LibraryId = 2;

    public static byte[] Write(NrbfClass obj)
    {
        using var ms = new MemoryStream(256);
        Write(ms, obj);
        return ms.ToArray();
    }

    public static void Write(Stream stream, NrbfClass obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var m in obj.Members) CheckValue(m);

        // BinaryWriter prefixes strings with the 7-bit length that the reader decodes. The strict
        // encoding throws on an unpaired surrogate, and leaveOpen keeps the caller's stream
        // usable.
        using var w = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);

        // The constant's type picks the overload: a byte constant writes one byte, an int four, so
        // this header is 1 + 4 * 4 = 17 bytes.
        w.Write(NrbfFormat.SerializedStreamHeader);
        w.Write(NrbfFormat.RootId);
        w.Write(NrbfFormat.HeaderId);
        w.Write(1); // major version
        w.Write(0); // minor version

        w.Write(NrbfFormat.BinaryLibrary);
        w.Write(LibraryId);
        w.Write(obj.LibraryName);

        w.Write(NrbfFormat.ClassWithMembersAndTypes);
        w.Write(NrbfFormat.RootId);
        w.Write(obj.ClassName);
        w.Write(obj.Members.Count);
        foreach (var m in obj.Members) w.Write(m.Name);
        foreach (var m in obj.Members) w.Write(BinaryType(m.Type));
        foreach (var m in obj.Members)
        {
            switch (m.Type)
            {
                case NrbfMemberType.Boolean or NrbfMemberType.BooleanArray: w.Write(NrbfFormat.PrimitiveBoolean); break;
                case NrbfMemberType.Int32 or NrbfMemberType.Int32Array: w.Write(NrbfFormat.PrimitiveInt32); break;
            }
        }
        w.Write(LibraryId);

        // Ids follow the library's; the same string object is written once and referenced after.
        int nextId = LibraryId + 1;
        // Equal texts in separate string objects get separate ids. With one string object in two
        // members and then an array, the text gets id 3, the second member refers to 3, and the
        // array gets 4.
        var strings = new Dictionary<string, int>(ReferenceEqualityComparer.Instance);
        var arrays = new List<(int Id, Array Array)>();
        foreach (var m in obj.Members)
        {
            switch (m.Type)
            {
                case NrbfMemberType.Boolean:
                    w.Write((bool)m.Value! ? (byte)1 : (byte)0);
                    break;
                case NrbfMemberType.Int32:
                    w.Write((int)m.Value!);
                    break;
                case NrbfMemberType.String when m.Value is string s:
                    if (strings.TryGetValue(s, out int sid))
                    {
                        w.Write(NrbfFormat.MemberReference);
                        w.Write(sid);
                    }
                    else
                    {
                        sid = nextId++;
                        strings.Add(s, sid);
                        w.Write(NrbfFormat.BinaryObjectString);
                        w.Write(sid);
                        w.Write(s);
                    }
                    break;
                // An array held by two members gets two ids and is written twice; the reader
                // refuses two references to one array.
                case NrbfMemberType.BooleanArray or NrbfMemberType.Int32Array when m.Value is Array a:
                    int aid = nextId++;
                    arrays.Add((aid, a));
                    w.Write(NrbfFormat.MemberReference);
                    w.Write(aid);
                    break;
                // Reached by null texts and null arrays, which fail the when tests above.
                default:
                    w.Write(NrbfFormat.ObjectNull);
                    break;
            }
        }

        foreach (var (id, array) in arrays)
        {
            w.Write(NrbfFormat.ArraySinglePrimitive);
            w.Write(id);
            w.Write(array.Length);
            if (array is bool[] bools)
            {
                w.Write(NrbfFormat.PrimitiveBoolean);
                foreach (var b in bools) w.Write(b ? (byte)1 : (byte)0);
            }
            else
            {
                w.Write(NrbfFormat.PrimitiveInt32);
                foreach (var i in (int[])array) w.Write(i);
            }
        }

        w.Write(NrbfFormat.MessageEnd);
        w.Flush();
    }

    /// <summary>
    /// Boolean and Int32 share a code, as do the two array kinds; the extra primitive code tells
    /// them apart.
    /// </summary>
    static byte BinaryType(NrbfMemberType type) => type switch
    {
        NrbfMemberType.Boolean or NrbfMemberType.Int32 => NrbfFormat.BinaryTypePrimitive,
        NrbfMemberType.String => NrbfFormat.BinaryTypeString,
        _ => NrbfFormat.BinaryTypePrimitiveArray,
    };

    static void CheckValue(NrbfMember m)
    {
        // The type tests fail on null, so a null Boolean or Int32 is refused while texts and
        // arrays may be null.
        bool ok = m.Type switch
        {
            NrbfMemberType.Boolean => m.Value is bool,
            NrbfMemberType.Int32 => m.Value is int,
            NrbfMemberType.String => m.Value is null or string,
            NrbfMemberType.BooleanArray => m.Value is null or bool[],
            NrbfMemberType.Int32Array => m.Value is null or int[],
            _ => false,
        };
        if (!ok)
            throw new ArgumentException($"member '{m.Name}' of type {m.Type} holds {m.Value?.GetType().Name ?? "null"}");
    }
}
