using System.Text.Json;

namespace Kelvaris.Server.Faults;

/// <summary>Which of the two timing headers a reply carries, and how they are written.</summary>
public enum TimingHeaders
{
    /// <summary>"X-Server-Received" and "X-Server-Sent" as UTC text ending in "Z".</summary>
    Both,

    /// <summary>Neither header.</summary>
    None,

    /// <summary>Only "X-Server-Received".</summary>
    ReceivedOnly,

    /// <summary>Both, written without a time-zone designator.</summary>
    WithoutZone,
}

/// <summary>
/// A fault injected into the calls of one endpoint. A status or a body replaces the endpoint's own answer;
/// otherwise the endpoint answers as usual with the delay, the timing headers and the skew applied.
/// </summary>
public sealed class Fault
{
    /// <summary>The status sent instead of the endpoint's answer (200 when only a body is given).</summary>
    public int? Status { get; init; }

    /// <summary>The text sent instead of the endpoint's answer (nothing when only a status is given).</summary>
    public string? Body { get; init; }

    public string ContentType { get; init; } = "application/json; charset=utf-8";

    /// <summary>The connection is closed without a reply.</summary>
    public bool Drop { get; init; }

    /// <summary>The request is held this long before the server takes it in, as a slow network would.</summary>
    public TimeSpan Delay { get; init; }

    public TimingHeaders Timing { get; init; } = TimingHeaders.Both;

    /// <summary>Added to both timing headers, as if the server's clock were off by this much.</summary>
    public TimeSpan ClockSkew { get; init; }

    internal bool ReplacesAnswer => Status is not null || Body is not null;

    /// <summary>A plain error status with the server's error body.</summary>
    public static Fault StatusCode(int status, string error) =>
        new() { Status = status, Body = JsonSerializer.Serialize(new { error }) };
}
