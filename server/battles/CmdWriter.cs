using System.Globalization;
using Morvale.Data;

namespace Morvale.Server.Battles;

/// <summary>
/// Writes one player's "cmd" batch. Steps of one unit's walk go into one "unit_m" route until
/// another command has to be played in between; then the route is cut and the next step opens a
/// new one, so the client plays everything in the order it happened. It also keeps count of
/// how long the client will take to play the batch.
/// </summary>
internal sealed class CmdWriter
{
    private GameCmd cmd = new();
    private GameCmdItem? route;
    private int routeUnit;
    private Vector2w? routeAt;

    public bool IsEmpty => cmd.items!.Count == 0;

    /// <summary>Seconds the client takes to play the batch written so far (<see cref="PlaybackTime"/>).</summary>
    public float PlaybackSeconds { get; private set; }

    public static string Pos(Vector2w pos) => Int(pos.x) + "," + Int(pos.y);

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Flag(bool value) => value ? "1" : "0";

    private void Add(string kind, params (string t, string v)[] values)
    {
        route = null;
        PlaybackSeconds += PlaybackTime.FrameSeconds;
        var item = new GameCmdItem { cmd = kind };
        foreach (var (t, v) in values)
        {
            item.val!.Add(new GameCmdItemVal(t, v));
        }
        cmd.items!.Add(item);
    }

    public void UnitVisible(int unitId, bool isPlayer, Vector2w pos) =>
        Add(GameCmdKind.UnitVisible, (GameCmdKey.Id, Int(unitId)), (GameCmdKey.Player, Flag(isPlayer)),
            (GameCmdKey.Pos, Pos(pos)));

    public void UnitHide(int unitId) => Add(GameCmdKind.UnitHide, (GameCmdKey.Id, Int(unitId)));

    public void Switch(Vector2w door, bool isOpen) =>
        Add(GameCmdKind.Switch, (GameCmdKey.Pos, Pos(door)), (GameCmdKey.Visible, Flag(isOpen)));

    public void OpenDoors(IEnumerable<Vector2w> doors) =>
        Add(GameCmdKind.OpenDoors, [.. doors.Select(d => (GameCmdKey.Door, Pos(d)))]);

    /// <summary>A projectile; the item type comes last, so a client that does not know it reads the rest as before.</summary>
    public void Shot(Vector2w from, Vector2w to, int itemType)
    {
        Add(GameCmdKind.Shot, (GameCmdKey.Pos1, Pos(from)), (GameCmdKey.Pos2, Pos(to)), (GameCmdKey.Item, Int(itemType)));
        float dx = to.x - from.x;
        float dy = to.y - from.y;
        PlaybackSeconds += MathF.Sqrt(dx * dx + dy * dy) * PlaybackTime.ShotSecondsPerCell;
    }

    public void Damage(Vector2w pos, int damage) =>
        Add(GameCmdKind.Damage, (GameCmdKey.Pos, Pos(pos)), (GameCmdKey.Damage, Int(damage)));

    /// <summary>The participants' names, with the receiver's own index.</summary>
    public void BattleList(int index, IEnumerable<string> names) =>
        Add(GameCmdKind.BattleList, [(GameCmdKey.Index, Int(index)), .. names.Select(n => (GameCmdKey.Name, n))]);

    /// <summary>One step of a walk: "v" (comes into sight), "m" (walks to) or "h" (goes out of sight).</summary>
    public void RouteStep(int unitId, bool isPlayer, string step, Vector2w pos)
    {
        if (route is null || routeUnit != unitId)
        {
            route = new GameCmdItem { cmd = GameCmdKind.UnitMove };
            route.val!.Add(new GameCmdItemVal(GameCmdKey.Id, Int(unitId)));
            route.val!.Add(new GameCmdItemVal(GameCmdKey.Player, Flag(isPlayer)));
            routeUnit = unitId;
            routeAt = null;
            cmd.items!.Add(route);
            PlaybackSeconds += PlaybackTime.FrameSeconds;
        }
        route.val!.Add(new GameCmdItemVal(step, Pos(pos)));
        PlaybackSeconds += PlaybackTime.FrameSeconds;
        if (step == GameCmdKey.Move)
        {
            // Where a route opens with a walk, the client's figure stands where this batch does
            // not say: the longer, diagonal step is counted.
            bool straight = routeAt is not null && (routeAt.x == pos.x || routeAt.y == pos.y);
            PlaybackSeconds += straight ? PlaybackTime.StepSeconds : PlaybackTime.DiagonalStepSeconds;
        }
        routeAt = new Vector2w(pos);
    }

    /// <summary>The batch written so far; the writer starts a new one.</summary>
    public GameCmd Take()
    {
        var done = cmd;
        cmd = new GameCmd();
        route = null;
        PlaybackSeconds = 0;
        return done;
    }
}
