/*
 * Turns a headless client's battle state into lines of text in a fixed order, so that two states
 * can be compared as strings.
 */
using System.Text;

namespace Morvale.Testing;

/// <summary>What a client's screen state says of a battle, as text: every known unit, the player, the doors and the fog.</summary>
public static class BattleSnapshot
{
    public static string Of(HeadlessClient c)
    {
        var b = c.Game.Battle;
        var lines = new List<string>();
        // Sorted by id, as the doors are by cell, so the text does not depend on the order of the
        // dictionary.
        foreach (var u in b.Units.Values.OrderBy(u => u.id))
            lines.Add($"unit {u.id} player={u.isPlayer} at {u.cell.x},{u.cell.y} hp {u.health} visible={u.isVisible} dead={u.isDead}");
        lines.Add($"player hp {b.PlayerHealth} at {b.Player?.pos?.x},{b.Player?.pos?.y} ap {b.Player?.actionPoint}");
        foreach (var (cell, open) in b.Doors.OrderBy(d => (d.Key.x, d.Key.y)))
            lines.Add($"door {cell.x},{cell.y} open={open}");
        var fog = c.Map.unitView;
        var seen = new StringBuilder("seen ");
        // Rows run along y and each ends in a slash: a map 3 wide and 2 high with only cell 1,0
        // seen gives "seen 010/000/".
        for (int y = 0; y < fog.GetLength(1); y++)
        {
            for (int x = 0; x < fog.GetLength(0); x++)
                seen.Append(fog[x, y] ? '1' : '0');
            seen.Append('/');
        }
        lines.Add(seen.ToString());
        lines.Add($"log {b.Log.Count} lines; names {string.Join(",", b.Names)}");
        return string.Join("\n", lines);
    }
}
