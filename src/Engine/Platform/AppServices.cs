using System.Diagnostics;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Engine.Platform;

/// <summary>Hands a web address to whatever shows it.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address already checked to be absolute http or https; throws on failure.</summary>
    void Open(Uri address);
}

/// <summary>Opens addresses in the desktop's browser through xdg-open, as a single argument and never through a shell.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdg-open did not start.");
        // Drain its output so a chatty opener cannot block on a full pipe.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }
}

/// <summary>Keeps the addresses it is given instead of opening them: headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();
    public IReadOnlyList<string> Opened => _opened;
    public void Open(Uri address)
    {
        lock (_opened) _opened.Add(address.AbsoluteUri);
    }
}

/// <summary>Application-level services: opening links, quitting, the debug log.</summary>
public sealed class AppServices
{
    private readonly DebugLog _log;

    internal AppServices(DebugLog log, IUrlOpener opener)
    {
        _log = log;
        UrlOpener = opener;
    }

    public IUrlOpener UrlOpener { get; }
    public bool QuitRequested { get; private set; }

    /// <summary>Opens an http or https address. Anything else, or a failure to open, is logged and otherwise ignored.</summary>
    public bool OpenUrl(string? address)
    {
        if (!TryParseWebAddress(address, out var uri, out var reason))
        {
            _log.Warning($"Not opening the link \"{address}\": {reason}.");
            return false;
        }
        try
        {
            UrlOpener.Open(uri);
            return true;
        }
        catch (Exception ex)
        {
            _log.Warning($"The link {uri.AbsoluteUri} could not be opened: {ex.Message}");
            return false;
        }
    }

    public static bool TryParseWebAddress(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "it is empty";
            return false;
        }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute web address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https links are opened, not {parsed.Scheme}";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "it names no host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    public void Quit() => QuitRequested = true;
}
