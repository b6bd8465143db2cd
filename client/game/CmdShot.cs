using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>"shot": a projectile flies from one cell to another; the queue waits for it to arrive.</summary>
public sealed class CmdShot : CmdBase
{
    public Vector2w? pos1;
    public Vector2w? pos2;
    public bool isStart;
    public bool isDone;

    /// <summary>The item fired (the catalogue's type); −1 when the server did not say.</summary>
    public int itemType = -1;

    public CmdShot(List<GameCmdItemVal> val)
    {
        foreach (var v in val)
        {
            if (v.t == GameCmdKey.Pos1)
                pos1 = CmdValue.Pos(v);
            else if (v.t == GameCmdKey.Pos2)
                pos2 = CmdValue.Pos(v);
            else if (v.t == GameCmdKey.Item)
                itemType = CmdValue.Int(v);
        }
    }

    public override bool Update(float dt)
    {
        if (isStart)
            return isDone;
        isStart = true;
        var units = UnitManager.instance;
        if (pos1 == null || pos2 == null)
        {
            Log.Error("Battle command \"shot\" without both cells; skipped");
            isDone = true;
        }
        else if (units == null)
        {
            // Nothing draws the projectile, so nothing would ever report its arrival.
            isDone = true;
        }
        else
        {
            bool seen = battle.UnitAt(pos1) != null;
            battle.Shot(pos1, pos2);
            CameraController.instance?.FrameShot(pos1, pos2, seen);
            BattleSounds.Shot(pos1, pos2, itemType);
            units.Shot(pos1, pos2, Complete);
        }
        return false;
    }

    private void Complete() => isDone = true;
}
