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
        With(RaylibWindow.Open(log, title, width, height, iconFile, noDisplay, sound ? BeginOpeningSound : null), log, gameTime, sound);

    /// <summary>
    /// Starts opening the sound device on a thread of its own; pass it to
    /// <see cref="RaylibWindow.Open"/>, which calls it just before the window opens, so the two
    /// open side by side. <see cref="With"/> takes the device over.
    /// </summary>
    public static void BeginOpeningSound() => SoundDeviceThread.Raylib.BeginOpen();

    /// <summary>Completes a window opened on its own (the window first, for a quick start) with the sound device.</summary>
    public static RaylibBackend With(RaylibWindow window, Log log, Func<double> gameTime, bool sound)
    {
        IAudioDevice audio = new SilentAudioDevice(gameTime);
        if (window.IsOpen && sound)
        {
            var device = new RaylibAudioDevice(log, SoundDeviceThread.Raylib.Open());
            if (device.IsAvailable)
            {
                audio = device;
            }
        }
        else if (SoundDeviceThread.Raylib.IsOpening)
        {
            // Begun for a window that did not open: closed again, not left behind.
            if (SoundDeviceThread.Raylib.Open())
            {
                SoundDeviceThread.Raylib.BeginClose();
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
