using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>"open_d": several doors open at once.</summary>
public sealed class CmdOpenDoors : CmdBase
{
    public List<Vector2w> positions = new();

    public CmdOpenDoors(List<GameCmdItemVal> val)
    {
        foreach (var v in val)
        {
            // The key may repeat: three door values give three cells, opened in that order.
            if (v.t == GameCmdKey.Door)
                positions.Add(CmdValue.Pos(v));
        }
    }

    public override bool Update(float dt)
    {
        var map = MapManager.instance;
        foreach (var p in positions)
        {
            // Doors reported open as a whole (a battle sent again), not seen to open.
            battle.Door(p, true, isSeen: false);
            map?.SwitchBlock(p, true);
        }

        return true;
    }
}
