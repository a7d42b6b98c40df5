using Platform.Audio;
using Platform.Input;
using Platform.Net;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Services;
using Platform.Storage;

namespace Platform;

/// <summary>Everything a backend and the command line hand to a new <see cref="World"/>.</summary>
public sealed record WorldServices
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

    /// <summary>The typed store; null keeps it in the data directory.</summary>
    public KeyValueStore? Values { get; init; }

    /// <summary>The string preferences; null keeps them in the data directory.</summary>
    public Preferences? Preferences { get; init; }

    public HttpOptions HttpOptions { get; init; } = new();

    public int Seed { get; init; }

    public string Version { get; init; } = AppInfo.Version;
}
