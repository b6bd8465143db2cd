namespace Morvale.Data.Net;

/// <summary>
/// Body of "seat": another player's seat in the battle changed. Sent to everyone else in the
/// battle; a client that does not know the type logs it and goes on.
/// </summary>
public class MsgServerSeat
{
    /// <summary>The player's display name.</summary>
    public string? name;

    /// <summary>"left": gone for good (a forfeit); "lost": the connection dropped and the seat is kept;
    /// "back": the player came back to the kept seat.</summary>
    public string? state;

    /// <summary>The values of <see cref="state"/>, named once for both sides.</summary>
    public const string StateLeft = "left", StateLost = "lost", StateBack = "back";

    /// <summary>With "lost": whole seconds the seat is still kept; otherwise 0.</summary>
    public int seconds;
}
