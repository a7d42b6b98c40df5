using Platform.Audio;
using Platform.Input;
using Platform.Net;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Services;
using Platform.Storage;

namespace Platform;

/// <summary>Everything a backend and the command line hand to a new <see cref="World"/>.</summary>
public sealed class WorldServices
{
    public required IScreen Screen { get; init; }

    public required IAudioDevice Audio { get; init; }

    public required IAssetLoader Assets { get; init; }

    /// <summary>The folder that holds manifest.json and the game's media.</summary>
    public required string AssetRoot { get; init; }

    public required IInputDevice Input { get; init; }

    public required ILinkOpener Links { get; init; }

    public required IClock Clock { get; init; }

    public required DataDirectory Data { get; init; }

    public required Log Log { get; init; }

    public required SceneCatalog Scenes { get; init; }

    public KeyValueStore Values { get; init; } = null!;

    public Preferences Preferences { get; init; } = null!;

    public HttpOptions HttpOptions { get; init; } = new();

    public int Seed { get; init; }

    public string Version { get; init; } = AppInfo.Version;

    /// <summary>Fills the stores from the data directory when the caller gave none.</summary>
    public WorldServices WithDefaultStores()
    {
        if (Values is not null && Preferences is not null)
        {
            return this;
        }

        return new WorldServices
        {
            Screen = Screen,
            Audio = Audio,
            Assets = Assets,
            AssetRoot = AssetRoot,
            Input = Input,
            Links = Links,
            Clock = Clock,
            Data = Data,
            Log = Log,
            Scenes = Scenes,
            HttpOptions = HttpOptions,
            Seed = Seed,
            Version = Version,
            Values = Values ?? new KeyValueStore(Data, Log),
            Preferences = Preferences ?? new Preferences(Data, Log),
        };
    }
}
