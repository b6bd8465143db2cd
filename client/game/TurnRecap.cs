/*
 * Gathers events into counters and name lists as they are reported, then joins the non-empty ones
 * into one line. Summary only reads this state, so counts and names carry over into the next recap
 * until Clear is called. Came and Went do not cancel each other: a name may stand in both lists.
 */
using System.Globalization;

namespace Morvale.Client.Game;

/// <summary>What happened while the player waited for the turn, told in one line when it comes.</summary>
internal sealed class TurnRecap
{
    private int hits;
    private int damage;
    private int misses;
    private int doors;
    private readonly List<string> came = new();
    private readonly List<string> went = new();
    private readonly List<string> fell = new();

    public void Clear()
    {
        hits = damage = misses = doors = 0;
        came.Clear();
        went.Clear();
        fell.Clear();
    }

    public void Hurt(int amount)
    {
        hits++;
        damage += amount;
    }

    public void Missed() => misses++;

    public void Door() => doors++;

    public void Came(string name) => Note(came, name);

    public void Went(string name) => Note(went, name);

    public void Fell(string name)
    {
        // Leaves both sight lists first, so a name seen and then felled is told only as down.
        came.Remove(name);
        went.Remove(name);
        Note(fell, name);
    }

    private static void Note(List<string> list, string name)
    {
        // A repeated name keeps its first place.
        if (!list.Contains(name))
            list.Add(name);
    }

    /// <summary>The recap line, or null when nothing happened.</summary>
    public string? Summary()
    {
        var parts = new List<string>();
        // Tests hits, not damage, so a hit of 0 is still told.
        if (hits > 0)
            parts.Add("you took " + damage.ToString(CultureInfo.InvariantCulture) + " in " + Count(hits, "hit"));
        if (misses > 0)
            parts.Add(Count(misses, "miss"));
        if (fell.Count > 0)
            parts.Add("down: " + string.Join(", ", fell));
        if (came.Count > 0)
            parts.Add("in sight: " + string.Join(", ", came));
        if (went.Count > 0)
            parts.Add("out of sight: " + string.Join(", ", went));
        if (doors > 0)
            parts.Add(Count(doors, "door"));
        // Hurt(10), Hurt(15) and Missed() give "while you waited, you took 25 in 2 hits; 1 miss".
        return parts.Count == 0 ? null : "while you waited, " + string.Join("; ", parts);
    }

    /// <summary>
    /// A plural adds "es" after a final s: 2 misses, but 2 hits.
    /// </summary>
    private static string Count(int n, string what) =>
        n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : what.EndsWith('s') ? "es" : "s");
}
