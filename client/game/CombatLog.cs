namespace Morvale.Client.Game;

/// <summary>
/// The combat log's lines, and the recap of what happened while the player waited, told in one
/// line when the turn comes back.
/// </summary>
public sealed class CombatLog
{
    /// <summary>Lines the log keeps; the panel shows the last few.</summary>
    public const int Capacity = 100;

    private readonly List<CombatLine> lines = new();

    /// <summary>What the other units did since the player's last turn.</summary>
    internal readonly TurnRecap recap = new();

    /// <summary>Raised after a line was added.</summary>
    public event Action? Added;

    /// <summary>The lines, oldest first.</summary>
    public IReadOnlyList<CombatLine> Lines => lines;

    public void Clear()
    {
        lines.Clear();
        recap.Clear();
    }

    public void Add(string text, CombatLineKind kind)
    {
        if (lines.Count == Capacity)
            lines.RemoveAt(0);
        lines.Add(new CombatLine(text, kind));
        Added?.Invoke();
    }

    /// <summary>
    /// The turn changed hands. The player's turn opens with the recap of every other unit's turn in
    /// between; a turn that passed with nothing seen leaves no line of its own.
    /// </summary>
    public void TurnChanged(bool isYours)
    {
        if (isYours && recap.Summary() is { } summary)
        {
            recap.Clear();
            Add("Your turn: " + summary, CombatLineKind.Turn);
            return;
        }
        if (lines.Count > 0 && lines[^1] is { kind: CombatLineKind.Turn, text: "Your turn" or "Enemy turn" })
            lines.RemoveAt(lines.Count - 1);
        Add(isYours ? "Your turn" : "Enemy turn", CombatLineKind.Turn);
    }
}
