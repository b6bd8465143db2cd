namespace Morvale.Data;

/// <summary>
/// The kinds of battle command inside a "cmd" batch (<see cref="GameCmdItem.cmd"/>), named once
/// for the server that writes them and the client that plays them back. Compared exactly.
/// </summary>
public static class GameCmdKind
{
    /// <summary>The participants' names and the receiver's own index.</summary>
    public const string BattleList = "battle_list";

    /// <summary>A unit comes into sight.</summary>
    public const string UnitVisible = "unit_v";

    /// <summary>A unit goes out of sight.</summary>
    public const string UnitHide = "unit_h";

    /// <summary>A unit's route, step by step.</summary>
    public const string UnitMove = "unit_m";

    /// <summary>A projectile from one cell to another.</summary>
    public const string Shot = "shot";

    /// <summary>A door opens or closes.</summary>
    public const string Switch = "switch";

    /// <summary>Several doors open.</summary>
    public const string OpenDoors = "open_d";

    /// <summary>Damage shown over a cell.</summary>
    public const string Damage = "dmg";

    /// <summary>Every kind, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } =
        [BattleList, UnitVisible, UnitHide, UnitMove, Shot, Switch, OpenDoors, Damage];
}
