using System.Globalization;
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Client.View;

namespace Morvale.Client.Autoplay;

/// <summary>
/// Plays by itself through the player's own input: it looks at the screen's state, then taps
/// cells and buttons, types and presses keys through the engine's input injection, and never
/// sends a message itself. It names itself, asks for battles of its kind, plays its turns
/// (move, shoot, end turn), leaves the result and, with a battle count, quits once that many
/// battles are over and it is back in the hangar.
/// </summary>
public sealed partial class AutoPlayer : Component
{
    /// <summary>Seconds between two looks at the screen: time for a panel to be drawn before it is tapped.</summary>
    public const float LookSeconds = 0.15f;

    /// <summary>An action whose outcome has not come back in this time is given up for the turn.</summary>
    public const float OutcomeSeconds = 5f;

    public AutoplayKind kind = AutoplayKind.Normal;

    /// <summary>Quit after this many battles; 0 plays on.</summary>
    public int battles;

    /// <summary>Folder for the screenshots of the first battle; null for none.</summary>
    public string? shotsDir;

    /// <summary>The name it gives itself.</summary>
    public string playerName = "Auto";

    private readonly AutoTouch touch = new();
    private Random random = new(1);
    private float wait;
    private int battlesOver;
    private bool wasInBattle;
    private bool sawNotice;
    private bool sawResult;
    private bool memoryDue;
    private bool resultLogged;
    private Morvale.Data.User? userAtResult;
    private float accountWait;
    private readonly HashSet<string> shotsTaken = new();

    /// <summary>Battles played to their end so far.</summary>
    public int BattlesOver => battlesOver;

    protected internal override void Start()
    {
        random = new Random(GameEngine.Current.Random.Next());
        Log.Info($"Autoplay: {Kind()} battles as \"{playerName}\"" + (battles > 0 ? $", {battles} of them" : ""));
    }

