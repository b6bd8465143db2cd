using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>
/// The battle command queue: turns each "cmd" batch into commands and plays the head of the
/// queue once per frame, across batches in arrival order. Moves and shots hold the queue until
/// their animation completes. When the last command finishes, the owner is told.
/// </summary>
public sealed class CmdManager
{
    private readonly Queue<CmdBase> items = new();
    private readonly Action? endActions;

    /// <param name="endActions">called in the frame the queue runs empty</param>
    public CmdManager(Action? endActions = null) => this.endActions = endActions;

    /// <summary>Commands waiting or playing.</summary>
    public int Count => items.Count;

    /// <summary>The queue in playing order, the head first (for inspection).</summary>
    public IEnumerable<CmdBase> Queued => items;

    /// <summary>Empties the queue without playing it (nothing in the game does; measurements start each round afresh).</summary>
    public void Clear() => items.Clear();

    /// <summary>
    /// Queues a batch behind everything already queued. Unknown kinds are skipped. A value that
    /// cannot be read drops that command and the rest of its batch with a log line; the commands
    /// before it stay queued.
    /// </summary>
    public void AddCmd(GameCmd cmd)
    {
        var list = cmd.items;
        if (list == null)
            return;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item == null)
                continue;
            CmdBase? c;
            try
            {
                c = Create(item.cmd, Values(item.val));
            }
            catch (CmdFormatException e)
            {
                Log.Error($"Battle command {i + 1} of {list.Count} (\"{item.cmd}\") cannot be read: {e.Message}; it and the {list.Count - i - 1} after it are dropped");
                return;
            }
            if (c != null)
                items.Enqueue(c);
        }
    }

    /// <summary>Plays the head of the queue for one frame.</summary>
    public void Update(float dt)
    {
        if (items.Count == 0)
            return;
        var head = items.Peek();
        bool done;
        try
        {
            done = head.Update(dt);
        }
        catch (Exception e)
        {
            // A command that fails would fail again every frame and hold the queue for good.
            Log.Error($"Battle command {head.GetType().Name} failed and is dropped: {e}");
            done = true;
        }
        if (!done)
            return;
        items.Dequeue();
        if (items.Count == 0)
            endActions?.Invoke();
    }

    /// <summary>True while commands are queued.</summary>
    public bool IsActions() => items.Count > 0;

    // A null entry in the JSON list carries no key, so it is no value of any command.
    private static List<GameCmdItemVal> Values(List<GameCmdItemVal>? val) =>
        val == null ? new() : val.Contains(null!) ? val.Where(v => v != null).ToList() : val;

    private static CmdBase? Create(string? kind, List<GameCmdItemVal> val) => kind switch
    {
        GameCmdKind.BattleList => new CmdBattleList(val),
        GameCmdKind.UnitVisible => new CmdUnitVisible(val),
        GameCmdKind.UnitHide => new CmdUnitHide(val),
        GameCmdKind.UnitMove => new CmdUnitMove(val),
        GameCmdKind.Shot => new CmdShot(val),
        GameCmdKind.Switch => new CmdSwitch(val),
        GameCmdKind.OpenDoors => new CmdOpenDoors(val),
        GameCmdKind.Damage => new CmdDamage(val),
        _ => null,
    };
}
