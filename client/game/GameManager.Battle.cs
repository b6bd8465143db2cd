using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Game;

// A "map" opens a battle, also over one already on screen: after a dropped connection the server
// sends the battle again from its "map", so the old one goes first, and a map that is not the
// server's is not played on.
public partial class GameManager
{
    /// <summary>The notice a player gets when the client left a battle over a map that differs from the server's.</summary>
    public const string MapMismatchNotice = "This battle's map differs from the server's. You left the battle.";

    /// <summary>The notice a player gets when the battle on screen was over on the server by the time the connection came back.</summary>
    public const string BattleGoneNotice = "The battle ended while you were away";

    /// <summary>
    /// Seconds a battle on screen waits, after a fresh login, for the server to send it again.
    /// The server sends the kept battle's "map" in the same step as the account, so this is slack
    /// for a slow link, not a wait the player normally sees.
    /// </summary>
    public const float RejoinAnswerSeconds = 3f;

    // Counting down after a fresh login during a battle; negative when not waiting.
    private float rejoinWait = -1f;

    /// <summary>True while a battle on screen waits for the server to send it again after a login.</summary>
    public bool IsAwaitingRejoin => rejoinWait >= 0f;

    // The server did not send the battle again: it is over for this account (the server was
    // restarted, or the seat's grace ran out), so the screen goes back to the hangar.
    private void TickRejoinWait()
    {
        if (rejoinWait < 0f)
            return;
        rejoinWait -= Time.UnscaledDeltaTime;
        if (rejoinWait >= 0f)
            return;
        Log.Info("The server has no battle for this account any more; back to the hangar");
        MsgExitBattle();
        UIManager.instance?.ShowNotice(BattleGoneNotice);
    }

    // Set when the client left a battle over its map: what the server still sends of that battle
    // (in the same batch as its map, or before "exit_battle" reaches it) is not played.
    private bool isBattleRefused;

    /// <summary>True while what the server sends of a battle the client refused is skipped.</summary>
    public bool IsBattleRefused => isBattleRefused;

    /// <summary>
    /// Removes everything of the battle on screen: queued commands, the map with its fog and
    /// overlays, the figures, the action panel, and the turn. Nothing of it stacks under the next.
    /// </summary>
    public void ClearBattle()
    {
        cmdManager.Clear();
        isActiveTurn = false;
        AttackPos = null;
        var map = MapManager.instance;
        if (map != null)
        {
            map.HideUnitMove();
            map.HideLineAttack();
            map.HideLineAttackRange();
            map.HideSelectCell();
            map.Clear();
        }
        if (PathView.instance?.line is { } line)
            line.Enabled = false;
        UnitManager.instance?.Clear();
        var ui = UIManager.instance;
        ui?.actionPanel?.Object.SetShown(false);
        ui?.HideSelectItem();
    }

    // After the map is built: a fingerprint that is not the one of the map here ends the battle
    // for this client, with the error line, the notice and "exit_battle" to the server.
    private bool CheckMap(MsgServerMap m)
    {
        var view = MapManager.instance;
        if (view == null)
            return true;
        var mismatch = MapCheck.Mismatch(m, view.Map);
        if (mismatch == null)
            return true;
        Log.Error(mismatch);
        isBattleRefused = true;
        NetManager.instance?.AddMsg(new MsgClient(MsgType.ExitBattle, null));
        MsgExitBattle();
        UIManager.instance?.ShowNotice(MapMismatchNotice);
        return false;
    }

    // What belongs to a refused battle; "map" and "exit_battle" end the refusal.
    private bool SkipsRefused(MsgServer msg)
    {
        if (!isBattleRefused)
            return false;
        switch (msg.type)
        {
            case MsgType.Map:
            case MsgType.ExitBattle:
                isBattleRefused = false;
                return false;
            case MsgType.Cmd:
            case MsgType.Unit:
            case MsgType.TurnActive:
            case MsgType.TimeBattle:
            case MsgType.BattleResult:
                Log.Info("Skipped \"" + msg.type + "\" of the battle left over its map");
                return true;
            default:
                return false;
        }
    }
}
