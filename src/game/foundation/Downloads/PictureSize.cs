using System.Buffers.Binary;

namespace Game.Foundation.Downloads;

/// <summary>The width and height a picture file declares, read from its header before anything decodes it.</summary>
public static class PictureSize
{
    /// <summary>How much of a file the header read needs at most (a JPEG's frame header may follow its metadata).</summary>
    public const int HeadBytes = 64 * 1024;

    /// <summary>False for a format whose size cannot be read here (PNG, GIF, JPEG, BMP and QOI can).</summary>
    public static bool TryRead(ReadOnlySpan<byte> head, out string format, out int width, out int height)
    {
        width = height = 0;
        format = "unknown";
        if (Png(head, out width, out height)) format = "PNG";
        else if (head.Length >= 10 && (head[..6].SequenceEqual("GIF87a"u8) || head[..6].SequenceEqual("GIF89a"u8)))
        {
            format = "GIF";
            width = BinaryPrimitives.ReadUInt16LittleEndian(head[6..]);
            height = BinaryPrimitives.ReadUInt16LittleEndian(head[8..]);
        }
        else if (head.Length >= 26 && head[0] == 'B' && head[1] == 'M')
        {
            format = "BMP";
            width = Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(head[18..]));
            height = Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(head[22..]));
        }
        else if (head.Length >= 12 && head[..4].SequenceEqual("qoif"u8))
        {
            format = "QOI";
            width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(head[4..]), int.MaxValue);
            height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(head[8..]), int.MaxValue);
        }
        else if (head.Length >= 4 && head[0] == 0xFF && head[1] == 0xD8)
        {
            format = "JPEG";
            if (!JpegSize(head, out width, out height)) return false;
        }
        else return false;
        // A PNG header's sides are unsigned: one above the largest int reads negative.
        width = width < 0 ? int.MaxValue : width;
        height = height < 0 ? int.MaxValue : height;
        return true;
    }

    /// <summary>The sides a PNG header declares (unsigned, so a side above the largest int reads negative).</summary>
    public static bool Png(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png[..8].SequenceEqual(signature) || png[12] != 'I' || png[13] != 'H' || png[14] != 'D' || png[15] != 'R')
            return false;
        width = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[16..20]);
        height = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[20..24]);
        return true;
    }

    // The first frame header (SOF0 to SOF15 but DHT, JPG and DAC) holds the size.
    static bool JpegSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        int i = 2;
        while (i + 9 <= b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (marker >= 0xC0 && marker <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                return true;
            }
            if (length < 2) return false;
            i += 2 + length;
        }
        return false;
    }
}
