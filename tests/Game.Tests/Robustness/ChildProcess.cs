using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Game.Tests.Robustness;

/// <summary>A program beside the tests run in its own process (dotnet X.dll), its output gathered line by line.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly List<(string Line, TaskCompletionSource Seen)> _awaited = [];
    private bool _disposed;

    private ChildProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Append(e.Data, stdout: true);
        process.ErrorDataReceived += (_, e) => Append(e.Data, stdout: false);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int ExitCode => _process.ExitCode;

    public int Id => _process.Id;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public string Output => string.Join('\n', Lines);

    public static ChildProcess Start(string dll, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return new ChildProcess(Process.Start(start)!);
    }

    /// <summary>The saver: it warms up in <paramref name="scratch"/>, then waits for <see cref="Go"/> to save into <paramref name="data"/>.</summary>
    public static ChildProcess Saver(string data, string scratch) => Start("Saver.dll", data, scratch);

    /// <summary>The game itself without a window, for a number of frames.</summary>
    public static ChildProcess Game(string data, int frames, string promoUrl) =>
        Start("NumberGarden.dll", "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--promo-url", promoUrl);

    /// <summary>Waits until the child prints exactly this line; false when it ends or the time runs out first.</summary>
    public async Task<bool> LineAsync(string line, TimeSpan limit)
    {
        TaskCompletionSource seen;
        lock (_lines)
        {
            if (_lines.Contains(line))
            {
                return true;
            }

            seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _awaited.Add((line, seen));
        }

        var first = await Task.WhenAny(seen.Task, _process.WaitForExitAsync(), Task.Delay(limit)).ConfigureAwait(false);
        return first == seen.Task;
    }

    /// <summary>Tells a warm saver to start writing generations from <paramref name="first"/> on.</summary>
    public void Go(int first)
    {
        _process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"go {first}"));
        _process.StandardInput.Flush();
    }

    /// <summary>SIGKILL on Unix: no handler, no flush, no finally runs in the child.</summary>
    public async Task KillAsync()
    {
        _process.Kill();
        await _process.WaitForExitAsync().ConfigureAwait(false);
    }

    public async Task<bool> ExitAsync(TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await _process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    private void Append(string? line, bool stdout)
    {
        if (line is null)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add(stdout ? line : "stderr: " + line);
            foreach (var awaited in _awaited.Where(a => a.Line == line))
            {
                awaited.Seen.TrySetResult();
            }
        }
    }
}
