namespace Morvale.Server.Lobby;

/// <summary>
/// Battle seats kept for players whose connection is gone: each for the rejoin grace, after which
/// the seat is a forfeit. The one countdown behind the single server's lobby and a cluster's
/// accounts and battles; its owner ticks it on its own clock and carries out the forfeits.
/// </summary>
internal sealed class SeatGrace
{
    private readonly Dictionary<uint, float> kept = new();
    private readonly Action<string> log;

    /// <param name="seconds">how long a seat is kept; 0 makes a drop a forfeit at once</param>
    public SeatGrace(float seconds, Action<string> log)
    {
        Seconds = seconds;
        this.log = log;
    }

    public float Seconds { get; }

    public bool IsKept(uint userId) => kept.ContainsKey(userId);

    /// <summary>
    /// Keeps <paramref name="userId"/>'s seat for <see cref="Seconds"/>, saying <paramref name="why"/>
    /// (what happened to the player, for the log); a seat kept already starts its grace again.
    /// False when there is no grace: the drop is a forfeit now.
    /// </summary>
    public bool Keep(uint userId, string why)
    {
        if (Seconds <= 0)
            return false;
        kept[userId] = Seconds;
        log($"User {userId} {why}; the seat is kept for {Seconds} s");
        return true;
    }

    /// <summary>The player is back, has left, or the battle has ended: the seat is no longer kept.</summary>
    public void Release(uint userId) => kept.Remove(userId);

    /// <summary>Seconds until the first kept seat runs out; null when none is kept.</summary>
    public float? SoonestEnd => kept.Count == 0 ? null : kept.Values.Min();

    /// <summary>Counts <paramref name="dt"/> seconds down; the players whose grace ran out, which are released.</summary>
    /// <remarks>Runs every step of every battle: with no seat kept it allocates nothing.</remarks>
    public IReadOnlyList<uint> Tick(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0 || kept.Count == 0)
            return [];
        var gone = new List<uint>();
        foreach (var (userId, left) in kept.ToList())
        {
            if (left > dt)
            {
                kept[userId] = left - dt;
                continue;
            }
            kept.Remove(userId);
            log($"User {userId} did not come back within {Seconds} s");
            gone.Add(userId);
        }
        return gone;
    }
}
