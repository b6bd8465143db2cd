/*
 * Rebuilds one client's first battle from its log text, then checks what that client showed
 * against a second client's log. Read goes through the file once and keeps a running picture (own
 * cell, other units now shown), which it copies each time an own turn begins; Apply updates that
 * picture from the items of each "cmd" message. CheckSight then takes two finished logs of the
 * same battle, replays the doors onto a fresh map for each recorded turn, and compares the map's
 * line of sight with the copied picture. Entries are stored in the order of the file, and the
 * lookups by time depend on that.
 */
using System.Globalization;
using System.Text.Json;
using Morvale.Data;

namespace Morvale.Play.Tests;

/// <summary>
/// A client's first battle as its log file tells it (every line has its time): the map, the
/// client's own unit cell by cell, and, as each of its turns begins, which other units it shows and where.
/// </summary>
internal sealed class BattleLog
{
    private readonly List<(DateTime t, Vector2w pos)> own = new();
    /// <summary>
    /// One entry per own turn begun after the unit had a cell; the dictionary is a copy, so later
    /// sightings don't alter it.
    /// </summary>
    private readonly List<(DateTime t, Vector2w pos, Dictionary<int, Vector2w> shown)> turnChanges = new();
    private readonly List<(DateTime t, Vector2w door, bool open)> doors = new();
    private int size_x, size_y, seed;
    private List<int>? boxes;

    /// <summary>
    /// The map message's raw JSON, so two clients' logs can be compared as text to show they played
    /// the same battle.
    /// </summary>
    public string MapLine { get; private set; } = "";
    public Map? Map { get; private set; }
    public int OwnId { get; private set; } = -1;
    public List<string> Names { get; } = new();

    /// <summary>Some other unit came into this client's sight.</summary>
    public bool SawEnemy { get; private set; }

