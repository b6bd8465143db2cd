/*
 * Turns the batch values into a list of show, hide and walk steps, then plays them from the front.
 * Update starts a step in the battle state and the unit manager, and isWait holds later frames
 * until Complete is called back. The command reports true only on a frame that finds no step
 * running and none left.
 */
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>"unit_m": a unit's route, played one step at a time, each step waiting for its completion.</summary>
public sealed class CmdUnitMove : CmdBase
{
    public int id;
    public bool isPlayer;
    public List<CmdUnitMoveItem> items = new();
    public bool isWait;

    // The log texts of each step type, made once rather than on every step.
    private static readonly string[] stepLines =
    [
        "<color=red>cmd move </color>" + CmdUnitMoveItemType.visible,
        "<color=red>cmd move </color>" + CmdUnitMoveItemType.hide,
        "<color=red>cmd move </color>" + CmdUnitMoveItemType.move,
    ];

    private readonly Action complete;

    public CmdUnitMove(List<GameCmdItemVal> val)
    {
        complete = Complete;
        foreach (var v in val)
        {
            switch (v.t)
            {
                case GameCmdKey.Id:
                    id = CmdValue.Int(v);
                    break;
                case GameCmdKey.Player:
                    isPlayer = CmdValue.Flag(v);
                    break;
                case GameCmdKey.Visible:
                    items.Add(new CmdUnitMoveItem(CmdUnitMoveItemType.visible, CmdValue.Pos(v)));
                    break;
                case GameCmdKey.Move:
                    items.Add(new CmdUnitMoveItem(CmdUnitMoveItemType.move, CmdValue.Pos(v)));
                    break;
                case GameCmdKey.Hide:
                    // The hide step never uses its cell, but the value must still parse, or the
                    // whole command is dropped.
                    items.Add(new CmdUnitMoveItem(CmdUnitMoveItemType.hide, CmdValue.Pos(v)));
                    break;
            }
        }
    }

    public override bool Update(float dt)
    {
        if (isWait)
            return false;
        // Two steps take at least three frames: one starts each step and the third finds the list
        // empty.
        if (items.Count == 0)
            return true;
        var step = items[0];
        items.RemoveAt(0);
        // The enum value picks the text, so stepLines must keep the order visible 0, hide 1, move
        // 2.
        Log.Info(stepLines[(int)step.type]);
        // Set before the unit manager is called: if the step completes inside that call, setting
        // it afterwards would hold the queue for good.
        isWait = true;
        var units = UnitManager.instance;
        if (units == null)
        {
            Complete();
            return false;
        }
        switch (step.type)
        {
            case CmdUnitMoveItemType.visible:
                battle.UnitSeen(id, isPlayer, step.pos);
                units.VisibleUnit(id, isPlayer, step.pos, complete);
                break;
            case CmdUnitMoveItemType.hide:
                if (battle.UnitGone(id))
                    units.FallUnit(id, complete);
                else
                    units.HideUnit(id, complete);
                break;
            case CmdUnitMoveItemType.move:
                battle.UnitWalked(id, isPlayer, step.pos);
                units.MoveUnit(id, isPlayer, step.pos, complete);
                break;
        }
        return false;
    }

    public void Complete()
    {
        isWait = false;
        Log.Info("<color=red>cmd move complete</color>");
    }
}
