using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Game;

/// <summary>
/// Game control: the player's account and unit, the mode, the turn flag, the command queue and
/// the item catalogue. Every frame, while connected, it applies the server's messages and plays
/// the command queue; in battle it turns taps on the map into cell actions. The single instance
/// is <see cref="instance"/>.
/// </summary>
/// <remarks>
/// Owns: the battle state model (<see cref="BattleState"/>), message dispatch, cell actions and
/// the command queue and its commands.
/// May call: the engine, the shared library, the network manager (it sends through it and takes
/// what arrived) and the views, which the commands drive. The interface it reaches only through
/// <see cref="IGameScreen"/>, which it owns and the interface implements: the interface reads the
/// game, never the other way round.
/// </remarks>
public partial class GameManager : Component
{
    /// <summary>A press and release at least this many pixels apart is a drag, not a tap.</summary>
    public const float TapDistance = 5f;

    /// <summary>The single game manager.</summary>
    public static GameManager? instance
    {
        get => InstanceRegistry.Get<GameManager>();
        set => InstanceRegistry.Set(value);
    }

    private User? user;
    private Unit? unit;
    private readonly CmdManager cmdManager;
    private GameMode mode = GameMode.angar;
    private bool isActiveTurn;
    private Vector3 mousePos;
    private readonly Vector2w posMap;
    private (bool isWin, int killed, int score)? pendingResult;
    // What the battle earned, shown with its result.
    private List<string>? pendingEarned;

    /// <summary>The item catalogue.</summary>
    public ItemInfo itemInfo = new();

    public GameManager()
    {
        cmdManager = new CmdManager(EndActions, battle);
        posMap = new Vector2w(0, 0);
    }

    private readonly BattleState battle = new();

    /// <summary>What the client knows of the battle on screen, as far as the playback has got.</summary>
    public BattleState Battle => battle;

    /// <summary>The hangar or a battle.</summary>
    public GameMode Mode { get => mode; set => mode = value; }

    /// <summary>True during the player's turn.</summary>
    public bool IsActiveTurn => isActiveTurn;

    /// <summary>The player's unit in battle, if any.</summary>
    public Unit? Unit => unit;

    /// <summary>The cell chosen for a shot (set by the action panel, read by <see cref="Attack"/>).</summary>
    public Vector2w? AttackPos { get; set; }

    /// <summary>The battle command queue.</summary>
    public CmdManager Commands => cmdManager;

    /// <summary>The map cell under the pointer, updated in place every frame in battle.</summary>
    public Vector2w PosMap => posMap;

    protected internal override void Awake()
    {
        instance = this;
        itemInfo = new ItemInfo();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>The player's account, if it has arrived.</summary>
    public User? GetUser() => user;

    protected internal override void Update()
    {
        var net = NetManager.instance;
        if (net != null && net.IsConnected)
        {
            ProcServerMsg();
            cmdManager.Update(Time.DeltaTime);
            TickRejoinWait();
            if (pendingResult != null && !cmdManager.IsActions())
                ShowPendingResult();
        }
        if (mode == GameMode.game)
        {
            // A kept seat's time runs on whatever this client's own connection does.
            battle.Tick(Time.UnscaledDeltaTime);
            var camera = Camera.Main;
            if (camera != null)
            {
                var world = camera.ScreenToWorldPoint(Input.PointerPosition3);
                SetPosMap(world.X, world.Y);
            }
            UpdateHover();
            if (Input.PointerDown)
                mousePos = Input.PointerPosition3;
            if (Input.PointerUp && !(IGameScreen.Current?.IsOverInterface() ?? false))
            {
                // The release ended an interface action: it is no tap on the map.
                if (IGameScreen.Current?.TakeWindowClick() ?? false)
                    return;
                // Offline, a tap could only lead to a request that is not sent.
                if (Vector3.Distance(mousePos, Input.PointerPosition3) < TapDistance && net is not { IsLogin: false })
                    ClickCell(posMap);
            }
        }
    }

    /// <summary>The cell under world point (wx, wy), written into <see cref="PosMap"/>.</summary>
    public void SetPosMap(float wx, float wy)
    {
        posMap.x = (short)MathF.Floor((wx + 0.16f) / 0.32f);
        posMap.y = (short)MathF.Floor((wy - 0.16f) / -0.32f);
    }

    /// <summary>Applies the messages received since the last frame, in arrival order, within the frame's budget.</summary>
    public void ProcServerMsg()
    {
        var net = NetManager.instance;
        if (net == null)
            return;
        // Checked and paced by the network manager: at most a frame's budget, the rest next frame.
        while (net.TakeIncoming(cmdManager.Count) is { } msg)
            ApplyMsg(msg);
    }

    /// <summary>
    /// Dispatches one envelope by its type. A body that cannot be read, or is missing where a
    /// record is needed, is logged and that message skipped; the rest of the batch still applies.
    /// </summary>
    public void ApplyMsg(MsgServer msg)
    {
        Log.Info("In message " + msg.type + " json=" + msg.json);
        if (SkipsRefused(msg))
            return;
        try
        {
            switch (msg.type)
            {
                case MsgType.User: MsgUser(msg); break;
                case MsgType.RatingList: MsgRatingList(msg); break;
                case MsgType.Items: MsgItems(msg); break;
                case MsgType.PrepareBattle: MsgPrepareBattle(msg); break;
                case MsgType.Map: MsgMap(msg); break;
                case MsgType.Unit: MsgUnit(msg); break;
                case MsgType.TurnActive: MsgTurnActive(msg); break;
                case MsgType.TimeBattle: MsgTimeBattle(msg); break;
                case MsgType.Cmd: MsgCmd(msg); break;
                case MsgType.BattleResult: MsgBattleResult(msg); break;
                case MsgType.ExitBattle: MsgExitBattle(); break;
                case MsgType.ItemsEarned: MsgItemsEarned(msg); break;
                case MsgType.Seat: MsgSeat(msg); break;
                case MsgType.ReplayList: MsgReplayList(msg); break;
                case MsgType.Replay: MsgReplay(msg); break;
                default:
                    Log.Error("Unknown message = " + msg.type);
                    break;
            }
        }
        catch (ProtocolException e)
        {
            Log.Error($"Message \"{msg.type}\" skipped: {e.Message}");
        }
        catch (MissingBodyException e)
        {
            Log.Error($"Message \"{msg.type}\" skipped: {e.Message}");
        }
        catch (Exception e)
        {
            // A fault in a view or panel it calls: the rest of the batch is already taken, so it still applies.
            Log.Error($"Message \"{msg.type}\" failed: {e}");
        }
    }

    /// <summary>
    /// After the queue ran empty or a new unit record: redraws the turn displays during the
    /// player's turn, and the fog at any time, so the unit sees its surroundings from its first
    /// record on, before its first turn too.
    /// </summary>
    public void EndActions()
    {
        if (isActiveTurn)
            ShowTurn();
        else
            MapManager.instance?.UpdateUnitView();
    }
}
