using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Game;

public partial class GameManager
{
    /// <summary>The body as a <typeparamref name="T"/>; a null body fails like an unreadable one.</summary>
    private static T Body<T>(MsgServer msg) where T : class =>
        msg.GetBody<T>() ?? throw new MissingBodyException(typeof(T).Name);

    public void MsgUser(MsgServer msg)
    {
        // Read before anything changes: an unreadable account leaves the old one and the login as they were.
        var body = msg.GetBody<User>();
        user = body;
        NetManager.instance?.LoginDone();
        if (user == null)
            return;
        var ui = UIManager.instance;
        if (string.IsNullOrEmpty(user.name))
        {
            ui?.ShowPanelEnterName();
        }
        else
        {
            ui?.SetName(user.name);
            ui?.ShowButtonBattle(true);
        }
    }

    public void MsgRatingList(MsgServer msg) => UIManager.instance?.UpdateRating(Body<UserRatingList>(msg));

    public void MsgItems(MsgServer msg)
    {
        var body = Body<MsgServerInvent>(msg);
        if (user == null)
            return;
        user.Items = body.Items;
        UIManager.instance?.UpdateStock();
    }

    public void MsgPrepareBattle(MsgServer msg) => UIManager.instance?.ShowPrepareBattlePanel(Body<MsgServerPrepareBattle>(msg));

    public void MsgMap(MsgServer msg)
    {
        // Read first, so an unreadable map does not leave the screen in battle mode without one.
        var m = Body<MsgServerMap>(msg);
        mode = GameMode.game;
        UIManager.instance?.StartBattle();
        MapManager.instance?.Init(m.size, m.seed);
    }

    public void MsgCmd(MsgServer msg)
    {
        var body = Body<MsgServerGameCmd>(msg);
        if (body.Cmd == null)
            throw new MissingBodyException(nameof(GameCmd));
        cmdManager.AddCmd(body.Cmd);
    }

    public void MsgTimeBattle(MsgServer msg) => UIManager.instance?.UpdateTime(Body<MsgServerInt>(msg).val);

    public void MsgUnit(MsgServer msg)
    {
        unit = Body<Unit>(msg);
        UIManager.instance?.UpdateUnit(unit);
        EndActions();
    }

    public void MsgTurnActive(MsgServer msg)
    {
        isActiveTurn = Body<MsgServerBool>(msg).val;
        UIManager.instance?.UpdateSignTurn(isActiveTurn);
        if (!isActiveTurn)
        {
            MapManager.instance?.HideUnitMove();
            return;
        }
        ShowTurn();
    }

    public void MsgExitBattle()
    {
        ShowPendingResult();
        mode = GameMode.angar;
        MapManager.instance?.Clear();
        UnitManager.instance?.Clear();
        UIManager.instance?.ToMenu();
    }

    /// <summary>
    /// The connection went down. A battle cannot go on without it: a server that comes back
    /// (or a new login) has no place for this client in it, so the client leaves the battle at
    /// once, with what was still waiting from it, and is in the hangar when it logs in again.
    /// </summary>
    public void ConnectionLost()
    {
        if (mode != GameMode.game && !(UIManager.instance?.panelPrepareBattle?.Object.IsShown ?? false))
            return;
        Log.Info("The connection to the server is lost: the battle is left");
        if (NetManager.instance is { } net)
        {
            net.inMsg.ToWork();
            int dropped = net.inMsg.GetWork().Count;
            if (dropped > 0)
                Log.Info("Dropped " + dropped + " messages of the battle left");
        }
        cmdManager.Clear();
        pendingResult = null;
        isActiveTurn = false;
        AttackPos = null;
        var ui = UIManager.instance;
        ui?.panelPrepareBattle?.Object.SetShown(false);
        ui?.panelBattleResult?.Object.SetShown(false);
        ui?.HideSelectItem();
        if (ui?.actionPanel?.Object.IsShown ?? false)
            ui.CloseActionPanel();
        if (mode == GameMode.game)
            MsgExitBattle();
    }

    public void MsgBattleResult(MsgServer msg)
    {
        var body = Body<MsgServerBattleResult>(msg);
        var result = body.Result ?? new BattleResult();
        pendingResult = (body.isWin, result.killed, result.scores);
        // The last shot lands and the fallen unit goes before the verdict shows.
        if (!cmdManager.IsActions())
            ShowPendingResult();
    }

    /// <summary>Shows a result that waited for the battle's last commands to play.</summary>
    private void ShowPendingResult()
    {
        if (pendingResult is not { } r)
            return;
        pendingResult = null;
        UIManager.instance?.ShowBattleResult(r.isWin, r.killed, r.score);
    }

    // The player's turn displays: movement range, attack range square and fog.
    private void ShowTurn()
    {
        var map = MapManager.instance;
        if (unit == null || unit.pos == null || map == null)
            return;
        map.UpdateUnitMove(unit);
        map.SetLineAttackRange(unit.pos, GameConst.attackLen);
        map.UpdateUnitView();
    }
}
