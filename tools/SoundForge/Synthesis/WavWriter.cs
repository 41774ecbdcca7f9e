using System.Buffers.Binary;

namespace SoundForge.Synthesis;

/// <summary>Encodes a clip as a canonical 44-byte-header RIFF WAVE: 16-bit PCM, mono.</summary>
public static class WavWriter
{
    private const int HeaderBytes = 44;

    public static byte[] Encode(Clip clip)
    {
        var dataBytes = clip.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Clip.SampleRate * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);          // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < clip.Length; i++)
        {
            var value = (short)Math.Round(Math.Clamp(clip.Samples[i], -1, 1) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + 2 * i)..], value);
        }
        return bytes;
    }

    /// <summary>True when <paramref name="bytes"/> is a file this writer produced for <paramref name="sampleCount"/> samples.</summary>
    public static bool LooksWritten(ReadOnlySpan<byte> bytes, int sampleCount) =>
        bytes.Length == HeaderBytes + sampleCount * 2
        && bytes[..4].SequenceEqual("RIFF"u8)
        && bytes[8..12].SequenceEqual("WAVE"u8)
        && BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]) == Clip.SampleRate;
}
