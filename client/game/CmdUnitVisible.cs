/*
 * Reads the unit's id, player flag and cell when made, then in a single frame records the sighting
 * in the battle state and shows the unit.
 */
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>"unit_v": a unit comes into sight on a cell.</summary>
public sealed class CmdUnitVisible : CmdBase
{
    public int id;
    public bool isPlayer;
    public Vector2w? pos;

    public CmdUnitVisible(List<GameCmdItemVal> val)
    {
        foreach (var v in val)
        {
            if (v.t == GameCmdKey.Id)
                id = CmdValue.Int(v);
            else if (v.t == GameCmdKey.Player)
                isPlayer = CmdValue.Flag(v);
            else if (v.t == GameCmdKey.Pos)
                pos = CmdValue.Pos(v);
        }
    }

    public override bool Update(float dt)
    {
        if (pos == null)
        {
            Log.Error("Battle command \"unit_v\" without a cell; skipped");
        }
        else
        {
            battle.UnitSeen(id, isPlayer, pos);
            // No completion callback is passed, so the queue does not wait here, unlike for a
            // visible step of CmdUnitMove.
            UnitManager.instance?.VisibleUnit(id, isPlayer, pos);
        }
        return true;
    }
}
