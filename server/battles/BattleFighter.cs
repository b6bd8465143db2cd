using Morvale.Data;

namespace Morvale.Server.Battles;

/// <summary>One participant of a battle: a player's account or a bot, with its unit.</summary>
internal sealed class BattleFighter
{
    /// <param name="mind">For a bot, makes its mind from the fighter; null for a player.</param>
    public BattleFighter(int index, User user, Unit unit, int side, Func<BattleFighter, BattleBot>? mind)
    {
        this.index = index;
        this.user = user;
        this.unit = unit;
        this.side = side;
        bot = mind?.Invoke(this);
        isBot = bot is not null;
    }

    /// <summary>Position in the battle list; the order of turns.</summary>
    public readonly int index;

    public readonly User user;
    public readonly Unit unit;
    public readonly bool isBot;

    /// <summary>Fighters of one side are never enemies: every player is a side, the bots share one.</summary>
    public readonly int side;

    /// <summary>A bot's mind; null for a player.</summary>
    public readonly BattleBot? bot;

    /// <summary>Unit ids this fighter's client shows (for a bot: the units it sees).</summary>
    public readonly HashSet<int> shown = [];

    /// <summary>Doors whose state this fighter's client holds open.</summary>
    public readonly HashSet<Vector2w> openDoorsShown = [];

    /// <summary>The batch being written for this player during an action.</summary>
    public readonly CmdWriter writer = new();

    /// <summary>The player left mid-battle: the unit stays and passes its turns, nothing more is sent.</summary>
    public bool IsGone { get; private set; }

    public int Kills { get; private set; }

    /// <summary>Damage dealt to enemies.</summary>
    public int DamageDealt { get; private set; }

    /// <summary>The unit changed since its last "unit" went out: the player gets the new one after the action.</summary>
    public bool IsUnitChanged { get; private set; }

    public int Id => unit.id;

    public Vector2w Pos => unit.pos!;

    public bool IsAlive => unit.health > 0;

    /// <summary>Still fighting for its side: alive and not forfeited.</summary>
    public bool IsInPlay => IsAlive && !IsGone;

    /// <summary>A connected player that gets the battle's messages.</summary>
    public bool IsReceiver => !isBot && !IsGone;

    public string Name => isBot ? unit.botName ?? "" : user.name ?? "";

    public void Forfeit() => IsGone = true;

    public void CountDamage(int dealt) => DamageDealt += dealt;

    public void CountKill() => Kills++;

    public void MarkUnitChanged() => IsUnitChanged = true;

    /// <summary>The player has the unit as it is now.</summary>
    public void UnitSent() => IsUnitChanged = false;
}
