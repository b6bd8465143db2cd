using Morvale.Client.Engine;
using Morvale.Client.Net;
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

    /// <summary>
    /// The units the player knows of and where: every figure on the field, the player's own among
    /// them. The figures' cells by default.
    /// </summary>
    public Func<IReadOnlyCollection<(int id, Vector2w pos)>> knownUnits = ShownFigures;

    /// <summary>
    /// What the player's unit can do with a cell now; null outside a battle with a unit and a map.
    /// Without <paramref name="judgeShot"/> the shot is left out (a hover shows only the walk).
    /// </summary>
    public CellOptions? OptionsFor(Vector2w pos, bool judgeShot = true)
    {
        var map = MapManager.instance?.Map;
        if (unit?.pos == null || map == null)
            return null;
        return CellOptions.For(map, unit, pos, knownUnits(), judgeShot);
    }

    /// <summary>
    /// Judges a cell and opens the action panel with what can be done there: a walk drawn as its
    /// road, a shot drawn as its line of fire. A cell where nothing can be done opens nothing.
    /// </summary>
    public void ActionCell(Vector2w pos)
    {
        var view = MapManager.instance;
        if (view == null || OptionsFor(pos) is not { } o || unit?.pos == null)
            return;
        if (!o.IsAny)
            return;
        // The pointer cell is rewritten every frame: whoever keeps the cell gets its own copy.
        IGameScreen.Current?.SetActionPanel(o, unit);
        if (o.shot != null)
            view.SetShotPreview(new Vector2w(unit.pos), o.shot.end, o.shot.endCell, o.shot.IsHit);
        else
            view.HideLineAttack();
        if (o.isMove && o.road != null)
            PathView.instance?.SetPath(o.road);
        else if (PathView.instance?.line is { } line)
            line.Enabled = false;
        CellActionOpened?.Invoke(new Vector2w(pos), o.road ?? new List<Vector2w>(), o.moveCost, o.isMoveAffordable);
    }

    private static IReadOnlyCollection<(int id, Vector2w pos)> ShownFigures()
    {
        var units = UnitManager.instance?.units;
        if (units == null)
            return Array.Empty<(int, Vector2w)>();
        var known = new List<(int, Vector2w)>(units.Count);
        foreach (var (id, figure) in units)
        {
            if (figure.Object.IsShownInHierarchy)
                known.Add((id, figure.pos));
        }
        return known;
    }

    /// <summary>The action-point price of a road: every step from its first cell to its last.</summary>
    public int GetCostRoad(List<Vector2w> road) => Movement.Road(road);

    /// <summary>2 for a straight step (cells share x or y), 3 for a diagonal one.</summary>
    public int GetCostMove(Vector2w pos1, Vector2w pos2) => Movement.Step(pos1, pos2);

    /// <summary>Sends "attack" with the picked item at the cell last chosen for an attack.</summary>
    public void Attack(int itemId)
    {
        IGameScreen.Current?.HideSelectItem();
        if (AttackPos == null)
            return;
        // The log names what the player's hits were made with.
        battle.OwnWeapon = IGameScreen.Current?.ItemName(itemId) ?? ItemCatalog.Name(itemId);
        Requests.Send(MsgType.Attack, new MsgClientAttack { itemId = itemId, pos = new Vector2w(AttackPos) });
    }
}
