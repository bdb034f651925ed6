/*
 * Checks the byte stream that NrbfWriter makes and how NrbfReader takes it back. One test compares
 * a small record with a byte list laid out by hand. Others write the richer record from Sample,
 * then read it whole, cut short or with random bytes changed. Malformed spoils chosen offsets of a
 * third stream and feeds Malformed_streams_are_rejected. The rule throughout is that bad bytes end
 * in NrbfFormatException, while a mistyped value given to the writer ends in ArgumentException.
 */
using Platform.Nrbf;

namespace Platform.Tests.Nrbf;

public class NrbfTests
{
    /// <summary>
    /// Gathers the edge values a round trip could lose: a null text, a null array beside an empty
    /// one, both Int32 extremes, text needing multi-byte UTF-8, and one string instance held by two
    /// members.
    /// </summary>
    static NrbfClass Sample()
    {
        var shared = "shared text";
        return new NrbfClass("Sample", "Lib, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", new NrbfMember[]
        {
            new("<Flag>k__BackingField", NrbfMemberType.Boolean, true),
            new("count", NrbfMemberType.Int32, -123456),
            new("<Name>k__BackingField", NrbfMemberType.String, shared),
            new("<Other>k__BackingField", NrbfMemberType.String, shared),
            new("nothing", NrbfMemberType.String, null),
            new("flags", NrbfMemberType.BooleanArray, new[] { true, false, true }),
            new("numbers", NrbfMemberType.Int32Array, new[] { 0, 1, int.MaxValue, int.MinValue }),
            new("absent", NrbfMemberType.Int32Array, null),
            new("empty", NrbfMemberType.BooleanArray, Array.Empty<bool>()),
            new("<Unicode>k__BackingField", NrbfMemberType.String, "Çé 漢字 🂡"),
        });
    }

    /// <summary>
    /// Object ids run 1 for the root, 2 for the library, 3 for the text and 4 for the array. The
    /// text record sits inside its member slot, but the array slot holds only a reference, and the
    /// array record follows the last member value. Integers are little-endian, so 7 is 7, 0, 0, 0.
    /// </summary>
    [Fact]
    public void Writer_produces_the_standard_record_sequence()
    {
        var obj = new NrbfClass("C", "L", new NrbfMember[]
        {
            new("b", NrbfMemberType.Boolean, true),
            new("i", NrbfMemberType.Int32, 7),
            new("s", NrbfMemberType.String, "x"),
            new("a", NrbfMemberType.Int32Array, new[] { 1, 2 }),
        });
        byte[] expected =
        {
            0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, // header: root 1, header -1, 1.0
            0x0C, 2, 0, 0, 0, 1, (byte)'L',                                   // library 2
            0x05, 1, 0, 0, 0, 1, (byte)'C', 4, 0, 0, 0,                       // class record, 4 members
            1, (byte)'b', 1, (byte)'i', 1, (byte)'s', 1, (byte)'a',
            0, 0, 1, 7,                                                       // Primitive, Primitive, String, PrimitiveArray
            1, 8, 8,                                                          // Boolean, Int32, (string has none), Int32
            2, 0, 0, 0,                                                       // library id
            1,                                                                // b
            7, 0, 0, 0,                                                       // i
            0x06, 3, 0, 0, 0, 1, (byte)'x',                                   // s: object string 3
            0x09, 4, 0, 0, 0,                                                 // a: reference to 4
            0x0F, 4, 0, 0, 0, 2, 0, 0, 0, 8, 1, 0, 0, 0, 2, 0, 0, 0,         // array 4: two Int32
            0x0B,                                                             // message end
        };
        Assert.Equal(expected, NrbfWriter.Write(obj));
    }

    [Fact]
    public void Round_trip_keeps_every_member_and_shares_a_repeated_text()
    {
        var original = Sample();
        var bytes = NrbfWriter.Write(original);
        var back = NrbfReader.Read(bytes);

        Assert.Equal(original.ClassName, back.ClassName);
        Assert.Equal(original.LibraryName, back.LibraryName);
        Assert.Equal(original.Members.Select(m => (m.Name, m.Type)), back.Members.Select(m => (m.Name, m.Type)));
        // The sequence comparison above also matched the member counts, so the index is in range
        // on both sides. Arrays are compared element by element, not by reference.
        for (int i = 0; i < original.Members.Count; i++)
            Assert.Equal(original.Members[i].Value, back.Members[i].Value);
        // Same instance, not just equal text: the second member must resolve to the object already
        // read for the first.
        Assert.Same(back.GetString("<Name>k__BackingField"), back.GetString("<Other>k__BackingField"));
        // The repeated text is stored once.
        Assert.Single(FindAll(bytes, "shared text"u8.ToArray()));
    }

    [Fact]
    public void Typed_access_rejects_a_missing_or_mistyped_member()
    {
        var back = NrbfReader.Read(NrbfWriter.Write(Sample()));
        Assert.Equal(-123456, back.GetInt32("count"));
        // The member exists but holds a Boolean, so asking for an Int32 must fail instead of
        // converting.
        Assert.Throws<NrbfFormatException>(() => back.GetInt32("<Flag>k__BackingField"));
        Assert.Throws<NrbfFormatException>(() => back.GetBoolean("missing"));
    }

