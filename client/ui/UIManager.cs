using System.Globalization;
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

/// <summary>
/// The interface: hangar menu, battle screen, panels and the action panel. The single instance is
/// <see cref="instance"/>. The scene sets the fields while the object is hidden, so <see cref="Awake"/>
/// sees them.
/// </summary>
/// <remarks>
/// Owns: the screen's panels, labels and buttons, the action panel, the item catalogue's names and
/// pictures, the ping and the notices.
/// May call: the engine, the shared library, the game (it reads the model and the game manager,
/// and implements <see cref="IGameScreen"/> for it), the views (markers and lines it opens and
/// closes) and the network manager (it sends through it). Nothing below calls it back directly.
/// </remarks>
public partial class UIManager : Component, IGameScreen
{
    /// <summary>The single interface manager.</summary>
    public static UIManager? instance
    {
        get => InstanceRegistry.Get<UIManager>();
        set => InstanceRegistry.Set(value);
    }

    public SceneObject? PanelMenu;
    public SceneObject? PanelGame;
    public SceneObject? panelConnection;
    public SceneObject? panelEnterName;
    public UIPanelRating? panelRating;
    public UIPanelPrepareBattle? panelPrepareBattle;
    public UILabel? textName;
    public SceneObject? buttonBattle;
    public UILabel? textTime;
    public UIPanelBattleResult? panelBattleResult;
    public SceneObject? panelUserInfo;
    public SceneObject? panelStock;
    public SceneObject? panelSelectItem;
    public SceneObject? panelBattleType;

    /// <summary>Seconds shown by the battle clock.</summary>
    public float timeBattle;

    public UILabel? textSignTurn;
    public SceneObject? buttonEndTurn;
    public SceneObject? buttonUse;
    public UIActionPanel? actionPanel;
    public UILabel? textHP;
    public UILabel? textAP;
    public UIFillBar? progressHP;
    public UIFillBar? progressAP;
    public UIBattleList? battleList;

    /// <summary>The road price beside the cell under the pointer.</summary>
    public UIHoverPrice? hoverPrice;

    /// <summary>The areas of the screen that take pointer input away from the map.</summary>
    public List<UIRect> uiRects = new();

    /// <summary>Set by interface actions so that the next pointer release is not a map tap.</summary>
    public bool isWindowClick;

    /// <summary>The mode of the item choice: attack (true) or use.</summary>
    public bool isShotMode;

    /// <summary>The player's record as the panels read it; the game manager's by default.</summary>
    public Func<User?> userSource = static () => GameManager.instance?.GetUser();

    /// <summary>Hangar or battle; the game manager's mode by default.</summary>
    public Func<GameMode> modeSource = static () => GameManager.instance?.Mode ?? GameMode.angar;

    /// <summary>Whether the client is logged in; the network manager's state by default.</summary>
    public Func<bool> loginSource = static () => NetManager.instance?.IsLogin ?? false;

    private bool isYourTurnShown;

    /// <summary>The turn sign in the colour-blind friendly look.</summary>
    public bool isColourBlind;

    public static readonly Color ColorYourTurn = Color.FromBytes(241, 136, 0);
    public static readonly Color ColorEnemyTurn = Color.FromBytes(255, 0, 0);

    /// <summary>The key that ends the turn, shown on the end-turn button.</summary>
    public static Key EndTurnKey => GameSettings.Keys.Get(GameAction.EndTurn);

