using System.Buffers.Binary;
using System.Diagnostics;

namespace Game.Tests.Support;

/// <summary>Records the monitor of the "game" sink, as a listener would hear it.</summary>
public sealed class SoundRecorder : IDisposable
{
    private readonly Process _parec;
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"ng-rec-{Guid.NewGuid():N}.wav");
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public SoundRecorder()
    {
        var start = new ProcessStartInfo("parec") { UseShellExecute = false };
        foreach (var argument in new[] { "-d", "game.monitor", "--file-format=wav", "--rate=44100", "--channels=1", "--format=s16le", _file })
        {
            start.ArgumentList.Add(argument);
        }

        _parec = Process.Start(start)!;
    }

    /// <summary>How many seconds of sound have reached the file so far: where "now" falls in the recording.</summary>
    public double Recorded
    {
        get
        {
            var length = File.Exists(_file) ? new FileInfo(_file).Length : 0;
            return Math.Max(0, length - 44) / 88200.0;
        }
    }

    /// <summary>Waits until the recorder is really taking sound in.</summary>
    public void WaitUntilRecording()
    {
        while (Recorded < 0.2 && _clock.ElapsedMilliseconds < 10_000)
        {
            Thread.Sleep(20);
        }
    }

    /// <summary>Stops and returns the loudness (RMS, 0 to 1) of every 50 ms window.</summary>
    public double[] Stop()
    {
        RealDesktop.Run("kill", $"-INT {_parec.Id}");
        _parec.WaitForExit(5000);
        var bytes = File.ReadAllBytes(_file);
        var data = DataChunk(bytes);
        const int window = 44100 / 20;
        var windows = new double[(data.Length / 2) / window];
        for (var w = 0; w < windows.Length; w++)
        {
            double sum = 0;
            for (var i = 0; i < window; i++)
            {
                var sample = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(((w * window) + i) * 2, 2)) / 32768.0;
                sum += sample * sample;
            }

            windows[w] = Math.Sqrt(sum / window);
        }

        return windows;
    }

    public void Dispose()
    {
        if (!_parec.HasExited)
        {
            _parec.Kill();
        }

        _parec.Dispose();
        File.Delete(_file);
    }

    private static ReadOnlySpan<byte> DataChunk(byte[] file)
    {
        // The length fields of a recording cut short are unreliable: take everything after "data".
        var span = file.AsSpan();
        var at = span.IndexOf("data"u8);
        return at < 0 ? [] : span[(at + 8)..];
    }
}
