namespace Anvil;

/// <summary>Reads the length of a RIFF WAVE file from its "fmt " and "data" chunks, without reading the samples.</summary>
internal static class WavHeader
{
    /// <summary>Seconds of sound in the file, or false when it is not a readable WAV file.</summary>
    public static bool TryReadLength(string filePath, out float seconds)
    {
        seconds = 0;
        try
        {
            using var stream = File.OpenRead(filePath);
            return TryReadLength(stream, out seconds);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool TryReadLength(Stream stream, out float seconds)
    {
        seconds = 0;
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12) return false;
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return false;

        uint byteRate = 0;
        long dataBytes = -1;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = ReadUInt32(chunk[4..]);
            long next = stream.Position + size + (size & 1);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16) return false;
                byteRate = ReadUInt32(fmt[8..]);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // Streams written without knowing their length say 0 or 0xFFFFFFFF; the file's end tells.
                dataBytes = Math.Min(size, stream.Length - stream.Position);
                if (size == 0) dataBytes = stream.Length - stream.Position;
            }
            if (byteRate > 0 && dataBytes >= 0) break;
            if (next > stream.Length) break;
            stream.Position = next;
        }
        if (byteRate == 0 || dataBytes < 0) return false;
        seconds = (float)(dataBytes / (double)byteRate);
        return true;
    }

    private static uint ReadUInt32(ReadOnlySpan<byte> b) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b);
}
