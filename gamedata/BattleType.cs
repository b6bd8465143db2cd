namespace Morvale.Data;

/// <summary>Kind of battle; travels in JSON as the member name.</summary>
public enum BattleType
{
    normal = 0,
    pvp = 1,
}
