using System.Runtime.CompilerServices;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Net;

/// <summary>
/// Where the game server is: the address the launcher gave the current engine runtime (<see cref="Use"/>: the server
/// it started, or the one the player named), else the "--server" option (as "--server URL" or "--server=URL"), else
/// the KELVARIS_SERVER variable, else the local server. Plain HTTP is only taken for this machine, since the calls
/// carry the player's token.
/// </summary>
public static class ServerConfig
{
    /// <summary>The loopback server that "dotnet run --project server/Kelvaris.Server" starts.</summary>
    public const string LocalUrl = "http://127.0.0.1:5080";

    public const string CommandLineOption = "--server";
    public const string EnvironmentVariable = "KELVARIS_SERVER";

    // The address belongs to the runtime it was given to: the game has one, and tests side by side each have their own.
    private static readonly ConditionalWeakTable<EngineRuntime, string> Given = new();

    /// <summary>The configured address of this run: the current runtime's given one, else the command line's or the environment's.</summary>
    public static string BaseUrl =>
        EngineRuntime.Current is { } runtime && Given.TryGetValue(runtime, out var url)
            ? url
            : Locate(Environment.GetCommandLineArgs().Skip(1).ToArray(), Environment.GetEnvironmentVariable);

    /// <summary>
    /// Makes the address the runtime's server for every client that the runtime's scenes build; checked as
    /// <see cref="Locate"/> checks a named one.
    /// </summary>
    public static void Use(EngineRuntime runtime, string url)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(url);
        Given.AddOrUpdate(runtime, Named([CommandLineOption, url], _ => null) ?? url);
    }

    /// <summary>
    /// The address the arguments and the environment give, or <see cref="LocalUrl"/>. An address that is not
    /// absolute HTTPS, or plain HTTP to a loopback host, is a configuration error.
    /// </summary>
    public static string Locate(IReadOnlyList<string> args, Func<string, string?> environment) =>
        Named(args, environment) ?? LocalUrl;

    /// <summary>
    /// The address the arguments or the environment name, checked as <see cref="Locate"/> checks it; null when neither
    /// names one.
    /// </summary>
    public static string? Named(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        var url = FromArgs(args);
        if (string.IsNullOrEmpty(url))
            url = environment(EnvironmentVariable);
        if (string.IsNullOrEmpty(url))
            return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new InvalidOperationException($"The server address '{url}' is not an absolute http or https address.");
        if (!MayCarryToken(uri))
            throw new InvalidOperationException($"The server address '{url}' uses plain HTTP to another machine: use https, or http only to this machine.");
        return url;
    }

    /// <summary>Whether a bearer token may be sent to the address: over HTTPS, or over plain HTTP to a loopback host.</summary>
    public static bool MayCarryToken(Uri address) =>
        address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback);

    private static string? FromArgs(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == CommandLineOption && i + 1 < args.Count)
                return args[i + 1];
            if (args[i].StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
                return args[i][(CommandLineOption.Length + 1)..];
        }

        return null;
    }
}