    /// <summary>
    /// Reads up to the first "battle_result" or a second "map", so later battles in the same log
    /// are left out. Fails the test if no map or no own unit was found, so a returned log has both.
    /// </summary>
    public static BattleLog Read(string path)
    {
        var log = new BattleLog();
        var shown = new Dictionary<int, Vector2w>();
        // Stays null until the own unit is given a cell; turns beginning before that are not
        // recorded.
        Vector2w? pos = null;
        foreach (var line in File.ReadLines(path))
        {
            // The time takes 23 characters. The length is tested first so the slice can't run past
            // a short line, and lines without a time, such as continuation lines, are skipped.
            if (line.Length < 30 || !DateTime.TryParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
                continue;
            string text = line[23..].TrimStart();
            // Drops the one word between the time and the message; with no space, IndexOf gives -1
            // and the text stays whole.
            text = text[(text.IndexOf(' ') + 1)..].TrimStart();
            if (!text.StartsWith("In message ", StringComparison.Ordinal))
                continue;
            int eq = text.IndexOf(" json=", StringComparison.Ordinal);
            // "In message " is 11 characters and " json=" is 6: "In message map json={}" gives
            // type "map" and json "{}".
            string type = text[11..eq], json = text[(eq + 6)..];
            if (type == "battle_result")
                break;
            if (type == "map")
            {
                if (log.Map != null)
                    break;
                log.MapLine = json;
                using var m = JsonDocument.Parse(json);
                var size = m.RootElement.GetProperty("size");
                log.size_x = size.GetProperty("x").GetInt32();
                log.size_y = size.GetProperty("y").GetInt32();
                log.seed = m.RootElement.GetProperty("seed").GetInt32();
                // A map message without "boxes" leaves null, which is handed to the map builder as
                // it is.
                log.boxes = m.RootElement.TryGetProperty("boxes", out var boxes) ? boxes.EnumerateArray().Select(b => b.GetInt32()).ToList() : null;
                log.Map = MapBoxes.Build(new Vector2w(log.size_x, log.size_y), log.seed, log.boxes);
                continue;
            }
            // Messages before the map belong to no battle, so they are ignored.
            if (log.Map == null)
                continue;
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            switch (type)
            {
                case "unit":
                    log.OwnId = root.GetProperty("id").GetInt32();
                    if (root.GetProperty("pos").ValueKind == JsonValueKind.Object)
                        log.own.Add((t, (pos = Cell(root.GetProperty("pos"))!)));
                    break;
                // Its own turn begins: the other unit has ended its turn and stands still until this one ends.
                case "turn_active" when pos != null && root.GetProperty("val").GetBoolean():
                    // Copied because the same dictionary goes on changing with the commands that
                    // follow.
                    log.turnChanges.Add((t, pos, new Dictionary<int, Vector2w>(shown)));
                    break;
                case "cmd":
                    foreach (var item in root.GetProperty("Cmd").GetProperty("items").EnumerateArray())
                        log.Apply(item, shown, t, ref pos);
                    break;
            }
        }
        Assert.True(log.Map != null && log.OwnId >= 0, "No battle in " + path);
        return log;
    }

    /// <summary>
    /// Applies one command to the running picture. Its "val" is a list of key and value pairs kept
    /// in order, where a key may occur more than once; pos is passed by reference so that an own
    /// move reaches the next turn's entry.
    /// </summary>
    private void Apply(JsonElement item, Dictionary<int, Vector2w> shown, DateTime t, ref Vector2w? pos)
    {
        string cmd = item.GetProperty("cmd").GetString()!;
        var val = item.GetProperty("val").EnumerateArray().Select(v => (k: v.GetProperty("t").GetString()!, v: v.GetProperty("v").GetString()!)).ToList();
        // A command without an id gets -1, which is also OwnId before the "unit" message; the
        // "unit_v" case therefore tests for id >= 0 as well.
        int id = val.Where(v => v.k == GameCmdKey.Id).Select(v => int.Parse(v.v, CultureInfo.InvariantCulture)).FirstOrDefault(-1);
        switch (cmd)
        {
            case "battle_list":
                Names.AddRange(val.Where(v => v.k == GameCmdKey.Name).Select(v => v.v));
                break;
            case "unit_v" when id != OwnId && id >= 0:
                shown[id] = Parse(val.First(v => v.k == GameCmdKey.Pos).v);
                SawEnemy = true;
                break;
            case "unit_h":
                shown.Remove(id);
                break;
            case "switch":
                doors.Add((t, Parse(val.First(v => v.k == GameCmdKey.Pos).v), val.Any(v => v.k == GameCmdKey.Visible && v.v == "1")));
                break;
            case "open_doors":
                // Here each value is the cell of a door that is now open, whatever its key.
                foreach (var (k, v) in val)
                    doors.Add((t, Parse(v), true));
                break;
            case "unit_m":
                // The pairs are applied in order, so the last one decides: a move to "3,4"
                // followed by a hide leaves the unit not shown. The id pair matches no branch.
                foreach (var (k, v) in val)
                {
                    if (k == GameCmdKey.Move && id == OwnId)
                    {
                        own.Add((t, (pos = Parse(v))!));
                    }
                    else if (k == GameCmdKey.Move || k == GameCmdKey.Visible)
                    {
                        shown[id] = Parse(v);
                        SawEnemy = true;
                    }
                    else if (k == GameCmdKey.Hide)
                    {
                        shown.Remove(id);
                    }
                }
                break;
        }
    }

    /// <summary>Where this client's unit was at a time, and whether it stood still around it.</summary>
    private (Vector2w? pos, bool still) At(DateTime t)
    {
        Vector2w? at = null;
        foreach (var (when, p) in own)
        {
            if (when <= t)
                at = p;
        }

        // Not still if an entry less than 0.3 s away names another cell: for a turn at 10.0 s, a
        // step elsewhere at 10.2 s rules it out, one at 10.5 s does not. Before the first entry
        // the cell is null and still is false.
        bool still = at != null && !own.Any(e => Math.Abs((e.t - t).TotalSeconds) < 0.3 && e.pos != at);
        return (at, still);
    }

    /// <summary>
    /// Checks the start of every own turn against the other client's own account of its unit; the
    /// number of turn starts checked (those where the other unit stood still around that moment).
    /// </summary>
    public int CheckSight(BattleLog other)
    {
        int n = 0;
        // Doors switched by either player, as each saw it happen: the map's doors at any moment.
        var switches = doors.Concat(other.doors).OrderBy(d => d.t).ToList();
        foreach (var (t, pos, shown) in turnChanges)
        {
            var (enemy, still) = other.At(t);
            // The two logs are written by separate processes, so a move or door switch close to
            // the turn's start could fall on either side of it; such turns are not counted.
            if (enemy == null || !still || switches.Any(d => Math.Abs((d.t - t).TotalSeconds) < 0.3))
                continue;
            // Built anew for each turn, since the replay below changes its doors. Switches run in
            // time order, so a door's last state before t holds, and one logged by both clients is
            // just set twice.
            var map = MapBoxes.Build(new Vector2w(size_x, size_y), seed, boxes);
            foreach (var d in switches.Where(d => d.t <= t))
                map.GetMapItem(d.door).isClose = !d.open;
            bool visible = map.IsVisible(pos, enemy);
            bool isShown = shown.TryGetValue(other.OwnId, out var where);
            // Fails both ways: a unit shown out of sight, and a unit in sight but not shown.
            Assert.True(visible == isShown, $"At {t:HH:mm:ss.fff} unit {OwnId} on {pos} {(isShown ? "shows" : "hides")} unit {other.OwnId} on {enemy}, which it {(visible ? "can" : "cannot")} see");
            if (isShown)
                Assert.Equal(enemy, where);
            n++;
        }
        return n;
    }

    private static Vector2w? Cell(JsonElement e) => new(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32());

    /// <summary>
    /// Reads a cell written as "x,y": "12,7" gives x 12 and y 7.
    /// </summary>
    private static Vector2w Parse(string v)
    {
        int comma = v.IndexOf(',');
        return new Vector2w(int.Parse(v[..comma], CultureInfo.InvariantCulture), int.Parse(v[(comma + 1)..], CultureInfo.InvariantCulture));
    }
}
