using System.Globalization;
using System.Text.Json.Nodes;
using Game.App;
using Game.Parents;
using Platform;
using Platform.Imaging;
using Platform.Storage;

namespace Saver;

/// <summary>
/// What generation g of the game's files holds, and the order they are written in. The saver
/// writes generation after generation with the game's own storage code; the crash tests check
/// a killed saver's folder against these contents.
/// </summary>
public static class Generation
{
    public const string AppId = "numbergarden";

    /// <summary>The key of values.json that counts generations; the game's own keys stay as seeded.</summary>
    public const string SavesKey = "saves";

    public const string LogText = "saved generation ";

    public const string LogFile = "numbergarden.log";

    /// <summary>The files written once per generation, in writing order; the pictures come before them all.</summary>
    public static readonly string[] FixedFiles =
    [
        CanvasCrossPromo.CatalogFile,
        Preferences.FileName,
        KeyValueStore.FileName,
        PlayerDataFile.FileName,
    ];

    public static string PictureName(int slot, int generation) =>
        string.Create(CultureInfo.InvariantCulture, $"{AppId}_s{slot}_v{generation}.png");

    /// <summary>A 32 × 32 picture whose first pixel names its slot and generation; the rest is noise, so the file is not tiny.</summary>
    public static byte[] Picture(int slot, int generation)
    {
        var pixels = new byte[32 * 32 * 4];
        new Random((generation * 64) + slot).NextBytes(pixels);
        pixels[0] = (byte)slot;
        pixels[1] = (byte)generation;
        pixels[2] = (byte)(generation >> 8);
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }

        return ImageCodec.EncodePng(Platform.Rendering.Picture.FromPixels(PictureName(slot, generation), 32, 32, pixels));
    }

    /// <summary>The generation a decoded picture's first pixel names.</summary>
    public static int GenerationOf(byte[] rgba) => rgba[1] | (rgba[2] << 8);

    public static string Catalogue(int generation)
    {
        var entry = new JsonObject();
        for (var n = 1; n <= CanvasCrossPromo.SlotCount; n++)
        {
            entry[CanvasCrossPromo.NameKey(n)] = $"s{n}";

            // Never fetched while the pictures are cached; a closed loopback port if they ever were not.
            entry[$"image{n}DownloadURL"] = $"http://127.0.0.1:9/{generation}/{n}.png";
            if (n == 4 || (n >= 9 && n % 2 == 1))
            {
                entry[$"image{n}LinkURLGplay"] = $"https://play.google.com/store/apps/details?id=org.example.s{n}";
            }
        }

        return new JsonObject { ["lastNetworkUpdate"] = Text(generation), [AppId] = entry }.ToJsonString();
    }

    public static PlayerData Player(int generation) => new(1f + (generation / 64f), generation % 7);

    public static string Text(int generation) => generation.ToString(CultureInfo.InvariantCulture);

    /// <summary>The game's own values, set once before the first generation; setting them again writes nothing.</summary>
    public static void Seed(World world)
    {
        world.Values.SetInt(PreferenceKeys.Music, 0);
        world.Values.SetInt(PreferenceKeys.MusicCheck, 1);
    }

    /// <summary>
    /// Writes generation g: the pictures, then <see cref="FixedFiles"/> in order, a log line, and drops
    /// generation g - 2's pictures; <paramref name="wrote"/> hears each step's name as it is done.
    /// </summary>
    public static void Write(int generation, World world, KeySettings holder, Action<string>? wrote = null)
    {
        var data = world.Data;
        for (var slot = 1; slot <= CanvasCrossPromo.SlotCount; slot++)
        {
            // As the panel caches a downloaded picture.
            AtomicFile.TryWriteAllBytes(data.FileFor(PictureName(slot, generation))!, Picture(slot, generation), world.Log);
        }

        wrote?.Invoke("pictures");

        // As the panel writes a new catalogue, and then its version.
        if (data.Ensure(world.Log))
        {
            AtomicFile.TryWriteAllText(data.FileFor(CanvasCrossPromo.CatalogFile)!, Catalogue(generation), world.Log);
        }

        wrote?.Invoke(CanvasCrossPromo.CatalogFile);
        world.Preferences.SetString(PreferenceKeys.JsonVersion, Text(generation));
        wrote?.Invoke(Preferences.FileName);
        world.Values.SetInt(SavesKey, generation);
        wrote?.Invoke(KeyValueStore.FileName);
        var player = Player(generation);
        holder.health = player.health;
        holder.level = player.level;
        holder.save();
        wrote?.Invoke(PlayerDataFile.FileName);
        world.Log.Info(LogText + Text(generation));
        wrote?.Invoke(LogFile);

        // Keeps the folder small over thousands of generations; the game itself keeps old pictures.
        for (var slot = 1; slot <= CanvasCrossPromo.SlotCount && generation > 2; slot++)
        {
            File.Delete(data.FileFor(PictureName(slot, generation - 2))!);
        }
    }
}
