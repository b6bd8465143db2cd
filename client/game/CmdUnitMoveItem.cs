using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>One step of a unit's route: show, hide or walk to a cell.</summary>
public sealed class CmdUnitMoveItem
{
    public CmdUnitMoveItemType type;
    public Vector2w pos;

    public CmdUnitMoveItem(CmdUnitMoveItemType type, Vector2w pos)
    {
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, "not a route step type");
        this.type = type;
        this.pos = pos;
    }
}
