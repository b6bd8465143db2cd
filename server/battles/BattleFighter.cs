using Morvale.Data;

namespace Morvale.Server.Battles;

/// <summary>One participant of a battle: a player's account or a bot, with its unit.</summary>
internal sealed class BattleFighter
{
    public BattleFighter(int index, User user, Unit unit, bool isBot, int side)
    {
        this.index = index;
        this.user = user;
        this.unit = unit;
        this.isBot = isBot;
        this.side = side;
    }

    /// <summary>Position in the battle list; the order of turns.</summary>
    public readonly int index;

    public readonly User user;
    public readonly Unit unit;
    public readonly bool isBot;

    /// <summary>Fighters of one side are never enemies: every player is a side, the bots share one.</summary>
    public readonly int side;

    /// <summary>The player left mid-battle: the unit stays and passes its turns, nothing more is sent.</summary>
    public bool isGone;

    public int kills;
    public int damageDealt;

    /// <summary>Unit ids this fighter's client shows (for a bot: the units it sees).</summary>
    public readonly HashSet<int> shown = [];

    /// <summary>Doors whose state this fighter's client holds open.</summary>
    public readonly HashSet<Vector2w> openDoorsShown = [];

    /// <summary>The batch being written for this player during an action.</summary>
    public readonly CmdWriter writer = new();

    /// <summary>The unit changed during the action: the player gets its new "unit" afterwards.</summary>
    public bool unitChanged;

    public BattleBot? bot;

    public int Id => unit.id;

    public Vector2w Pos => unit.pos!;

    public bool IsAlive => unit.health > 0;

    /// <summary>Still fighting for its side: alive and not forfeited.</summary>
    public bool IsInPlay => IsAlive && !isGone;

    /// <summary>A connected player that gets the battle's messages.</summary>
    public bool IsReceiver => !isBot && !isGone;

    public string Name => isBot ? unit.botName ?? "" : user.name ?? "";
}
