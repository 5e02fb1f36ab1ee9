namespace Kelvaris.Net;

public sealed partial class ServerClient
{
    /// <summary>The outcome of one call.</summary>
    public sealed class Reply<T>
    {
        /// <summary>True only for a status from 200 to 299 whose text decoded.</summary>
        public bool Ok;

        /// <summary>The HTTP status; 0 when none arrived.</summary>
        public long Status;

        /// <summary>Null on success; else "HTTP {code}", "bad json: …" or the transport's error text.</summary>
        public string? Error;

        /// <summary>The decoded text; null when it was empty or did not decode.</summary>
        public T? Body;

        /// <summary>The response text as received, also for failure statuses; null when none arrived.</summary>
        public string? Raw;

        /// <summary>The connection failed, timed out or the received data was unusable.</summary>
        public bool IsNetworkError;
    }

    /// <summary>A refusal's text: the server's error code.</summary>
    public sealed class ErrorBody
    {
        public string? error;
    }
}
