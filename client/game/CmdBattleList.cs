using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>"battle_list": the participants' names and the index of the player's own entry.</summary>
public sealed class CmdBattleList : CmdBase
{
    public List<string> names = new();
    public int index;

    public CmdBattleList(List<GameCmdItemVal> val)
    {
        foreach (var v in val)
        {
            // A name without a value is added as an empty string, so those after it keep their
            // positions.
            if (v.t == GameCmdKey.Index)
                index = CmdValue.Int(v);
            else if (v.t == GameCmdKey.Name)
                names.Add(v.v ?? "");
        }
    }

    public override bool Update(float dt)
    {
        // The battle list panel shows it from the battle state.
        battle.SetBattleList(names, index);
        return true;
    }
}
