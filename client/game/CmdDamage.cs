/*
 * Reads a cell and an amount when made, then plays in a single frame: the hit goes into the battle
 * state, the number floats over the cell and the sound plays.
 */
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>"dmg": a damage number over a cell.</summary>
public sealed class CmdDamage : CmdBase
{
    public Vector2w? pos;
    public int damage;

    public CmdDamage(List<GameCmdItemVal> val)
    {
        foreach (var v in val)
        {
            if (v.t == GameCmdKey.Pos)
                pos = CmdValue.Pos(v);
            else if (v.t == GameCmdKey.Damage)
                damage = CmdValue.Int(v);
        }
    }

    public override bool Update(float dt)
    {
        // A missing cell still ends in true, so the queue moves on.
        if (pos == null)
        {
            Log.Error("Battle command \"dmg\" without a cell; skipped");
        }
        else
        {
            battle.Damage(pos, damage);
            MapManager.instance?.AddFlyText(pos, damage);
            BattleSounds.Damage(pos, damage);
        }
        return true;
    }
}
