namespace Morvale.Server.Battles;

/// <summary>
/// The battle's clock, and on it when each player's client will have played everything it was
/// sent. A client plays its batches one after another, so a batch that comes while another still
/// plays starts when that one ends.
/// </summary>
internal sealed class PlaybackClock
{
    // By fighter index: the time at which that player's client is done playing.
    private readonly Dictionary<int, double> doneAt = [];

    /// <summary>Seconds of battle so far, as the ticks have brought them.</summary>
    public double Now { get; private set; }

    /// <summary>True when a batch went out since <see cref="Mark"/>.</summary>
    public bool SentSinceMark { get; private set; }

    /// <summary>Moves the clock on to <paramref name="time"/>; it never goes back.</summary>
    public void RunTo(double time) => Now = Math.Max(Now, time);

    /// <summary>A batch that takes <paramref name="seconds"/> to play went to <paramref name="to"/>.</summary>
    public void Sent(BattleFighter to, float seconds)
    {
        doneAt[to.index] = Math.Max(Now, DoneAt(to)) + seconds;
        SentSinceMark = true;
    }

    /// <summary>When the player's client has played all it was sent; in the past when it has.</summary>
    public double DoneAt(BattleFighter f) => doneAt.GetValueOrDefault(f.index);

    /// <summary>When every player's client has played all it was sent.</summary>
    public double AllDoneAt => doneAt.Count == 0 ? 0 : doneAt.Values.Max();

    /// <summary>The player is on a new connection: its client starts from an empty queue.</summary>
    public void Restart(BattleFighter f) => doneAt[f.index] = Now;

    /// <summary>Starts watching for batches, see <see cref="SentSinceMark"/>.</summary>
    public void Mark() => SentSinceMark = false;
}
