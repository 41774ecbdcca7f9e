using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>PNG textures loaded once per asset path; a missing file is reported once and remembered as missing.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly AssetStore assets;
    private readonly Logger log;
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    public TextureCache(AssetStore assets, Logger log)
    {
        this.assets = assets;
        this.log = log;
    }

    /// <summary>The texture of an asset path, or one with id 0 when it has no file.</summary>
    public Texture2D Get(string assetPath)
    {
        if (textures.TryGetValue(assetPath, out var texture)) return texture;
        var file = assets.Resolve(assetPath, ".png");
        if (file is null || !File.Exists(file))
        {
            log.Error($"Sprite not found: {assetPath}");
        }
        else
        {
            var image = Rl.LoadImage(file);
            if (image.Width > 0 && image.Height > 0)
            {
                // Mipmaps on the CPU: generating them in software GL is far slower.
                Rl.ImageMipmaps(ref image);
                texture = Rl.LoadTextureFromImage(image);
            }
            Rl.UnloadImage(image);
            if (texture.Id == 0) log.Error($"Sprite could not be loaded: {assetPath}");
            else Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        textures[assetPath] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) if (t.Id != 0) Rl.UnloadTexture(t);
        textures.Clear();
    }
}
