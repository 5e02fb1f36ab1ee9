namespace Kelvaris.Engine.Http;

/// <summary>Why an exchange gave no usable reply. An HTTP error status is not a failure: it is a reply.</summary>
public enum HttpFailure
{
    /// <summary>The exchange completed; the reply carries a status and its text.</summary>
    None,

    /// <summary>No reply: the address was refused or unreachable, the connection dropped before a status, or the time-out passed.</summary>
    Connection,

    /// <summary>A status arrived but the body could not be received or read whole.</summary>
    Data,
}
