/*
 * Reads a cell and a flag when made, then in a single frame sets the door in the battle state and
 * on the map and plays its sound.
 */
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>"switch": the door on a cell opens or closes.</summary>
public sealed class CmdSwitch : CmdBase
{
    public Vector2w? pos;
    /// <summary>
    /// Comes from the Visible key: "1" opens; other text, or no such key, closes.
    /// </summary>
    public bool isOpen;

    public CmdSwitch(List<GameCmdItemVal> val)
    {
        foreach (var v in val)
        {
            if (v.t == GameCmdKey.Pos)
                pos = CmdValue.Pos(v);
            else if (v.t == GameCmdKey.Visible)
                isOpen = CmdValue.Flag(v);
        }
    }

    public override bool Update(float dt)
    {
        if (pos == null)
        {
            Log.Error("Battle command \"switch\" without a cell; skipped");
        }
        else
        {
            battle.Door(pos, isOpen);
            MapManager.instance?.SwitchBlock(pos, isOpen);
            BattleSounds.Door(pos, isOpen);
        }
        return true;
    }
}
