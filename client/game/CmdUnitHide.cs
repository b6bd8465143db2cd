/*
 * Reads a unit's id, then hides that unit in one Update.
 */
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>"unit_h": a unit goes out of sight.</summary>
public sealed class CmdUnitHide : CmdBase
{
    public int id;

    public CmdUnitHide(List<GameCmdItemVal> val)
    {
        foreach (var v in val)
        {
            if (v.t == GameCmdKey.Id)
                id = CmdValue.Int(v);
        }
    }

    public override bool Update(float dt)
    {
        // Without a unit manager nothing is hidden, yet the command finishes and frees the queue.
        UnitManager.instance?.HideUnit(id);
        return true;
    }
}
