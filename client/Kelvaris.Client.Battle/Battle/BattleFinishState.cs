namespace Kelvaris.Battle;

/// <summary>Where a server battle's finish stands; a practice battle stays at <see cref="None"/>.</summary>
public enum BattleFinishState
{
    None,

    /// <summary>The finish is on its way or waiting before its next attempt.</summary>
    Sending,

    /// <summary>The server's verdict arrived.</summary>
    Settled,

    /// <summary>Every attempt failed; the local result is what the player has.</summary>
    GaveUp,
}
