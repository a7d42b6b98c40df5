using Platform.Rendering;

namespace Platform.Headless;

/// <summary>Pictures are known by their manifest sizes only; fonts get approximate metrics.</summary>
public sealed class HeadlessAssets : IAssetLoader
{
    public void Prepare(Picture picture)
    {
        if (picture.File is { } file && !File.Exists(file))
        {
            throw new FileNotFoundException("no such file", file);
        }
    }

    /// <summary>The font's real advances when its file can be read, so text fits as it will on screen.</summary>
    public FontAsset? LoadFont(string path, string file) =>
        (File.Exists(file) ? TrueTypeMetrics.Load(path, file) : null) ?? FontAsset.Synthetic(path);
}