    protected internal override void Awake()
    {
        instance = this;
        InstanceRegistry.Set<IGameScreen>(this);
        panelConnection?.SetShown(false);
        panelNotice?.SetShown(false);
        panelLeave?.SetShown(false);
        buttonBattle?.SetShown(false);
        textTime?.Object.SetShown(false);
        PanelMenu?.SetShown(true);
        PanelGame?.SetShown(false);
        actionPanel?.Object.SetShown(false);
    }

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
        if (IGameScreen.Current == this)
            InstanceRegistry.Set<IGameScreen>(null);
    }

    public bool LeaveWaitingRoom()
    {
        if (!(panelPrepareBattle?.Object.IsShown ?? false))
            return false;
        panelPrepareBattle.Object.SetShown(false);
        return true;
    }

    public void SetEarned(IReadOnlyList<string>? lines) => panelBattleResult?.SetEarned(lines);

    public bool TakeWindowClick()
    {
        bool was = isWindowClick;
        isWindowClick = false;
        return was;
    }

    public bool IsActionPanelShown => actionPanel?.Object.IsShown ?? false;

    public bool IsChoiceOpen => IsActionPanelShown || (panelSelectItem?.IsShown ?? false);

    public void HideActionPanel() => actionPanel?.Object.SetShown(false);

    public string ItemName(int itemId) => ItemManager.instance?.Get(itemId)?.name ?? ItemManager.UnknownName(itemId);

    protected internal override void Update()
    {
        bool wanted = !loginSource();
        if (panelConnection != null && panelConnection.IsShown != wanted)
            panelConnection.SetShown(wanted);
        UpdateNotices();
        ObserveBattle();
        UpdateLeave();

        HandleKeys();

        if (modeSource() != GameMode.game)
            return;
        // Offline, the battle waits on this side: the clock stands and nothing can be asked for.
        bool online = loginSource();
        SetBattleControls(online);
        float before = timeBattle;
        if (online)
            timeBattle -= Time.DeltaTime;
        SetClockText(!online);
        TickLastSeconds(before, timeBattle);
    }

    /// <summary>Seconds left on the player's clock from which each whole second ticks.</summary>
    public const int ClockTickSeconds = 5;

    // One tick as the clock passes each of its last whole seconds, only while the turn is the player's.
    private void TickLastSeconds(float before, float after)
    {
        if (buttonEndTurn == null || !buttonEndTurn.IsShownInHierarchy)
            return;
        if (after <= 0f || before > ClockTickSeconds + 1)
            return;
        if (MathF.Ceiling(after) < MathF.Ceiling(before) && MathF.Ceiling(after) <= ClockTickSeconds)
            BattleSounds.Interface(SoundBook.ClockTick);
    }

    /// <summary>What the battle clock adds while the connection is down.</summary>
    public const string ClockPausedText = "  · paused here";

    private void SetClockText(bool paused = false)
    {
        if (textTime != null)
            textTime.Text = "Time: " + timeBattle.ToString("F0", CultureInfo.InvariantCulture) + (paused ? ClockPausedText : "");
        ColourClock();
    }

    /// <summary>The words of a button that takes no press (the turn's buttons while offline).</summary>
    public static readonly Color ColorDisabledText = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly Dictionary<UILabel, Color> enabledTextColors = new();

    // The turn's buttons take no press while offline, and look it; they come back with the connection.
    private void SetBattleControls(bool enabled)
    {
        foreach (var o in new[] { buttonEndTurn, buttonUse })
        {
            if (o?.GetComponent<UIButton>() is not { } b || b.Interactable == enabled)
                continue;
            b.Interactable = enabled;
            if (o.GetComponentInChildren<UILabel>() is not { } label)
                continue;
            if (!enabled)
            {
                enabledTextColors[label] = label.Color;
                label.Color = ColorDisabledText;
            }
            else if (enabledTextColors.Remove(label, out var was))
            {
                label.Color = was;
            }
        }
        if (!enabled && actionPanel is { } panel && panel.Object.IsShown)
            CloseActionPanel();
    }

    public void ShowConnected()
    {
        SetConnectionText();
        panelConnection?.SetShown(true);
    }

    public void ShowPanelEnterName() => panelEnterName?.SetShown(true);

    public void SetName(string? userName)
    {
        if (textName != null)
            textName.Text = userName ?? "";
        // An account with a name needs no name entry, whoever gave it the name.
        if (!string.IsNullOrEmpty(userName))
            panelEnterName?.SetShown(false);
    }

    public void ShowButtonBattle(bool isShow) => buttonBattle?.SetShown(isShow);

    public void UpdateRating(UserRatingList list) => panelRating?.Init(list);

    public void UpdateStock() => panelStock?.GetComponent<UIPanelStock>()?.Refresh();

    public void ShowPrepareBattlePanel(MsgServerPrepareBattle msg)
    {
        if (modeSource() == GameMode.game)
            return;
        ShowButtonBattle(false);
        panelPrepareBattle?.Init(msg);
        panelPrepareBattle?.Object.SetShown(true);
    }

    public void StartBattle()
    {
        panelPrepareBattle?.Object.SetShown(false);
        panelUserInfo?.SetShown(false);
        PanelMenu?.SetShown(false);
        PanelGame?.SetShown(true);
        timeBattle = GameConst.timeTurn;
        isYourTurnShown = false;
        SetClockText();
        textTime?.Object.SetShown(true);
        // A mark left by a hangar window has no release to guard here; kept, it would swallow the first tap on the map.
        isWindowClick = false;
    }

    public void ToMenu()
    {
        PanelMenu?.SetShown(true);
        PanelGame?.SetShown(false);
        ShowButtonBattle(true);
    }

    public void UpdateTime(float time)
    {
        timeBattle = time;
        SetClockText();
    }

    public void UpdateUnit(Unit unit)
    {
        if (textHP != null)
            textHP.Text = "HP: " + unit.health.ToString(CultureInfo.InvariantCulture);
        if (textAP != null)
            textAP.Text = "AP: " + unit.actionPoint.ToString(CultureInfo.InvariantCulture);
        if (progressHP != null)
            progressHP.Fill = unit.health / 100f;
        if (progressAP != null)
            progressAP.Fill = unit.actionPoint / 12f;
    }

    public void UpdateSignTurn(bool isYou)
    {
        // The chime marks the turn coming to the player, not a repeat of a turn already shown.
        if (isYou && !isYourTurnShown)
            BattleSounds.Interface(SoundBook.YourTurn);
        isYourTurnShown = isYou;
        ShowSignTurn(isYou);
        buttonEndTurn?.SetShown(isYou);
        buttonUse?.SetShown(isYou);
    }

    /// <summary>
    /// Switches the turn sign to the colour-blind friendly look (blue against yellow, and the
    /// player's turn between marks, so it differs in more than colour) or back.
    /// </summary>
    public void SetColourBlind(bool on)
    {
        isColourBlind = on;
        if (textSignTurn != null && textSignTurn.Text.Length > 0)
            ShowSignTurn(isYourTurnShown);
    }

    private void ShowSignTurn(bool isYou)
    {
        if (textSignTurn == null)
            return;
        if (isColourBlind)
        {
            textSignTurn.Text = isYou ? "» Your turn «" : "Enemy turn";
            textSignTurn.Color = isYou ? Palette.SafeYourTurn : Palette.SafeEnemyTurn;
        }
        else
        {
            textSignTurn.Text = isYou ? "Your turn" : "Enemy turn";
            textSignTurn.Color = isYou ? ColorYourTurn : ColorEnemyTurn;
        }
    }

    /// <summary>True when the pointer is over a shown interface rectangle of <see cref="uiRects"/>.</summary>
    public bool IsOverInterface()
    {
        var p = Input.PointerPosition;
        foreach (var rt in uiRects)
        {
            if (rt.Object.IsDestroyed || !rt.Object.IsShownInHierarchy)
                continue;
            var s = rt.Object.LocalScale;
            var r = GetWorldRect(rt, new Vector2(s.X, s.Y));
            // Left and bottom edges belong to the rectangle, right and top edges do not.
            if (p.X >= r.x && p.X < r.x + r.w && p.Y >= r.y && p.Y < r.y + r.h)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The screen rectangle of an interface rectangle: its bottom-left corner, and its own size
    /// times <paramref name="scale"/>. The engine scales a rectangle by its object's own scale only.
    /// </summary>
    public static ScreenRect GetWorldRect(UIRect rt, Vector2 scale)
    {
        var drawn = rt.ScreenRect;
        var own = rt.Object.LocalScale;
        float w = own.X == 0 ? 0 : drawn.w / own.X, h = own.Y == 0 ? 0 : drawn.h / own.Y;
        return new ScreenRect(drawn.x, drawn.y, w * scale.X, h * scale.Y);
    }

    /// <summary>Opens the action panel with what can be done on a cell, and marks the cell.</summary>
    public void SetActionPanel(CellOptions options, Unit unit)
    {
        HideSelectItem();
        HideHoverPrice();
        if (actionPanel == null)
            return;
        actionPanel.SetPos(options, unit);
        actionPanel.Object.SetShown(true);
        MapManager.instance?.SetSelectCell(options.pos);
    }

    /// <summary>Shows the price of the road to the cell under the pointer beside it.</summary>
    public void ShowHoverPrice(Vector2w cell, int cost, bool affordable, Vector2w? unitCell, IReadOnlyList<Vector2w> road) =>
        hoverPrice?.Show(cell, cost, affordable, unitCell, road);

    public void HideHoverPrice() => hoverPrice?.Hide();

    public void CloseActionPanel()
    {
        isWindowClick = true;
        actionPanel?.Object.SetShown(false);
        var map = MapManager.instance;
        map?.HideSelectCell();
        var line = PathView.instance?.line;
        if (line != null)
            line.Enabled = false;
        map?.HideLineAttack();
        map?.HideLineAttackRange();
    }

    public void ShowSelectItem(bool isAttack)
    {
        bool changed = isShotMode != isAttack;
        isShotMode = isAttack;
        if (panelSelectItem == null)
            return;
        // Shown already in the other mode: the list must follow the new mode.
        if (panelSelectItem.IsShown && changed)
            panelSelectItem.GetComponent<UIPanelSelectItem>()?.Refresh();
        panelSelectItem.SetShown(true);
    }

    public void HideSelectItem() => panelSelectItem?.SetShown(false);

    public void ShowBattleResult(bool isWin, int killed, int score)
    {
        if (panelBattleResult == null)
            return;
        panelBattleResult.Init(isWin, killed, score);
        panelBattleResult.SetSeats(SeatsAtResult());
        panelBattleResult.Object.SetShown(true);
    }

    public void UpdateBattleList(List<string> names, int index) => battleList?.Init(names, index);

    // Button handlers, bound to the buttons by the scene.

    public void OnBattle() => panelBattleType?.SetShown(true);

    public void OnBattleNormal()
    {
        panelBattleType?.SetShown(false);
        UiNet.Send(MsgType.StartBattleNormal, null);
    }

    public void OnBattlePvP()
    {
        panelBattleType?.SetShown(false);
        UiNet.Send(MsgType.StartBattlePvp, null);
    }

    public void OnInfo() => panelUserInfo?.SetShown(true);

    public void OnStock() => panelStock?.SetShown(true);

    public void OnUse()
    {
        if (panelSelectItem != null && panelSelectItem.IsShown)
            HideSelectItem();
        else
            ShowSelectItem(false);
    }

    public void EndTurn()
    {
        UiNet.Send(MsgType.EndTurn, null);
        CloseActionPanel();
        HideSelectItem();
        isWindowClick = false;
    }

    public void ClickClose() => isWindowClick = true;
}
