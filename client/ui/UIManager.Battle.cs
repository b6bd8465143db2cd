using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Data;

namespace Morvale.Client.UI;

// The battle panels draw the battle state: the turn sign, the clock, health and action points,
// the participants, the combat log and the seats of players who went away. They change when the
// state does, so they follow the playback rather than the messages' arrival.
public partial class UIManager
{
    /// <summary>The clock under this many seconds is amber, and under <see cref="ClockRedSeconds"/> red.</summary>
    public const float ClockAmberSeconds = 10f;

    public const float ClockRedSeconds = 5f;

    public static readonly Color ColorClockAmber = Color.FromBytes(240, 170, 40);
    public static readonly Color ColorClockRed = Color.FromBytes(255, 60, 50);

    /// <summary>The battle state the panels draw; the game manager's by default.</summary>
    public Func<BattleState?> battleSource = static () => GameManager.instance?.Battle;

    /// <summary>The combat log panel.</summary>
    public UICombatLog? combatLog;

    /// <summary>The panel that tells of players who left or lost the connection, and its text.</summary>
    public SceneObject? panelSeat;
    public UILabel? textSeat;

    private BattleState? observed;
    private Color? clockColor;
    private readonly HashSet<int> outIndices = new();

    /// <summary>The battle state the panels follow now.</summary>
    public BattleState? Observed => observed;

    // Follows the state the source gives; a new one is drawn whole.
    private void ObserveBattle()
    {
        var state = battleSource();
        if (ReferenceEquals(state, observed))
            return;
        if (observed != null)
            observed.Changed -= OnBattleChanged;
        observed = state;
        if (state == null)
            return;
        state.Changed += OnBattleChanged;
        // A battle already under way is drawn whole; an empty state leaves the panels as they are.
        if (state.MapSize == null && state.Player == null)
            return;
        OnBattleChanged(BattleChange.Reset);
        if (state.Player != null)
        {
            OnBattleChanged(BattleChange.Player);
            OnBattleChanged(BattleChange.Turn);
            OnBattleChanged(BattleChange.Clock);
        }
    }

    private void OnBattleChanged(BattleChange change)
    {
        var s = observed;
        if (s == null)
            return;
        switch (change)
        {
            case BattleChange.Reset:
                UpdateBattleList(s.Names.ToList(), s.OwnIndex);
                MarkBattleList(s);
                combatLog?.Show(s.Log);
                ShowSeats(s);
                break;
            case BattleChange.Player:
                if (s.Player is { } record)
                    UpdateUnit(Shown(record, s.PlayerHealth));
                MarkBattleList(s);
                break;
            case BattleChange.Turn:
                UpdateSignTurn(s.IsActiveTurn);
                MarkBattleList(s);
                break;
            case BattleChange.Clock:
                UpdateTime(s.ClockSeconds);
                break;
            case BattleChange.BattleList:
                UpdateBattleList(s.Names.ToList(), s.OwnIndex);
                MarkBattleList(s);
                break;
            case BattleChange.Units:
                MarkBattleList(s);
                break;
            case BattleChange.Log:
                combatLog?.Show(s.Log);
                break;
            case BattleChange.Seat:
                ShowSeats(s);
                break;
        }
    }

    // The record as shown: its health less the hits that landed since it came.
    private static Unit Shown(Unit record, int health) =>
        record.health == health ? record : new Unit { id = record.id, userId = record.userId, pos = record.pos, health = health, actionPoint = record.actionPoint, dead = record.dead };

    private void MarkBattleList(BattleState s)
    {
        if (battleList == null)
            return;
        outIndices.Clear();
        foreach (var u in s.Units.Values)
        {
            int i = u.isPlayer ? s.OwnIndex : s.IndexOf(u.id);
            if (u.isDead && i >= 0)
                outIndices.Add(i);
        }
        int acting = s.IsActiveTurn ? s.OwnIndex : s.ActingUnitId != 0 ? s.IndexOf(s.ActingUnitId) : -1;
        battleList.Mark(acting, outIndices);
    }

    private void ShowSeats(BattleState s)
    {
        if (panelSeat == null)
            return;
        bool any = s.Seats.Count > 0;
        if (textSeat != null)
            textSeat.Text = any ? string.Join(";  ", s.Seats.Select(n => n.Text)) : "";
        if (panelSeat.IsShown != any)
            panelSeat.SetShown(any);
    }

    // The clock's words and colour: amber when little is left, red when almost nothing.
    private void ColourClock()
    {
        if (textTime == null)
            return;
        clockColor ??= textTime.Color;
        textTime.Color = timeBattle < ClockRedSeconds ? ColorClockRed : timeBattle < ClockAmberSeconds ? ColorClockAmber : clockColor.Value;
    }

    /// <summary>What the result panel says of the players who went away during the battle, or "".</summary>
    public string SeatsAtResult()
    {
        var s = battleSource();
        if (s == null || s.Seats.Count == 0)
            return "";
        return string.Join("; ", s.Seats.Select(n => n.isLeft ? n.name + " left the battle" : n.name + " lost the connection"));
    }
}
