/*
 * Turns a byte span into an NrbfClass in one forward pass, checking as it goes. Read starts a
 * Cursor and hands it by reference to ReadClass, whose helpers move that one position on. Member
 * values come before the arrays they point at, so ReadClass notes the ids while reading and
 * resolves them after the message end. The order of the reads is the layout itself: moving one
 * shifts what follows.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Nrbf;

/// <summary>
/// Reads back exactly the layout that <see cref="NrbfWriter"/> (and a standard serialiser writing the same kind of
/// object) produces: header, one library, one class record with member types as root, texts inline or referenced,
/// primitive arrays by reference, message end. Any other record, a dangling or mistyped reference, a bad length or
/// bytes after the end is a <see cref="NrbfFormatException"/>. It never builds objects other than texts and arrays.
/// </summary>
public static class NrbfReader
{
    /// <summary>
    /// The limit is inclusive and is tested before the per-member arrays are allocated, so a
    /// corrupt count cannot size them.
    /// </summary>
    const int MaxMembers = 4096;

    public static NrbfClass Read(ReadOnlySpan<byte> data)
    {
        var r = new Cursor(data);
        try
        {
            // The cursor goes by reference: with a copy, r would stay at byte 0 here and the
            // message below would report the wrong place.
            return ReadClass(ref r);
        }
        catch (DecoderFallbackException e)
        {
            throw new NrbfFormatException($"invalid UTF-8 text before byte {r.Position}", e);
        }
    }

    static NrbfClass ReadClass(ref Cursor r)
    {
        if (r.Remaining == 0 || r.Byte() != NrbfFormat.SerializedStreamHeader)
            throw new NrbfFormatException("not an MS-NRBF stream: no serialization header");
        int rootId = r.Int32();
        int headerId = r.Int32();
        int major = r.Int32();
        int minor = r.Int32();
        if (rootId <= 0) throw r.Error($"root id {rootId} is not positive");
        if (headerId != NrbfFormat.HeaderId) throw r.Error($"header id {headerId}, expected -1");
        if (major != 1 || minor != 0) throw r.Error($"format version {major}.{minor}, expected 1.0");

        r.Expect(NrbfFormat.BinaryLibrary, "a binary library record");
        int libraryId = r.Int32();
        // Root, library and objects share one id space, so the library may not take the root's id.
        if (libraryId <= 0 || libraryId == rootId) throw r.Error($"library id {libraryId} is not usable");
        string libraryName = r.String();

        r.Expect(NrbfFormat.ClassWithMembersAndTypes, "the root class record with member types");
        int objectId = r.Int32();
        if (objectId != rootId) throw r.Error($"class record id {objectId} is not the root id {rootId}");
        string className = r.String();
        int count = r.Int32();
        // A member name takes at least its length byte, so a count above the bytes left cannot be
        // met; with 10 bytes left, 11 is refused before allocating.
        if (count < 0 || count > MaxMembers || count > r.Remaining)
            throw r.Error($"member count {count} is out of range");

        var names = new string[count];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            names[i] = r.String();
            // NrbfClass.Find returns the first match, so a second member of the same name could
            // not be reached by name.
            if (!seen.Add(names[i])) throw r.Error($"member '{names[i]}' appears twice");
        }
        var binaryTypes = new byte[count];
        // The type bytes stand together, followed by the extra primitive codes of the members that
        // need one, hence two loops. For an int, a text and a bool array the bytes are 0 1 7, then
        // 8 1.
        for (int i = 0; i < count; i++) binaryTypes[i] = r.Byte();
        var types = new NrbfMemberType[count];
        for (int i = 0; i < count; i++)
        {
            types[i] = binaryTypes[i] switch
            {
                NrbfFormat.BinaryTypeString => NrbfMemberType.String,
                NrbfFormat.BinaryTypePrimitive => r.Byte() switch
                {
                    NrbfFormat.PrimitiveBoolean => NrbfMemberType.Boolean,
                    NrbfFormat.PrimitiveInt32 => NrbfMemberType.Int32,
                    var p => throw r.Error($"member '{names[i]}' has unsupported primitive type {p}"),
                },
                NrbfFormat.BinaryTypePrimitiveArray => r.Byte() switch
                {
                    NrbfFormat.PrimitiveBoolean => NrbfMemberType.BooleanArray,
                    NrbfFormat.PrimitiveInt32 => NrbfMemberType.Int32Array,
                    var p => throw r.Error($"member '{names[i]}' is an array of unsupported primitive type {p}"),
                },
                var t => throw r.Error($"member '{names[i]}' has unsupported binary type {t}"),
            };
        }
        int classLibrary = r.Int32();
        if (classLibrary != libraryId) throw r.Error($"class record names library {classLibrary}, not {libraryId}");

        // objects maps ids to values, inline holds the ids of texts defined inside a member, and
        // refs keeps the member index and id of references still to resolve. An entry of values
        // stays null for a null record.
        var objects = new Dictionary<int, object>();
        var inline = new HashSet<int>();
        var refs = new List<(int Member, int Id)>();
        var values = new object?[count];
        // The cursor is a parameter because a local function cannot capture a ref parameter of its
        // enclosing method. TryAdd comes last, so a clash with the root or library id stores
        // nothing.
        void Register(ref Cursor c, int id, object value)
        {
            if (id <= 0 || id == rootId || id == libraryId || !objects.TryAdd(id, value))
                throw c.Error($"object id {id} is invalid or used twice");
        }

        for (int i = 0; i < count; i++)
        {
            switch (types[i])
            {
                case NrbfMemberType.Boolean:
                    values[i] = r.Boolean();
                    break;
                case NrbfMemberType.Int32:
                    values[i] = r.Int32();
                    break;
                case NrbfMemberType.String:
                    switch (r.Byte())
                    {
                        case NrbfFormat.BinaryObjectString:
                            int id = r.Int32();
                            string s = r.String();
                            Register(ref r, id, s);
                            // The member itself holds this text, so the unreferenced-object check
                            // at the end must let it pass without a reference.
                            inline.Add(id);
                            values[i] = s;
                            break;
                        // The target may come later in the stream, so the id is looked up once the
                        // message end is read.
                        case NrbfFormat.MemberReference: refs.Add((i, r.Int32())); break;
                        case NrbfFormat.ObjectNull: break;
                        case var b: throw r.Error($"text member '{names[i]}' holds record type {b}");
                    }
                    break;
                default:
                    switch (r.Byte())
                    {
                        case NrbfFormat.MemberReference: refs.Add((i, r.Int32())); break;
                        case NrbfFormat.ObjectNull: break;
                        case var b: throw r.Error($"array member '{names[i]}' holds record type {b}");
                    }
                    break;
            }
        }

        // Without a message end the loop still stops: Byte throws when the data runs out.
        while (true)
        {
            byte record = r.Byte();
            if (record == NrbfFormat.MessageEnd) break;
            switch (record)
            {
                case NrbfFormat.BinaryObjectString:
                {
                    int id = r.Int32();
                    Register(ref r, id, r.String());
                    break;
                }
                case NrbfFormat.ArraySinglePrimitive:
                {
                    int id = r.Int32();
                    int length = r.Int32();
                    byte primitive = r.Byte();
                    object array = primitive switch
                    {
                        NrbfFormat.PrimitiveBoolean => r.Booleans(length),
                        NrbfFormat.PrimitiveInt32 => r.Int32s(length),
                        _ => throw r.Error($"array {id} has unsupported primitive type {primitive}"),
                    };
                    Register(ref r, id, array);
                    break;
                }
                default:
                    throw r.Error($"unsupported record type {record}");
            }
        }
        if (r.Remaining != 0) throw r.Error($"{r.Remaining} bytes after the message end");

        var used = new HashSet<int>();
        foreach (var (member, id) in refs)
        {
            if (!objects.TryGetValue(id, out var target))
                throw new NrbfFormatException($"member '{names[member]}' refers to missing object {id}");
            // Just text and array members enter refs, so the last arm stands for Int32Array.
            bool fits = types[member] switch
            {
                NrbfMemberType.String => target is string,
                NrbfMemberType.BooleanArray => target is bool[],
                _ => target is int[],
            };
            if (!fits)
                throw new NrbfFormatException($"member '{names[member]}' ({types[member]}) refers to a {target.GetType().Name}");
            // Two members may share a text, which is immutable; a shared array would let a change
            // through one member show in the other.
            if (!used.Add(id) && target is not string)
                throw new NrbfFormatException($"array {id} is shared by two members");
            values[member] = target;
        }
        foreach (var id in objects.Keys)
        {
            if (!inline.Contains(id) && !used.Contains(id))
                throw new NrbfFormatException($"object {id} is not referenced by any member");
        }

        var members = new NrbfMember[count];
        for (int i = 0; i < count; i++) members[i] = new NrbfMember(names[i], types[i], values[i]);
        return new NrbfClass(className, libraryName, members);
    }

    /// <summary>
    /// A ref struct because it holds a span. Take is the one method that moves pos, so the bounds
    /// check there covers the other reads.
    /// </summary>
    ref struct Cursor
    {
        /// <summary>
        /// The second argument makes invalid bytes throw DecoderFallbackException, which Read
        /// converts, instead of becoming replacement characters.
        /// </summary>
        static readonly UTF8Encoding StrictUtf8 = new(false, true);
        readonly ReadOnlySpan<byte> data;
        int pos;

        public Cursor(ReadOnlySpan<byte> data) { this.data = data; pos = 0; }

        public readonly int Position => pos;
        public readonly int Remaining => data.Length - pos;

        public readonly NrbfFormatException Error(string message) => new($"{message} (at byte {pos})");

        ReadOnlySpan<byte> Take(int n)
        {
            // Comparing n with Remaining avoids a sum that could overflow. On failure pos has not
            // moved, so the error names where the missing data should begin.
            if (n < 0 || n > Remaining) throw Error($"stream ends early: {n} bytes needed, {Remaining} left");
            var s = data.Slice(pos, n);
            pos += n;
            return s;
        }

        public byte Byte() => Take(1)[0];

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public bool Boolean() => Byte() switch
        {
            0 => false,
            1 => true,
            var b => throw Error($"boolean byte {b}"),
        };

        public void Expect(byte record, string what)
        {
            byte b = Byte();
            if (b != record) throw Error($"record type {b} where {what} belongs");
        }

        // Length-prefixed UTF-8: the byte count in 7-bit groups, at most five of them.
        public string String()
        {
            // Groups come lowest first, and the high bit says another follows. Bytes AC 02 give
            // 0x2C | 2 << 7 = 44 + 256 = 300.
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                // Shift 35 is reached when the fifth byte still has its continuation bit set.
                if (shift > 28) throw Error("text length is too long");
                byte b = Byte();
                // The fifth byte supplies bits 28 to 30; its bits 0x78 would land on bit 31 and
                // beyond, making the length negative or losing digits.
                if (shift == 28 && (b & 0x78) != 0) throw Error("text length is too long");
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (length < 0) throw Error("text length is negative");
            return StrictUtf8.GetString(Take(length));
        }

        public bool[] Booleans(int length)
        {
            if (length < 0 || length > Remaining) throw Error($"array length {length} is out of range");
            var result = new bool[length];
            for (int i = 0; i < length; i++) result[i] = Boolean();
            return result;
        }

        public int[] Int32s(int length)
        {
            // Dividing avoids overflow in length * 4: 1073741824 * 4 would wrap to 0 and pass
            // Take. After this check the product fits.
            if (length < 0 || length > Remaining / 4) throw Error($"array length {length} is out of range");
            var bytes = Take(length * 4);
            var result = new int[length];
            for (int i = 0; i < length; i++) result[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(i * 4, 4));
            return result;
        }
    }
}
