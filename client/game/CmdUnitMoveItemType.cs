namespace Morvale.Client.Game;

/// <summary>The kind of one step of a unit's route.</summary>
public enum CmdUnitMoveItemType
{
    visible = 0,
    hide = 1,
    move = 2,
}
