using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Game;

public partial class GameManager
{
    /// <summary>Action points of a straight step.</summary>
    public const int StraightStepCost = Movement.Straight;

    /// <summary>Action points of a diagonal step.</summary>
    public const int DiagonalStepCost = Movement.Diagonal;

    /// <summary>
    /// Raised when a cell action opens the action panel: the cell, the road from the unit, its
    /// price and whether the unit can afford it. For automation and tests; the road is the
    /// caller's to read, not to keep.
    /// </summary>
    public event Action<Vector2w, List<Vector2w>, int, bool>? CellActionOpened;

    /// <summary>A tap on a cell: acts on it during the player's turn, on the map, with no command playing.</summary>
    public void ClickCell(Vector2w pos)
    {
        var map = MapManager.instance?.Map;
        if (map != null && map.IsMap(pos) && isActiveTurn && !cmdManager.IsActions())
            ActionCell(pos);
    }

    /// <summary>Finds and prices the road to a cell and opens the action panel with it drawn.</summary>
    public void ActionCell(Vector2w pos)
    {
        var view = MapManager.instance;
        var map = view?.Map;
        if (unit?.pos == null || view == null || map == null)
            return;
        var rect = view.GetMapRect();
        if (rect.w > 256 || rect.h > 256)
        {
            Log.Error($"The map is too large for a road search ({rect.w}x{rect.h})");
            return;
        }
        var road = new List<Vector2w>();
        if (!FR.Find(unit.pos, pos, rect, road, 0, map))
            return;
        int costAp = GetCostRoad(road);
        // The pointer cell is rewritten every frame: whoever keeps the cell gets its own copy.
        UIManager.instance?.SetActionPanel(new Vector2w(pos), costAp, unit.actionPoint >= costAp, unit);
        view.SetLineAttack(new Vector2w(unit.pos), new Vector2w(pos));
        PathView.instance?.SetPath(road);
        CellActionOpened?.Invoke(new Vector2w(pos), road, costAp, unit.actionPoint >= costAp);
    }

    /// <summary>The action-point price of a road: every step from its first cell to its last.</summary>
    public int GetCostRoad(List<Vector2w> road) => Movement.Road(road);

    /// <summary>2 for a straight step (cells share x or y), 3 for a diagonal one.</summary>
    public int GetCostMove(Vector2w pos1, Vector2w pos2) => Movement.Step(pos1, pos2);

    /// <summary>Sends "attack" with the picked item at the cell last chosen for an attack.</summary>
    public void Attack(int itemId)
    {
        UIManager.instance?.HideSelectItem();
        if (AttackPos == null)
            return;
        // The log names what the player's hits were made with.
        battle.OwnWeapon = ItemManager.instance?.Get(itemId)?.name ?? ItemManager.UnknownName(itemId);
        NetManager.instance?.AddMsg(new MsgClient(MsgType.Attack, new MsgClientAttack { itemId = itemId, pos = new Vector2w(AttackPos) }));
    }
}
