

namespace Kelvaris.Net;

// The stand-in game played while the base of the player last played here cannot be read.
public sealed partial class SyncService
{
    private void StartStandIn()
    {
        _standIn = true;
        Runtime.Logger.Warning("No readable base of the player last played here: a stand-in game is played until the server's state arrives; nothing played on it is sent");
        Status("offline: stand-in game");
    }

    /// <summary>The real base arrived: the stand-in is gone, and each command played on it is reported as never sent.</summary>
    private void EndStandIn()
    {
        _standIn = false;
        var played = _standInCommands.ToArray();
        _standInCommands.Clear();
        Runtime.Logger.Warning($"Stand-in game replaced by the server's state: {played.Length} command(s) played on it were not sent");
        foreach (var command in played)
            Reject(command, StandInError);
    }
}
