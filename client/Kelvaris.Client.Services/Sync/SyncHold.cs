namespace Kelvaris.Net;

/// <summary>Why the sync service has stopped talking to the server, for the HUD and the login screen to show.</summary>
public enum SyncHold
{
    /// <summary>Nothing holds the sync back.</summary>
    None,

    /// <summary>The server speaks a newer state schema than this client: nothing is posted until the game is updated; the queue is kept.</summary>
    UpdateRequired,

    /// <summary>The server cannot read this device's account and refuses it: nothing is posted; the queue and the base are kept.</summary>
    AccountDamaged,
}
