using System.Diagnostics;

namespace Platform.Services;

/// <summary>Opens an address with the system's default handler (browser, store, mail app).</summary>
public interface ILinkOpener
{
    /// <summary>True when the address was handed to the system; false when refused or failed.</summary>
    bool Open(string url);

    /// <summary>
    /// An address the system took but then found nothing to open with (no browser, no mail
    /// app), once each; false when there is none. Safe to ask from the main thread every frame.
    /// </summary>
    bool TryTakeFailure(out string url)
    {
        url = string.Empty;
        return false;
    }
}

/// <summary>Which addresses may leave the game: http, https and mailto, well formed, nothing else.</summary>
public static class LinkPolicy
{
    public static bool IsAllowed(string? url, out string reason)
    {
        reason = string.Empty;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }

        if (url.Length > Net.WebAddress.MaxLength)
        {
            reason = $"the address is too long ({url.Length} characters; at most {Net.WebAddress.MaxLength})";
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsControl(c) || c == ' ')
            {
                reason = "the address holds spaces or control characters";
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "the address is not absolute";
            return false;
        }

        switch (uri.Scheme)
        {
            case "http" or "https":
                return Net.WebAddress.TryParse(url, out _, out reason);
            case "mailto":
                return true;
            default:
                reason = $"the scheme \"{uri.Scheme}\" is not allowed";
                return false;
        }
    }
}

/// <summary>
/// Starts the system's opener directly with the address as one argument: no shell ever sees it.
/// </summary>
public sealed class SystemLinkOpener(Log log) : ILinkOpener
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _failures = new();

    public bool TryTakeFailure(out string url) => _failures.TryDequeue(out url!);

    public bool Open(string url)
    {
        if (!LinkPolicy.IsAllowed(url, out var reason))
        {
            log.Warning($"Refused to open {LogText.Quote(url)}: {reason}.");
            return false;
        }

        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            start.FileName = "open";
        }
        else
        {
            start.FileName = "xdg-open";
        }

        start.ArgumentList.Add(url);
        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            // The opener answers later: xdg-open, for one, exits with 3 or 4 when nothing handles the address.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0)
                {
                    log.Warning($"Nothing could open {url}: the system's opener gave up with code {process.ExitCode}.");
                    _failures.Enqueue(url);
                }

                process.Dispose();
            };
            log.Info($"Opened {url}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Cannot open {url}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Records addresses instead of opening them, for tests; applies the same policy.</summary>
public sealed class RecordingLinkOpener(Log? log = null) : ILinkOpener
{
    private readonly List<string> _opened = [];
    private readonly List<string> _refused = [];
    private readonly Queue<string> _failures = new();

    public IReadOnlyList<string> Opened => _opened;

    public IReadOnlyList<string> Refused => _refused;

    /// <summary>Plays a machine with no browser or mail app: every address is taken, then reported as failed.</summary>
    public bool NoHandler { get; set; }

    public bool TryTakeFailure(out string url) => _failures.TryDequeue(out url!);

    public bool Open(string url)
    {
        if (!LinkPolicy.IsAllowed(url, out var reason))
        {
            _refused.Add(url);
            log?.Warning($"Refused to open {LogText.Quote(url)}: {reason}.");
            return false;
        }

        _opened.Add(url);
        log?.Info($"Opened {url}");
        if (NoHandler)
        {
            _failures.Enqueue(url);
        }

        return true;
    }
}
