namespace Kelvaris.Server;

/// <summary>
/// The server's command line: "--urls" with one plain HTTP address on this machine (default
/// "http://127.0.0.1:5080") and "--data-dir" for the player files, each as "--name value" or "--name=value".
/// </summary>
public static class ServerCommandLine
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string UrlsOption = "--urls";
    public const string DataDirOption = "--data-dir";
    public const string DataDirVariable = "KELVARIS_SERVER_DATA_DIR";
    public const string FolderName = "kelvaris-server";

    public const string Usage =
        "usage: dotnet run --project server/Kelvaris.Server [--urls http://127.0.0.1:PORT] [--data-dir PATH]";

    /// <summary>
    /// The options of a run from the command line (player files on disk, log on the console); a wrong argument
    /// throws an <see cref="ArgumentException"/> saying why.
    /// </summary>
    public static GameServerOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        string? url = null, dataDir = null;
        for (var i = 0; i < args.Count; i++)
        {
            var (name, value) = Split(args, ref i);
            switch (name)
            {
                case UrlsOption:
                    url = value;
                    break;
                case DataDirOption:
                    dataDir = value;
                    break;
                default:
                    throw new ArgumentException($"Unknown argument '{args[i]}'.");
            }
        }

        return new GameServerOptions
        {
            Port = PortOf(url ?? DefaultUrl),
            DataFolder = string.IsNullOrEmpty(dataDir) ? DefaultDataFolder(environment) : dataDir,
            LogToConsole = true,
            StopsOnSignals = true,
        };
    }

    /// <summary>KELVARIS_SERVER_DATA_DIR, else $XDG_DATA_HOME/kelvaris-server, else ~/.local/share/kelvaris-server.</summary>
    public static string DefaultDataFolder(Func<string, string?> environment)
    {
        var configured = environment(DataDirVariable);
        if (!string.IsNullOrEmpty(configured))
            return configured;
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome))
            return Path.Combine(dataHome, FolderName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>The server listens on 127.0.0.1 only, so the one address it takes is plain HTTP to this machine.</summary>
    private static int PortOf(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || uri.Scheme != Uri.UriSchemeHttp
            || uri.Host is not ("127.0.0.1" or "localhost")
            || uri.AbsolutePath != "/"
            || uri.Query.Length > 0)
        {
            throw new ArgumentException($"'{url}' is not an address the server can listen on: it listens on http://127.0.0.1 only.");
        }

        return uri.Port;
    }

    private static (string Name, string Value) Split(IReadOnlyList<string> args, ref int i)
    {
        var arg = args[i];
        var equals = arg.IndexOf('=');
        if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            return (arg[..equals], arg[(equals + 1)..]);
        if (arg is UrlsOption or DataDirOption)
        {
            if (i + 1 >= args.Count)
                throw new ArgumentException($"'{arg}' needs a value.");
            return (arg, args[++i]);
        }

        return (arg, "");
    }
}
