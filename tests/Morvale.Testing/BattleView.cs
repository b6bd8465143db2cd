using System.Globalization;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Testing;

/// <summary>
/// What one player has been told of a battle, read from the envelopes sent to it, in order: the
/// map, its own unit, whose turn it is, the units and open doors it is shown, the result. Tests
/// assert on this instead of on the server's state, so they check what a client would show.
/// </summary>
public sealed class BattleView
{
    private readonly Dictionary<int, Vector2w> units = [];
    private readonly HashSet<Vector2w> openDoors = [];
    private readonly List<string> cmds = [];

    /// <summary>The last "map".</summary>
    public MsgServerMap? Map { get; private set; }

    /// <summary>The player's own unit as its last "unit" record has it.</summary>
    public Unit? Unit { get; private set; }

    /// <summary>The last "turn_active".</summary>
    public bool IsMyTurn { get; private set; }

    /// <summary>How many turns the player has seen open: one "turn_active" each.</summary>
    public int TurnsSeen { get; private set; }

    /// <summary>The player's own place in the last "battle_list".</summary>
    public int Index { get; private set; } = -1;

    /// <summary>The participants' names in the last "battle_list".</summary>
    public IReadOnlyList<string> Names { get; private set; } = [];

    /// <summary>The "battle_result", once it came.</summary>
    public MsgServerBattleResult? Result { get; private set; }

    /// <summary>True once "exit_battle" came.</summary>
    public bool IsExited { get; private set; }

    /// <summary>Every battle command received, one line each: kind, then key=value pairs.</summary>
    public IReadOnlyList<string> Cmds => cmds;

    /// <summary>The units on the player's screen, its own among them, each on the cell last shown.</summary>
    public IReadOnlyDictionary<int, Vector2w> Units => units;

    /// <summary>The doors the player's screen shows open.</summary>
    public IReadOnlySet<Vector2w> OpenDoors => openDoors;

    /// <summary>Ids of the other units on the player's screen, in order.</summary>
    public IReadOnlyList<int> Others => units.Keys.Where(id => id != Unit?.id).Order().ToList();

    /// <summary>The cell a shown unit stands on, or null when the player does not see it.</summary>
    public Vector2w? PosOf(int unitId) => units.TryGetValue(unitId, out var pos) ? pos : null;

    /// <summary>The view of the player <paramref name="userId"/> after the envelopes <paramref name="sent"/>, in order.</summary>
    public static BattleView Of(IEnumerable<MsgServer> sent, uint userId)
    {
        var view = new BattleView();
        foreach (var msg in sent.Where(m => m.userId == userId))
        {
            view.Read(msg);
        }
        return view;
    }

    /// <summary>Whether the player's unit could step onto <paramref name="pos"/> of <paramref name="map"/>, the player's own copy, as far as the player is shown.</summary>
    public bool CanStepOn(Map map, Vector2w pos) =>
        map.IsMap(pos) && (map.IsMoveBlock(pos, false) || openDoors.Contains(pos)) && !units.ContainsValue(pos);

    /// <summary>Reads one envelope sent to this player.</summary>
    public void Read(MsgServer msg)
    {
        switch (msg.type)
        {
            case MsgType.Map:
                // A new battle, or the same one rebuilt after a rejoin: the screen starts over.
                Map = msg.GetBody<MsgServerMap>();
                units.Clear();
                openDoors.Clear();
                Result = null;
                IsExited = false;
                break;
            case MsgType.Unit:
                Unit = msg.GetBody<Unit>();
                break;
            case MsgType.TurnActive:
                IsMyTurn = msg.GetBody<MsgServerBool>()!.val;
                TurnsSeen++;
                break;
            case MsgType.BattleResult:
                Result = msg.GetBody<MsgServerBattleResult>();
                IsMyTurn = false;
                break;
            case MsgType.ExitBattle:
                IsExited = true;
                break;
            case MsgType.Cmd:
                foreach (var item in msg.GetBody<MsgServerGameCmd>()!.Cmd!.items!)
                {
                    Apply(item);
                }
                break;
        }
    }

    private void Apply(GameCmdItem item)
    {
        var values = item.val!;
        cmds.Add(item.cmd + string.Concat(values.Select(v => " " + v.t + "=" + v.v)));
        string? Value(string key) => values.FirstOrDefault(v => v.t == key)?.v;
        switch (item.cmd)
        {
            case GameCmdKind.BattleList:
                Index = Int(Value(GameCmdKey.Index));
                Names = values.Where(v => v.t == GameCmdKey.Name).Select(v => v.v ?? "").ToList();
                break;
            case GameCmdKind.UnitVisible:
                units[Int(Value(GameCmdKey.Id))] = Pos(Value(GameCmdKey.Pos));
                break;
            case GameCmdKind.UnitHide:
                units.Remove(Int(Value(GameCmdKey.Id)));
                break;
            case GameCmdKind.UnitMove:
                int id = Int(Value(GameCmdKey.Id));
                foreach (var step in values.Where(v => v.t is GameCmdKey.Visible or GameCmdKey.Move or GameCmdKey.Hide))
                {
                    if (step.t == GameCmdKey.Hide)
                    {
                        units.Remove(id);
                    }
                    else
                    {
                        units[id] = Pos(step.v);
                    }
                }
                break;
            case GameCmdKind.Switch:
                var door = Pos(Value(GameCmdKey.Pos));
                if (Value(GameCmdKey.Visible) == "1")
                {
                    openDoors.Add(door);
                }
                else
                {
                    openDoors.Remove(door);
                }
                break;
            case GameCmdKind.OpenDoors:
                foreach (var d in values.Where(v => v.t == GameCmdKey.Door))
                {
                    openDoors.Add(Pos(d.v));
                }
                break;
        }
    }

    private static int Int(string? text) => int.Parse(text!, CultureInfo.InvariantCulture);

    private static Vector2w Pos(string? text)
    {
        var parts = text!.Split(',');
        return new Vector2w(Int(parts[0]), Int(parts[1]));
    }
}
