namespace Morvale.Server.Battles;

/// <summary>
/// Gives the bots' actions their screen time. A bot acts, then the battle holds until every
/// player who was shown something has seen it played, and a moment more; a bot in a player's
/// sight also thinks a moment before its first action, so "Enemy turn" is seen before anything
/// happens, and a bot seen at all is seen that long. The next unit's turn, and its clock, open
/// only when the hold is over. A bot that nobody sees holds nothing, so it costs a battle no
/// time. Players pace their own actions.
/// </summary>
internal sealed class BotPacing
{
    /// <summary>
    /// Before the first action of a bot in a player's sight: half a second for "Enemy turn" to be
    /// read, and a tenth more because a turn handed on between two ticks counts from the last one.
    /// </summary>
    public const float ThinkSeconds = 0.6f;

    /// <summary>After each action a player was shown, once it has played: time to take it in.</summary>
    public const float PauseSeconds = 0.25f;

    /// <summary>
    /// However much a bot does, its turn holds the battle this long at most: three long shots
    /// and a walk fit in it, and a player waits no more than a few seconds for any one bot.
    /// </summary>
    public const float MaxTurnSeconds = 6f;

    private readonly PlaybackClock clock;
    private double holdUntil;
    private double turnStart;
    private double turnEnd;

    public BotPacing(PlaybackClock clock)
    {
        this.clock = clock;
    }

    /// <summary>When the battle goes on; at or before <see cref="PlaybackClock.Now"/> when it is not held.</summary>
    public double HoldUntil => holdUntil;

    /// <summary>Actions the bot has played this turn.</summary>
    public int Actions { get; private set; }

    /// <summary>A bot's turn opens; <paramref name="isSeen"/> when a player's client shows the bot.</summary>
    public void TurnOpens(bool isSeen)
    {
        Actions = 0;
        turnStart = clock.Now;
        turnEnd = clock.Now + MaxTurnSeconds;
        if (isSeen)
        {
            Hold(clock.Now + ThinkSeconds);
        }
    }

    /// <summary>The bot is about to act: from here on what goes out is its action's.</summary>
    public void Acting() => clock.Mark();

    /// <summary>The bot acted and what it caused went out.</summary>
    public void Acted()
    {
        Actions++;
        if (clock.SentSinceMark)
        {
            // A bot that only comes into sight as its turn ends is still seen for a moment.
            Hold(Math.Max(clock.AllDoneAt + PauseSeconds, turnStart + ThinkSeconds));
        }
    }

    private void Hold(double until) => holdUntil = Math.Max(holdUntil, Math.Min(until, turnEnd));
}
