using Morvale.Client.Engine;
using Morvale.Client.Net;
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
        // An account that answers a fresh login while a battle is on screen: the server follows
        // with that battle's "map" when it kept the seat; otherwise the battle is gone.
        if (mode == GameMode.game && NetManager.instance is { IsLogin: false })
            rejoinWait = RejoinAnswerSeconds;
        NetManager.instance?.LoginDone();
        if (user == null)
            return;
        var ui = IGameScreen.Current;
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

    public void MsgRatingList(MsgServer msg) => IGameScreen.Current?.UpdateRating(Body<UserRatingList>(msg));

    public void MsgItems(MsgServer msg)
    {
        var body = Body<MsgServerInvent>(msg);
        if (user == null)
            return;
        user.Items = body.Items;
        IGameScreen.Current?.UpdateStock();
    }

    public void MsgPrepareBattle(MsgServer msg) => IGameScreen.Current?.ShowPrepareBattlePanel(Body<MsgServerPrepareBattle>(msg));

    public void MsgMap(MsgServer msg)
    {
        // Read first, so an unreadable map does not leave the screen in battle mode without one.
        var m = Body<MsgServerMap>(msg);
        // A battle already on screen (the same one sent again after a drop, or one whose end
        // never came) goes first; nothing of it may stay under the new one.
        ClearBattle();
        rejoinWait = -1f;
        mode = GameMode.game;
        IGameScreen.Current?.StartBattle();
        MapManager.instance?.Init(m.size, m.seed, m.boxes);
        battle.Reset(m.size, m.seed, MapManager.instance?.Map);
        // The first record of the player's unit puts the camera on it, a battle sent again too.
        isCameraToUnit = true;
        CheckMap(m);
    }

    // Set by a map: the next unit record of the player puts the camera on the unit.
    private bool isCameraToUnit;

    // State that arrives behind queued commands shows when the playback reaches it: the
    // health drops when the hit lands, the turn turns when the enemy's walk is over.
    private void InPlaybackOrder(string what, Action<float> apply)
    {
        if (cmdManager.IsActions())
            cmdManager.Defer(what, apply);
        else
            apply(0f);
    }

    public void MsgCmd(MsgServer msg)
    {
        var body = Body<MsgServerGameCmd>(msg);
        if (body.Cmd == null)
            throw new MissingBodyException(nameof(GameCmd));
        cmdManager.AddCmd(body.Cmd);
    }

    /// <summary>The clock: the seconds it waited behind the playback have run on the server meanwhile.</summary>
    public void MsgTimeBattle(MsgServer msg)
    {
        int seconds = Body<MsgServerInt>(msg).val;
        InPlaybackOrder(MsgType.TimeBattle, waited => battle.SetClock(seconds - waited));
    }

    public void MsgUnit(MsgServer msg)
    {
        var body = Body<Unit>(msg);
        InPlaybackOrder(MsgType.Unit, _ => ApplyUnit(body));
    }

    private void ApplyUnit(Unit record)
    {
        unit = record;
        battle.SetPlayer(record);
        if (isCameraToUnit && record.pos != null)
        {
            isCameraToUnit = false;
            CameraController.instance?.JumpTo(record.pos);
        }
        // Applied by the playback, the queue's end redraws the turn once for everything before it.
        if (!cmdManager.IsActions())
            EndActions();
    }

    public void MsgTurnActive(MsgServer msg)
    {
        bool val = Body<MsgServerBool>(msg).val;
        InPlaybackOrder(MsgType.TurnActive, _ => ApplyTurn(val));
    }

    private void ApplyTurn(bool isYours)
    {
        bool comes = isYours && !isActiveTurn;
        isActiveTurn = isYours;
        battle.SetTurn(isYours);
        if (!isActiveTurn)
        {
            MapManager.instance?.HideUnitMove();
            // A turn run out (or a unit shot out of it) leaves nothing on offer that it cannot do.
            CloseChoices();
            return;
        }
        // The turn comes back: the camera goes back to the player's unit from wherever the enemies took it.
        if (comes && unit?.pos != null)
            CameraController.instance?.SetPos(unit.pos);
        if (!cmdManager.IsActions())
            ShowTurn();
    }

    /// <summary>Another player's seat changed: shown to this player at once, whatever plays.</summary>
    public void MsgSeat(MsgServer msg)
    {
        var body = Body<MsgServerSeat>(msg);
        if (string.IsNullOrEmpty(body.name) || body.state is not (MsgServerSeat.StateLeft or MsgServerSeat.StateLost or MsgServerSeat.StateBack))
        {
            Log.Error("Message \"seat\" skipped: no name or an unknown state \"" + body.state + "\"");
            return;
        }
        if (mode != GameMode.game)
            return;
        battle.Seat(body.name, body.state, body.seconds);
    }

    public void MsgExitBattle()
    {
        rejoinWait = -1f;
        ShowPendingResult();
        mode = GameMode.angar;
        // Commands of the battle just left would otherwise play their figures over the hangar
        // and into the next battle.
        cmdManager.Clear();
        // The overlays and panels of the battle just left must not show over the hangar or the next map.
        MapManager.instance?.HideUnitMove();
        IGameScreen.Current?.CloseActionPanel();
        IGameScreen.Current?.HideSelectItem();
        MapManager.instance?.Clear();
        UnitManager.instance?.Clear();
        battle.Clear();
        IGameScreen.Current?.ToMenu();
    }

    /// <summary>
    /// The connection went down. A battle stays on screen under "Reconnecting…": a server that
    /// kept the seat sends it again after the next login, and one that did not is found out then
    /// (the rejoin wait). A waiting room does not outlive the connection on the server, so it
    /// closes here; so do the action panel and the item choice, which would only queue stale requests.
    /// </summary>
    public void ConnectionLost()
    {
        var ui = IGameScreen.Current;
        if (ui?.LeaveWaitingRoom() ?? false)
        {
            Log.Info("The connection to the server is lost: the waiting room is left");
        }
        if (mode != GameMode.game)
            return;
        Log.Info("The connection to the server is lost: the battle waits for it");
        CloseChoices();
    }

    // The action panel and the item choice: what they would send is no longer the player's to do.
    private static void CloseChoices()
    {
        var ui = IGameScreen.Current;
        ui?.HideSelectItem();
        if (ui?.IsActionPanelShown ?? false)
            ui.CloseActionPanel();
    }

    /// <summary>
    /// "items_earned": a battle's earnings join its result panel (shown with it if the result
    /// still waits for playback); a video reward, or why it was refused, shows as a notice.
    /// </summary>
    public void MsgItemsEarned(MsgServer msg)
    {
        var body = Body<MsgServerItemsEarned>(msg);
        var gains = ItemCatalog.Gains(body.Items);
        if (body.source == MsgServerItemsEarned.SourceBattle)
        {
            if (pendingResult != null)
                pendingEarned = gains;
            else
                IGameScreen.Current?.SetEarned(gains);
            return;
        }
        var text = body.refused ?? (gains.Count > 0 ? "Reward: " + string.Join(", ", gains) : null);
        if (text != null)
            IGameScreen.Current?.ShowNotice(text);
    }

    public void MsgBattleResult(MsgServer msg)
    {
        var body = Body<MsgServerBattleResult>(msg);
        // A result without its figures is a broken message, not a battle with no kills.
        var result = body.Result ?? throw new MissingBodyException(nameof(BattleResult));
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
        IGameScreen.Current?.ShowBattleResult(r.isWin, r.killed, r.score);
        if (pendingEarned != null)
            IGameScreen.Current?.SetEarned(pendingEarned);
        pendingEarned = null;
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