    protected internal override void Update()
    {
        MeasureFrame();
        var injection = GameEngine.Current.Injection;
        if (injection == null)
            return;
        if (touch.Busy)
        {
            touch.Step(injection);
            return;
        }
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f)
            return;
        wait = LookSeconds;
        Look();
        if (touch.Busy)
            touch.Step(injection);
    }

    private string Kind() => kind == AutoplayKind.Pvp ? "player-against-player" : "normal";

    private void Look()
    {
        var net = NetManager.instance;
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        if (net == null || gm == null || ui == null)
            return;

        // A full-screen advert keeps the screen: Esc once its close button shows.
        if (Ads.Ads.IsOverlayOpen)
        {
            if (Ads.Ads.instance?.service is Ads.LocalAdService { IsCloseShown: true })
            {
                Log.Info("Autoplay: closes the advert");
                touch.Key(Key.Escape);
            }
            return;
        }

        if (!net.IsLogin || !net.IsConnected)
        {
            if (!sawNotice && Shown(ui.panelConnection))
            {
                sawNotice = true;
                Log.Info("Autoplay: waits for the connection");
            }
            return;
        }
        if (sawNotice)
        {
            sawNotice = false;
            Log.Info("Autoplay: connected and logged in");
        }

        if (Shown(ui.panelEnterName))
        {
            EnterName(ui);
            return;
        }

        if (Shown(ui.panelBattleResult?.Object))
        {
            LeaveResult(ui);
            return;
        }

        if (gm.Mode == GameMode.game)
        {
            wasInBattle = true;
            PlayBattle(gm, ui);
            return;
        }

        if (wasInBattle)
        {
            // The account with this battle counted follows the return to the hangar.
            if (sawResult && ReferenceEquals(gm.GetUser(), userAtResult) && (accountWait += LookSeconds) < 3f)
                return;
            wasInBattle = false;
            EndBattle();
            if (gm.GetUser() is { } u)
                Log.Info($"Autoplay: account \"{u.name}\": {u.countBattles} battles, {u.countWin} won, {u.countLose} lost, {u.countKills} kills");
            if (!sawResult)
            {
                Log.Info("Autoplay: the battle was cut off, back in the hangar");
                return;
            }
            sawResult = false;
            battlesOver++;
            Log.Info($"Autoplay: battle {battlesOver} over, back in the hangar");
            // The battle's objects go at the end of the frame that left it: measure after that.
            memoryDue = true;
            return;
        }
        if (memoryDue)
        {
            memoryDue = false;
            ReportMemory();
            if (battles > 0 && battlesOver >= battles)
            {
                Log.Info($"Autoplay: {battlesOver} battles played, quitting");
                GameEngine.Current.Quit();
                return;
            }
        }
        Hangar(gm, ui);
    }

    private void EnterName(UIManager ui)
    {
        var field = ui.panelEnterName!.GetComponentInChildren<UITextInput>();
        if (field == null)
            return;
        if (!field.IsFocused)
        {
            touch.Tap(Centre(field.Rect));
            return;
        }
        if (field.Text.Length == 0)
        {
            Log.Info("Autoplay: types its name \"" + playerName + "\"");
            touch.Type(playerName);
            // The keys land in a later frame; on a busy machine the field may still look empty.
            wait = 1f;
            return;
        }
        touch.Key(Key.Enter);
        wait = 1f;
    }

    private void LeaveResult(UIManager ui)
    {
        var panel = ui.panelBattleResult!;
        if (!sawResult)
        {
            ReportFrames();
            sawResult = true;
            resultLogged = false;
            userAtResult = GameManager.instance?.GetUser();
            accountWait = 0f;
        }
        if (Shot("result"))
            return;
        if (!resultLogged)
        {
            resultLogged = true;
            Log.Info($"Autoplay: result \"{panel.textResult?.Text}\", {panel.textKilled?.Text}, {panel.textScore?.Text}");
        }
        var ok = panel.Object.GetComponentsInChildren<UIButton>().FirstOrDefault(b => b.IsActive);
        if (ok != null)
            touch.Tap(Centre(ok.Rect));
        else
            touch.Key(Key.Enter);
        wait = 0.5f;
    }

    private void Hangar(GameManager gm, UIManager ui)
    {
        if (gm.GetUser() is not { name.Length: > 0 })
            return;
        if (Shown(ui.panelPrepareBattle?.Object))
            return;
        if (Shown(ui.panelBattleType))
        {
            string wanted = kind == AutoplayKind.Pvp ? "PvP" : "Normal";
            var button = ui.panelBattleType!.GetComponentsInChildren<UIButton>().FirstOrDefault(b => b.Object.Name == wanted && b.IsActive);
            if (button != null)
            {
                Log.Info($"Autoplay: asks for a {Kind()} battle");
                touch.Tap(Centre(button.Rect));
                wait = 1f;
            }
            return;
        }
        if (ui.buttonBattle is { IsShownInHierarchy: true } battle && battle.GetComponent<UIButton>() is { } b)
        {
            if (Shot("hangar"))
                return;
            touch.Tap(Centre(b.Rect));
        }
    }

    /// <summary>Saves the screen once per name into the shots folder; true when it asked for one now.</summary>
    private bool Shot(string name)
    {
        if (shotsDir == null || !shotsTaken.Add(name))
            return false;
        string path = Path.Combine(shotsDir, name + ".png");
        GameEngine.Current.RequestScreenshot(path);
        Log.Info("Autoplay: screenshot " + name + " to " + path);
        return true;
    }

    private static bool Shown(SceneObject? o) => o != null && o.IsShownInHierarchy;

    private static Vector2 Centre(UIRect rect) => rect.ScreenRect.Center;

    private static string Cell(Morvale.Data.Vector2w p) => p.x.ToString(CultureInfo.InvariantCulture) + "," + p.y.ToString(CultureInfo.InvariantCulture);
}
