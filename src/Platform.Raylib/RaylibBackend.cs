using Platform.Audio;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>The pieces of the real-window backend, made together because they share the window.</summary>
public sealed class RaylibBackend : IDisposable
{
    private RaylibBackend(RaylibWindow window, IAudioDevice audio)
    {
        Window = window;
        Audio = audio;
    }

    public RaylibWindow Window { get; }

    public IScreen Screen => Window;

    public IAudioDevice Audio { get; }

    public IAssetLoader Assets { get; } = new RaylibAssets();

    public Input.IInputDevice Input => Window.Input;

    /// <summary>
    /// Opens the window and, when <paramref name="sound"/> asks for it, the sound device; a missing
    /// sound device gives silence, not an error.
    /// </summary>
    public static RaylibBackend Open(Log log, string title, int width, int height, string? iconFile, Func<double> gameTime, bool sound, Func<int>? noDisplay = null) =>
        With(RaylibWindow.Open(log, title, width, height, iconFile, noDisplay), log, gameTime, sound);

    /// <summary>Completes a window opened on its own (the window first, for a quick start) with the sound device.</summary>
    public static RaylibBackend With(RaylibWindow window, Log log, Func<double> gameTime, bool sound)
    {
        IAudioDevice audio = new SilentAudioDevice(gameTime);
        if (window.IsOpen && sound)
        {
            var device = new RaylibAudioDevice(log);
            if (device.IsAvailable)
            {
                audio = device;
            }
        }

        return new RaylibBackend(window, audio);
    }

    public void Dispose()
    {
        Audio.Dispose();
        Window.Dispose();
    }
}
