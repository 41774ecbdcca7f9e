// Synthesises the game's sound clips into WAV files under the assets folder, the same bytes on every run.
using SoundForge;
using SoundForge.Recipes;
using SoundForge.Synthesis;

var assets = CommandLine.AssetsFolder(args);
if (assets is null)
{
    Console.Error.WriteLine("usage: SoundForge [--out ASSETS_DIR]   (clips are written to ASSETS_DIR/<asset path>.wav; default: the repository's assets/)");
    return 2;
}

var failures = 0;
long totalBytes = 0;
foreach (var recipe in SoundBook.All)
{
    var clip = SoundBook.Make(recipe);
    var file = Path.Combine(assets, recipe.AssetPath + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, WavWriter.Encode(clip));

    // Read back what landed on disk rather than trusting the write.
    var written = File.Exists(file) ? File.ReadAllBytes(file) : [];
    if (!WavWriter.LooksWritten(written, clip.Length))
    {
        Console.Error.WriteLine($"failed to write {file}");
        failures++;
        continue;
    }
    totalBytes += written.Length;
    Console.WriteLine($"{recipe.AssetPath,-28} {clip.Seconds,6:0.00} s {written.Length / 1024.0,8:0.0} KiB");
}

Console.WriteLine($"{SoundBook.All.Length - failures} clips, {totalBytes / 1024.0:0.0} KiB in {assets}");
return failures == 0 ? 0 : 1;
