using System.Diagnostics.CodeAnalysis;
using Kelvaris.Engine.Logging;

namespace Kelvaris.Engine.Device;

/// <summary>
/// Opens web pages in the user's browser. Only absolute http and https addresses are opened; the address goes to
/// the platform's opener as one argument, started without a shell, so no address can run a command.
/// </summary>
public sealed class Browser
{
    private readonly IProcessStarter _starter;
    private readonly OsPlatform _platform;
    private readonly Logger _logger;

    internal Browser(IProcessStarter starter, OsPlatform platform, Logger logger)
    {
        _starter = starter;
        _platform = platform;
        _logger = logger;
    }

    /// <summary>The program that opens an address on this platform.</summary>
    public string Opener => _platform switch
    {
        OsPlatform.Windows => "explorer.exe",
        OsPlatform.MacOS => "open",
        _ => "xdg-open",
    };

    /// <summary>Opens the address; false (with a warning) when it is refused or the opener cannot be started.</summary>
    public bool Open(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            _logger.Warning($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }

        try
        {
            _starter.Start(Opener, uri.AbsoluteUri);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _logger.Warning($"Could not open '{uri.AbsoluteUri}': {ex.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || url != url.Trim())
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}
