namespace Morvale.Data;

/// <summary>
/// The keys of battle command values (<see cref="GameCmdItemVal.t"/>). A key's meaning depends on
/// the command kind; "v" is a flag in "switch" and a visible step in "unit_m".
/// </summary>
public static class GameCmdKey
{
    /// <summary>"battle_list": the receiver's index among the names.</summary>
    public const string Index = "i";

    /// <summary>"battle_list": one participant's name.</summary>
    public const string Name = "n";

    /// <summary>"unit_v", "unit_h", "unit_m": the unit id.</summary>
    public const string Id = "id";

    /// <summary>"unit_v", "unit_m": "1" when the unit is the receiver's own.</summary>
    public const string Player = "player";

    /// <summary>"unit_v", "switch", "dmg": the cell.</summary>
    public const string Pos = "pos";

    /// <summary>"unit_m": a step that shows the unit; "switch": "1" when the door opens.</summary>
    public const string Visible = "v";

    /// <summary>"unit_m": a step that walks to a cell.</summary>
    public const string Move = "m";

    /// <summary>"unit_m": a step that hides the unit.</summary>
    public const string Hide = "h";

    /// <summary>"shot": where the projectile starts.</summary>
    public const string Pos1 = "pos1";

    /// <summary>"shot": where the projectile ends.</summary>
    public const string Pos2 = "pos2";

    /// <summary>"shot": the item type fired; a later addition, so a receiver may not find it.</summary>
    public const string Item = "it";

    /// <summary>"open_d": one door's cell.</summary>
    public const string Door = "p";

    /// <summary>"dmg": the damage.</summary>
    public const string Damage = "d";
}
