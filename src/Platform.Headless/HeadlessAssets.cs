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

    public FontAsset? LoadFont(string path, string file) => FontAsset.Synthetic(path);
}
