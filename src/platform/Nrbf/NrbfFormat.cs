/*
 * Holds the byte codes and fixed ids that NrbfWriter emits and NrbfReader matches against, so
 * changing a value here alters the written and the accepted layout together.
 */
namespace Platform.Nrbf;

// Record, binary-type and primitive-type codes of the MS-NRBF format that we write and read.
static class NrbfFormat
{
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ArraySinglePrimitive = 15;

    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeString = 1;
    public const byte BinaryTypePrimitiveArray = 7;

    public const byte PrimitiveBoolean = 1;
    public const byte PrimitiveInt32 = 8;

    /// <summary>
    /// The writer gives the root this id, while the reader takes any positive one.
    /// </summary>
    public const int RootId = 1;
    public const int HeaderId = -1;
}
