/*
 * Builds a PNG in memory: Encode writes the file signature, then the IHDR, IDAT and IEND chunks in
 * that order. WriteChunk frames each with its length, name and checksum, using a CRC table built
 * once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace FarmServer.Avatars;

/// <summary>Writes 8-bit RGBA pixels as a PNG file: one IDAT, no filtering, zlib from the runtime.</summary>
public static class PngEncoder
{
    static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("pixels must be width × height × 4 bytes");
        using var file = new MemoryStream();
        file.Write(stackalloc byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // Disposing the stream writes the end of the zlib data, so packed is complete only after
        // this block; leaveOpen keeps it readable then.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);  // filter: none
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        // GetBuffer may be longer than what was written, hence the cut to Length.
        WriteChunk(file, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>
    /// The type must be four ASCII characters. The checksum runs over name and data but not the
    /// length, carrying one running value through both Crc calls.
    /// </summary>
    static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
            name[i] = (byte)type[i];
        file.Write(name);
        file.Write(data);
        uint crc = Crc(0xFFFFFFFFu, name);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts leave 1 and the eighth gives 0xEDB88320, the entry for
            // that byte.
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
