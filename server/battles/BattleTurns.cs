using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Battles;

/// <summary>Whose turn it is: turns go round the living units in battle-list order, each on a clock.</summary>
internal sealed class BattleTurns
{
    private readonly BattleCore core;
    private int activeIndex = -1;

    public BattleTurns(BattleCore core)
    {
        this.core = core;
    }

    /// <summary>The fighter whose turn it is; none before the first turn.</summary>
    public BattleFighter? Active => activeIndex < 0 ? null : core.Fighters[activeIndex];

    /// <summary>Seconds the active turn has run.</summary>
    public float TurnTime { get; private set; }

    /// <summary>The round under way, from 1: it goes up each time the turn order starts over.</summary>
    public int Round { get; private set; }

    /// <summary>Whole seconds left of the active turn, rounded up: what the battle clock shows.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(Math.Max(0, GameConst.timeTurn - TurnTime));

    public bool IsActive(BattleFighter f) => activeIndex == f.index;

    /// <summary>Opens the turn of the fighter at <paramref name="index"/>.</summary>
    public void Begin(int index)
    {
        if (index <= activeIndex || Round == 0)
        {
            Round++;
        }
        activeIndex = index;
        TurnTime = 0;
        var f = core.Fighters[index];
        f.unit.Restore();
        f.UnitSent();
        // The unit goes first: the client draws the turn's reach from the unit it holds.
        core.Send(f, MsgType.Unit, f.unit);
        foreach (var other in core.Fighters)
        {
            core.Send(other, MsgType.TurnActive, new MsgServerBool { val = other == f });
        }
        core.SendAll(MsgType.TimeBattle, new MsgServerInt { val = (int)GameConst.timeTurn });
    }

    /// <summary>Hands the turn to the next living unit after the active one.</summary>
    public void Next()
    {
        int count = core.Fighters.Count;
        for (int step = 1; step <= count; step++)
        {
            int index = (activeIndex + step) % count;
            if (core.Fighters[index].IsAlive)
            {
                Begin(index);
                return;
            }
        }
    }

    /// <summary>Runs the clock; true when the active turn has used up its time.</summary>
    public bool Run(float dt)
    {
        TurnTime += dt;
        return TurnTime >= GameConst.timeTurn;
    }
}
