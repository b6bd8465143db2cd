namespace Morvale.Data.Replay;

/// <summary>How a recorded battle ended for its player; stored as its number.</summary>
public enum ReplayResult
{
    /// <summary>The battle ended without a result for the player (it failed, or the server stopped).</summary>
    none = 0,

    /// <summary>The player won.</summary>
    win = 1,

    /// <summary>The player lost.</summary>
    loss = 2,

    /// <summary>The player left before the end.</summary>
    left = 3,
}
