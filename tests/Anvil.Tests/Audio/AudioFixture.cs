/*
 * Gives audio tests a running headless host with its own assets folder, and the means to fill that
 * folder with small generated sound files. The constructor makes the folder, starts the host on it
 * and loads an empty scene, so sources can be created at once. Dispose shuts the host down first
 * and then removes the folder.
 */
using System.Buffers.Binary;
using Anvil;

namespace Anvil.Tests.Audio;

/// <summary>A headless host whose assets folder is a fresh temporary folder that tests write sound files into.</summary>
internal sealed class AudioFixture : IDisposable
{
    public AudioFixture()
    {
        // The GUID keeps test classes that run side by side out of each other's files.
        AssetsFolder = Path.Combine(Path.GetTempPath(), "anvil-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetsFolder);
        Host = new HeadlessHost(assetsFolder: AssetsFolder);
        Host.Register("Test", _ => { });
        Host.LoadScene("Test");
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public AudioSystem Audio => Host.Engine.Audio;

    public string AssetsFolder { get; }

    /// <summary>Writes a silent 16-bit mono WAV file of <paramref name="seconds"/> under the assets folder.</summary>
    public string WriteWav(string assetPath, float seconds, int sampleRate = 8000, bool listChunkFirst = false) =>
        WriteFile(assetPath + ".wav", Wav(seconds, sampleRate, listChunkFirst));

    public string WriteFile(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(AssetsFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public AudioSource NewSource(string name = "source")
    {
        // The object is given no engine and joins the one current on this thread, so a second host
        // made in the same test would receive it instead.
        var source = new SceneObject(name).AddComponent<AudioSource>();
        return source;
    }

    public static byte[] Wav(float seconds, int sampleRate = 8000, bool listChunkFirst = false)
    {
        const short channels = 1, bits = 16;
        // For example, 0.25 s at 8000 Hz is 2000 samples, and at two bytes each that makes 4000
        // bytes. The cast drops any fraction of a sample.
        int dataBytes = (int)(seconds * sampleRate) * channels * bits / 8;
        using var ms = new MemoryStream();
        void Tag(string s) => ms.Write(System.Text.Encoding.ASCII.GetBytes(s));
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); ms.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); ms.Write(b); }
        // The RIFF size is written as 0 because the total is not known yet; it is filled in at the
        // end.
        Tag("RIFF"); U32(0); Tag("WAVE");
        if (listChunkFirst) { Tag("LIST"); U32(5); ms.Write(new byte[6]); } // odd size, padded
        Tag("fmt "); U32(16); U16(1); U16((ushort)channels); U32((uint)sampleRate);
        U32((uint)(sampleRate * channels * bits / 8)); U16((ushort)(channels * bits / 8)); U16((ushort)bits);
        Tag("data"); U32((uint)dataBytes); ms.Write(new byte[dataBytes]);
        var bytes = ms.ToArray();
        // The size at offset 4 leaves out the tag and the size field itself, 8 bytes. A plain 0.25
        // s file is 44 + 4000 = 4044 bytes long, so 4036 is stored.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    public void Dispose()
    {
        Host.Dispose();
        // A folder that cannot be deleted, for instance because a file is still in use, is left
        // behind and does not fail the test.
        try { Directory.Delete(AssetsFolder, recursive: true); }
        catch (IOException) { }
    }
}
