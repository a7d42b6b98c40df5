using System.Diagnostics;

namespace Platform.Services;

/// <summary>Opens an address with the system's default handler (browser, store, mail app).</summary>
public interface ILinkOpener
{
    /// <summary>True when the address was handed to the system; false when refused or failed.</summary>
    bool Open(string url);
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
            // A right-to-left override shows an address other than the one that opens.
            if (char.IsControl(c) || c == ' ' || LogText.IsDirectional(c))
            {
                reason = "the address holds spaces, control characters or direction marks";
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
            using var process = Process.Start(start);
            log.Info($"Opened {LogText.Escape(url, 300)}");
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Cannot open {LogText.Escape(url, 300)}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Records addresses instead of opening them, for tests; applies the same policy.</summary>
public sealed class RecordingLinkOpener(Log? log = null) : ILinkOpener
{
    private readonly List<string> _opened = [];
    private readonly List<string> _refused = [];

    public IReadOnlyList<string> Opened => _opened;

    public IReadOnlyList<string> Refused => _refused;

    public bool Open(string url)
    {
        if (!LinkPolicy.IsAllowed(url, out var reason))
        {
            _refused.Add(url);
            log?.Warning($"Refused to open {LogText.Quote(url)}: {reason}.");
            return false;
        }

        _opened.Add(url);
        log?.Info($"Opened {LogText.Escape(url, 300)}");
        return true;
    }
}
