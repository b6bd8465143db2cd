namespace Morvale.Client.Game;

/// <summary>One line of the combat log.</summary>
/// <param name="text">what happened, in words</param>
/// <param name="kind">how the log panel marks it</param>
public readonly record struct CombatLine(string text, CombatLineKind kind);

/// <summary>How a combat log line reads at a glance.</summary>
public enum CombatLineKind
{
    /// <summary>Something seen: a unit came or went, a door, a miss.</summary>
    Info,

    /// <summary>The player's unit was hit.</summary>
    Hurt,

    /// <summary>The player hit or felled someone.</summary>
    Scored,

    /// <summary>The turn changed hands, and what happened while the player waited.</summary>
    Turn,
}
