using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>"unit_h": a unit goes out of sight; a unit the last hit felled falls first, and the queue waits for it.</summary>
public sealed class CmdUnitHide : CmdBase
{
    public int id;
    private bool isStart;
    private bool isDone;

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
        if (isStart)
            return isDone;
        isStart = true;
        var units = UnitManager.instance;
        if (battle.UnitGone(id) && units != null)
        {
            units.FallUnit(id, () => isDone = true);
            return isDone;
        }
        units?.HideUnit(id);
        return true;
    }
}
