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
    private float playTime;

    /// <param name="endActions">called in the frame the queue runs empty</param>
    /// <param name="battle">the battle state the playback changes; a state of its own when absent</param>
    public CmdManager(Action? endActions = null, BattleState? battle = null)
    {
        this.endActions = endActions;
        Battle = battle ?? new BattleState();
    }

    /// <summary>The battle state the playback changes.</summary>
    public BattleState Battle { get; }

    /// <summary>Commands waiting or playing.</summary>
    public int Count => items.Count;

    /// <summary>The queue in playing order, the head first (for inspection).</summary>
    public IEnumerable<CmdBase> Queued => items;

    /// <summary>Empties the queue without playing it: leaving a battle drops what it had still to show.</summary>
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
            {
                c.battle = Battle;
                items.Enqueue(c);
            }
        }
    }

    /// <summary>Plays the head of the queue for one frame.</summary>
    public void Update(float dt)
    {
        playTime += dt;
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

    /// <summary>
    /// Queues the state a message brought behind the commands before it, so it shows when the
    /// playback reaches it: <paramref name="apply"/> gets the seconds it waited in the queue.
    /// </summary>
    public void Defer(string what, Action<float> apply)
    {
        Log.Info("\"" + what + "\" waits behind " + items.Count + " queued commands");
        items.Enqueue(new CmdDeferred(what, playTime, () => playTime, apply) { battle = Battle });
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