    /// <summary>
    /// Cuts at each length from 0 up to one byte short of the whole stream, so even losing only the
    /// end marker must be noticed.
    /// </summary>
    [Fact]
    public void Every_truncation_is_a_format_error()
    {
        var bytes = NrbfWriter.Write(Sample());
        for (int n = 0; n < bytes.Length; n++)
            Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(bytes.AsSpan(0, n)));
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        var basic = new NrbfClass("C", "L", new NrbfMember[]
        {
            new("b", NrbfMemberType.Boolean, true),
            new("s", NrbfMemberType.String, "x"),
            new("a", NrbfMemberType.Int32Array, new[] { 1, 2 }),
        });
        var ok = NrbfWriter.Write(basic);
        // Patches a clone, so each case carries only its own damage and the offsets computed from
        // ok stay valid for the next one.
        byte[] With(Action<byte[]> change)
        {
            var copy = (byte[])ok.Clone();
            change(copy);
            return copy;
        }
        // Offsets in the basic stream: header 0..16, library 17..23, class record from 24, member values from 51.
        int values = Array.IndexOf(ok, (byte)0x06, 40) - 1;
        // The last 0x0F is the array record's tag, at 63. Its id is at +1, its length at +5 to +8
        // and its element type at +9; the reference's id starts 4 bytes before it. Changing the
        // test array's values to contain 15 would move this match.
        int arrayRecord = Array.LastIndexOf(ok, (byte)0x0F);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "not a header", With(b => b[0] = 0x42) },
            { "version 2.0", With(b => b[9] = 2) },
            { "header id 5", With(b => { b[5] = 5; b[6] = b[7] = b[8] = 0; }) },
            { "trailing byte", ok.Append((byte)0).ToArray() },
            { "boolean 2", With(b => b[values] = 2) },
            { "unknown record after members", With(b => b[arrayRecord] = 0x10) },
            { "member of binary type Object", With(b => b[24 + 1 + 4 + 2 + 4 + 6] = 2) },
            { "array of Double", With(b => b[arrayRecord + 9] = 6) },
            { "dangling reference", With(b => b[arrayRecord - 4] = 9) },
            { "array under another id", With(b => b[arrayRecord + 1] = 9) },
            { "unreferenced extra record", ok[..^1].Concat(new byte[] { 0x06, 9, 0, 0, 0, 1, (byte)'z', 0x0B }).ToArray() },
            { "record type where a text belongs", With(b => b[values + 1] = 0x0F) },
            { "huge array length", With(b => { b[arrayRecord + 5] = 0xFF; b[arrayRecord + 6] = 0xFF; b[arrayRecord + 7] = 0xFF; b[arrayRecord + 8] = 0x7F; }) },
            { "negative array length", With(b => b[arrayRecord + 8] = 0x80) },
            { "text longer than the stream", With(b => b[values + 6] = 0x7F) },
            { "invalid UTF-8", With(b => b[values + 7] = 0xFF) },
            { "wrong library id", With(b => b[values - 4] = 3) },
            { "class id not the root", With(b => b[25] = 2) },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_streams_are_rejected(string why, byte[] bytes)
    {
        // Assert.Throws wants exactly this type, so a derived or different exception fails the
        // case. The label in why is shown when the message is empty.
        var e = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), why);
    }

    /// <summary>
    /// The fixed seed repeats the same damage on each run, so a failure can be reproduced. Each
    /// round writes 1 to 4 random bytes; a write may happen to leave the value unchanged, so a
    /// successful read is accepted too. Any other exception type escapes the catch and fails the
    /// test.
    /// </summary>
    [Fact]
    public void Random_damage_gives_a_format_error_or_a_record_never_another_exception()
    {
        var ok = NrbfWriter.Write(Sample());
        var random = new Random(1234);
        for (int round = 0; round < 3000; round++)
        {
            var bytes = (byte[])ok.Clone();
            int changes = 1 + random.Next(4);
            for (int c = 0; c < changes; c++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            try
            {
                NrbfReader.Read(bytes);
            }
            catch (NrbfFormatException)
            {
            }
        }
    }

    [Fact]
    public void Writer_refuses_a_value_of_the_wrong_type()
    {
        var obj = new NrbfClass("C", "L", new NrbfMember[] { new("i", NrbfMemberType.Int32, "seven") });
        Assert.Throws<ArgumentException>(() => NrbfWriter.Write(obj));
    }

    /// <summary>
    /// Returns the start of each match, overlapping ones included. The loop bound keeps the slice
    /// inside the haystack, and a needle longer than the haystack gives an empty list.
    /// </summary>
    static List<int> FindAll(byte[] haystack, byte[] needle)
    {
        var found = new List<int>();
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) found.Add(i);
        return found;
    }
}
