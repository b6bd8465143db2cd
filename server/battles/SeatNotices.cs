using Morvale.Data.Net;

namespace Morvale.Server.Battles;

/// <summary>
/// Tells everyone else in a battle of a player's seat ("seat"): its connection lost and the
/// seconds it is kept, the player back, the seat given up. Each is told once; the clients count
/// the seconds down themselves.
/// </summary>
internal sealed class SeatNotices
{
    private const string Left = MsgServerSeat.StateLeft;
    private const string Lost = MsgServerSeat.StateLost;
    private const string Back = MsgServerSeat.StateBack;

    private readonly BattleCore core;

    // Fighter indexes of players whose connection is gone while their seat is kept.
    private readonly HashSet<int> away = [];

    public SeatNotices(BattleCore core)
    {
        this.core = core;
    }

    /// <summary>The player's connection is gone; the seat is kept for <paramref name="seconds"/>.</summary>
    public void ConnectionLost(BattleFighter f, float seconds)
    {
        away.Add(f.index);
        int whole = (int)MathF.Ceiling(Math.Max(0, seconds));
        core.Log("unit " + f.Id + " (" + f.Name + ") lost its connection; the seat is kept for " + whole + " s");
        Tell(f, Lost, whole);
    }

    /// <summary>The player is on a new connection: news only after a lost one, not when another device took the seat over.</summary>
    public void Returned(BattleFighter f)
    {
        if (away.Remove(f.index))
        {
            Tell(f, Back, 0);
        }
    }

    /// <summary>The seat is given up: the player left, or did not come back in time.</summary>
    public void GivenUp(BattleFighter f)
    {
        away.Remove(f.index);
        Tell(f, Left, 0);
    }

    private void Tell(BattleFighter f, string state, int seconds)
    {
        var body = new MsgServerSeat { name = f.Name, state = state, seconds = seconds };
        foreach (var other in core.Fighters)
        {
            if (other != f)
            {
                core.Send(other, MsgType.Seat, body);
            }
        }
    }
}
