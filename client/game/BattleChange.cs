namespace Morvale.Client.Game;

/// <summary>What part of the battle state changed; views redraw only what they show.</summary>
public enum BattleChange
{
    /// <summary>A new battle (its map) or none: everything is new.</summary>
    Reset,

    /// <summary>The player's unit record or its shown health.</summary>
    Player,

    /// <summary>Whose turn it is.</summary>
    Turn,

    /// <summary>The turn clock was set.</summary>
    Clock,

    /// <summary>The participants' names.</summary>
    BattleList,

    /// <summary>A unit came, walked, went, was hit or fell.</summary>
    Units,

    /// <summary>A door opened or closed.</summary>
    Doors,

    /// <summary>A line was added to the combat log.</summary>
    Log,

    /// <summary>Another player's seat changed (left, lost, back).</summary>
    Seat,
}
