/*
 * Redraws the walk preview only when its cell or the unit record changes, and takes it down once
 * hovering is not allowed. Update calls UpdateHover each frame in battle, after SetPosMap has
 * moved posMap and before a tap is handled. The path line is shared with ActionCell, which draws
 * the chosen road on it, so clearing a hover must not always hide that line.
 */
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Game;

// On the player's turn the cell under the pointer previews the walk there: its road and price.
public partial class GameManager
{
    // The cell and unit record last previewed; null when nothing is previewed.
    private Vector2w? hoverCell;
    private Unit? hoverUnit;

    private void UpdateHover()
    {
        var ui = IGameScreen.Current;
        bool panelOpen = ui != null && ui.IsChoiceOpen;
        bool wanted = mode == GameMode.game && isActiveTurn && !cmdManager.IsActions() && unit?.pos != null
            && ui != null && !panelOpen && !Input.PointerHeld && !ui.IsOverInterface();
        if (!wanted)
        {
            // With a choice open the line may already show the road ActionCell drew, so only the
            // price goes.
            if (hoverCell != null)
                ClearHover(hideLine: !panelOpen);
            return;
        }
        // ApplyUnit swaps in a new record object, so a resting pointer still gets a fresh road and
        // price.
        if (hoverCell == posMap && ReferenceEquals(hoverUnit, unit))
            return;
        // posMap is rewritten in place; keeping it uncopied would make the check above match on
        // every cell.
        hoverCell = new Vector2w(posMap);
        hoverUnit = unit;
        if (OptionsFor(posMap, judgeShot: false) is { isMove: true, road: { } road } o)
        {
            PathView.instance?.SetPath(road);
            ui!.ShowHoverPrice(o.pos, o.moveCost, o.isMoveAffordable, unit!.pos, road);
            return;
        }
        // No walk here: the previous cell's road goes, and the remembered cell is not judged again
        // next frame.
        HideHoverLine(ui!);
    }

    private void ClearHover(bool hideLine)
    {
        hoverCell = null;
        hoverUnit = null;
        var ui = IGameScreen.Current;
        if (ui == null)
            return;
        if (hideLine)
            HideHoverLine(ui);
        else
            ui.HideHoverPrice();
    }

    private static void HideHoverLine(IGameScreen ui)
    {
        ui.HideHoverPrice();
        if (PathView.instance?.line is { } line)
            line.Enabled = false;
    }
}
