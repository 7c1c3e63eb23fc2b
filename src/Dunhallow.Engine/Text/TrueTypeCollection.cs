/*
 * Pulls a single face out of a font collection held in memory. ExtractFace finds the face's table
 * directory and walks it twice: the first pass checks each table range and adds up the output
 * size, the second copies the tables and writes their new offsets. File offsets and lengths are
 * read through ReadOffset, which relies on Need for bounds, so a damaged directory raises
 * InvalidDataException before the output is allocated.
 */
using System.Buffers.Binary;

namespace Dunhallow.Engine.Typesetting;

/// <summary>Reads <c>.ttc</c> font collections and cuts one face out as a standalone font file.</summary>
public static class TrueTypeCollection
{
    private const uint TtcTag = 0x74746366; // "ttcf"

    /// <summary>
    /// The length test comes first: 12 bytes cover the tag at 0 and the face count at 8, so
    /// FaceCount can read both.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == TtcTag;

    public static int FaceCount(ReadOnlySpan<byte> data) =>
        IsCollection(data) ? checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[8..])) : 1;

    /// <summary>
    /// Returns face <paramref name="index"/> as a font file of its own: the face's table directory
    /// followed by copies of its tables, each 4-byte aligned, with the offsets rewritten.
    /// A plain font file is returned as it is (index 0 only).
    /// </summary>
    public static byte[] ExtractFace(byte[] data, int index)
    {
        if (!IsCollection(data))
        {
            if (index != 0)
            {
                throw new InvalidDataException($"Face {index} requested from a single-face font.");
            }

            // The caller gets the same array here, not a copy.
            return data;
        }

        int count = FaceCount(data);
        if (index < 0 || index >= count)
        {
            throw new InvalidDataException($"Face {index} is not in the collection of {count} faces.");
        }

        // Face offsets are 4 bytes each after the 12-byte header, so index 2 is read at byte 20.
        int face = ReadOffset(data, 12 + (4 * index));
        Need(data, face, 12);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        int directory = 12 + (16 * tables);
        Need(data, face, directory);

        // Summed as a long because directory entries may share data, so their total can exceed the
        // input's size; the checked cast below throws if it passes int range.
        long total = directory;
        for (int t = 0; t < tables; t++)
        {
            int rec = face + 12 + (16 * t);
            int offset = ReadOffset(data, rec + 8);
            int length = ReadOffset(data, rec + 12);
            Need(data, offset, length);
            total += Align4(length);
        }

        var result = new byte[checked((int)total)];
        data.AsSpan(face, 12).CopyTo(result);
        // The directory size is a multiple of 4 (10 tables give 172), so the first table starts
        // aligned; gaps after tables keep the new array's zeros.
        int write = directory;
        for (int t = 0; t < tables; t++)
        {
            int rec = face + 12 + (16 * t);
            int offset = ReadOffset(data, rec + 8);
            int length = ReadOffset(data, rec + 12);
            var outRec = result.AsSpan(12 + (16 * t), 16);
            data.AsSpan(rec, 8).CopyTo(outRec); // tag and checksum
            BinaryPrimitives.WriteUInt32BigEndian(outRec[8..], (uint)write);
            BinaryPrimitives.WriteUInt32BigEndian(outRec[12..], (uint)length);
            data.AsSpan(offset, length).CopyTo(result.AsSpan(write));
            write += Align4(length);
        }

        return result;
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 gives 8, 8 stays 8.
    /// </summary>
    private static int Align4(int n) => (n + 3) & ~3;

    private static int ReadOffset(byte[] data, int at)
    {
        Need(data, at, 4);
        uint v = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
        if (v > int.MaxValue)
        {
            throw new InvalidDataException("Font offset out of range.");
        }

        return (int)v;
    }

    private static void Need(byte[] data, int offset, int length)
    {
        // Adding as long keeps two large ints from wrapping negative and passing the test.
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
        {
            throw new InvalidDataException("Font collection is truncated or damaged.");
        }
    }
}
