using System.Collections;

namespace Kelvaris.Net;

/// <summary>
/// The one renewal of the device's sign-in that every server client of the player shares: a client whose token the
/// server no longer takes asks it to sign in again, and every client then uses the token it stands for.
/// </summary>
public interface ISignInRenewal
{
    /// <summary>The token of the current sign-in; empty while signed out.</summary>
    string Token { get; }

    /// <summary>
    /// Signs in again unless the sign-in was renewed since the stale token was handed out; a renewal already running
    /// is waited for rather than started twice. Ends once <see cref="Token"/> holds the outcome.
    /// </summary>
    IEnumerator Renew(string staleToken);
}
