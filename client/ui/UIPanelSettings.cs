using System.Globalization;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

/// <summary>
/// The settings screen, from the hangar and from the battle's menu: sound, interface size, window,
/// colours, the server, a new name, and the key table. Every change is in effect and saved at once
/// through <see cref="GameSettings"/>; the server is checked before it is saved.
/// </summary>
public sealed class UIPanelSettings : Component
{
    /// <summary>Steps of the volume and size buttons.</summary>
    public const float VolumeStep = 0.1f;
    public const float ScaleStep = 0.1f;

    public SceneObject? pageGeneral;
    public SceneObject? pageKeys;

    /// <summary>The labels of the two page buttons; the open page's is lit.</summary>
    public UILabel? tabGeneral;
    public UILabel? tabKeys;
    public UILabel? textMaster;
    public UILabel? textEffects;
    public UILabel? textScale;
    public UILabel? textMute;
    public UILabel? textFullscreen;
    public UILabel? textFrameLimit;
    public UILabel? textColourBlind;
    public UITextInput? inputServer;
    public UILabel? textServerStatus;
    public UITextInput? inputName;
    public UILabel? textNameStatus;
    public UILabel? textKeyStatus;

    /// <summary>The label of each key button, by action and slot.</summary>
    public Dictionary<(GameAction action, int slot), UILabel> keyLabels = new();

    /// <summary>Hangar or battle; the game manager's mode by default.</summary>
    public Func<GameMode> modeSource = static () => GameManager.instance?.Mode ?? GameMode.angar;

    /// <summary>The server played on now; the network manager's by default.</summary>
    public Func<ServerAddress?> serverSource = static () => NetManager.instance is { } n ? new ServerAddress(n.serverHost, n.serverPort) : null;

    /// <summary>The player's name as the panels read it; the game manager's by default.</summary>
    public Func<string?> nameSource = static () => GameManager.instance?.GetUser()?.name;

    private int shownRevision = -1;

    // The key button waiting for a key, if any.
    private (GameAction action, int slot)? capture;

    // The rename asked for and not yet answered, and the frame time it was asked at.
    private string? renameAsked;
    private float renameAskedAt = float.NegativeInfinity;

    /// <summary>A key button is waiting for the player to press a key.</summary>
    public bool IsCapturing => capture != null;

    private static GameSettings? Settings => GameSettings.instance;

    protected internal override void Awake()
    {
        if (inputServer != null)
            inputServer.Submitted += _ => OnSaveServer();
        if (inputName != null)
            inputName.Submitted += _ => OnRename();
    }

    protected internal override void OnEnable()
    {
        capture = null;
        ShowPage(keys: false);
        if (inputServer != null)
            inputServer.Text = Settings?.settings.server?.ToString() ?? "";
        if (inputName != null)
            inputName.Text = nameSource() ?? "";
        SetStatus(textServerStatus, "Empty plays on the embedded server", false);
        SetStatus(textNameStatus, "", false);
        SetStatus(textKeyStatus, "Click a key, then press the new one", false);
        Refresh();
    }

    protected internal override void OnDisable()
    {
        capture = null;
        if (Ui.Focused == inputServer || Ui.Focused == inputName)
            Ui.Focused = null;
    }

    protected internal override void Update()
    {
        WatchRename();
        // A change made elsewhere (M, F11) shows here too.
        int revision = Settings?.Revision ?? 0;
        if (revision != shownRevision)
            Refresh();
        if (capture is not { } c)
            return;
        // Esc is the interface manager's: it cancels the capture before closing anything.
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || key == Key.Escape || !Input.GetKeyDown(key))
                continue;
            var keys = Settings?.keys;
            if (keys == null)
                break;
            if (keys.TryBind(c.action, c.slot, key, out string? refusal))
            {
                capture = null;
                Settings!.Commit();
                SetStatus(textKeyStatus, KeyBindings.Label(c.action) + ": " + KeyBindings.KeyName(key), false);
            }
            else
            {
                // The key stays wanted: the player may try another one.
                SetStatus(textKeyStatus, refusal + ". Press another key (Esc cancels)", true);
            }
            Refresh();
            break;
        }
    }

    /// <summary>Stops waiting for a key; false when none was awaited.</summary>
    public bool CancelCapture()
    {
        if (capture == null)
            return false;
        capture = null;
        SetStatus(textKeyStatus, "Unchanged", false);
        Refresh();
        return true;
    }

    public void ShowPage(bool keys)
    {
        capture = null;
        pageGeneral?.SetShown(!keys);
        pageKeys?.SetShown(keys);
        if (tabGeneral != null)
            tabGeneral.Color = keys ? Palette.TextDim : Palette.Teal;
        if (tabKeys != null)
            tabKeys.Color = keys ? Palette.Teal : Palette.TextDim;
    }

    public void OnMaster(int steps) => Change(s => s.masterVolume = Step(s.masterVolume, steps * VolumeStep, 0f, 1f));

    public void OnEffects(int steps) => Change(s => s.effectsVolume = Step(s.effectsVolume, steps * VolumeStep, 0f, 1f));

    public void OnMute() => Change(s => s.muted = !s.muted);

    public void OnScale(int steps) => Change(s => s.interfaceScale = Step(s.interfaceScale, steps * ScaleStep, ClientSettings.MinInterfaceScale, ClientSettings.MaxInterfaceScale));

    public void OnFullscreen() => Change(s => s.fullscreen = !s.fullscreen);

    /// <summary>The next frame limit of the list, round to the first.</summary>
    public void OnFrameLimit() => Change(s =>
    {
        int i = Array.IndexOf(ClientSettings.FrameLimits, s.frameLimit);
        s.frameLimit = ClientSettings.FrameLimits[(i + 1) % ClientSettings.FrameLimits.Length];
    });

    public void OnColourBlind() => Change(s => s.colourBlind = !s.colourBlind);

    /// <summary>Checks the typed server and saves it; empty (or "embedded") means the embedded server.</summary>
    public void OnSaveServer()
    {
        var gs = Settings;
        if (gs == null || inputServer == null)
            return;
        string text = inputServer.Text.Trim();
        ServerAddress? address = null;
        if (text.Length > 0 && !text.Equals("embedded", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                address = ServerAddress.Parse(text);
            }
            catch (FormatException e)
            {
                SetStatus(textServerStatus, "Not saved: " + e.Message, true);
                return;
            }
        }
        gs.settings.server = address;
        bool saved = gs.Commit();
        inputServer.Text = address?.ToString() ?? "";
        if (!saved)
        {
            SetStatus(textServerStatus, "Not saved: the settings file cannot be written", true);
            return;
        }
        // Another server at once from the hangar; a battle is not left for it. The embedded one
        // is started here when the program can, else at the next start.
        var net = NetManager.instance;
        bool inHangar = net != null && modeSource() != GameMode.game;
        var target = address;
        if (target == null && inHangar && gs.startEmbedded is { } start)
        {
            try
            {
                target = start();
            }
            catch (Exception e)
            {
                Log.Error("The embedded server cannot start: " + e.Message);
            }
        }
        bool now = target != null && inHangar && serverSource() != target;
        if (now)
            net!.SwitchServer(target!.Host, target.Port);
        SetStatus(textServerStatus, (address == null ? "Saved: the embedded server" : "Saved: " + address)
            + (now ? ", connecting" : ", from the next start"), false);
    }

    /// <summary>Asks the server for the typed name, under the same rule as the first name and at most once a minute.</summary>
    public void OnRename()
    {
        if (inputName == null)
            return;
        string? name = NameRule.Clean(inputName.Text);
        if (name == null)
        {
            SetStatus(textNameStatus, $"A name is 1 to {NameRule.MaxLength} letters, digits or signs", true);
            return;
        }
        if (name == nameSource())
        {
            SetStatus(textNameStatus, "That is your name already", false);
            return;
        }
        float now = Time.TimeSinceStart;
        if (renameAsked == null && now - renameAskedAt < NameRule.RenameIntervalSeconds)
        {
            int wait = (int)MathF.Ceiling((float)NameRule.RenameIntervalSeconds - (now - renameAskedAt));
            SetStatus(textNameStatus, "One rename a minute: wait " + wait.ToString(CultureInfo.InvariantCulture) + " s", true);
            return;
        }
        UiNet.Send(MsgType.SetName, new MsgClientName { name = name });
        renameAsked = name;
        renameAskedAt = now;
        SetStatus(textNameStatus, "Asked the server…", false);
    }

    /// <summary>Waits for a key for one slot of an action.</summary>
    public void OnKey(GameAction action, int slot)
    {
        capture = (action, slot);
        SetStatus(textKeyStatus, "Press a key for " + KeyBindings.Label(action) + " (Esc cancels)", false);
        Refresh();
    }

    public void OnResetKeys()
    {
        capture = null;
        Settings?.keys.Reset();
        Settings?.Commit();
        SetStatus(textKeyStatus, "Every key is back on its default", false);
        Refresh();
    }

    /// <summary>Writes every value and key onto the screen.</summary>
    public void Refresh()
    {
        var gs = Settings;
        if (gs == null)
            return;
        shownRevision = gs.Revision;
        var s = gs.settings;
        SetText(textMaster, Percent(s.masterVolume));
        SetText(textEffects, Percent(s.effectsVolume));
        SetText(textScale, Percent(s.interfaceScale));
        SetText(textMute, (s.muted ? "Muted" : "On") + "  [" + gs.keys.Describe(GameAction.Mute) + "]");
        SetText(textFullscreen, s.fullscreen ? "On  [F11]" : "Off  [F11]");
        SetText(textFrameLimit, s.frameLimit == 0 ? "No limit" : s.frameLimit.ToString(CultureInfo.InvariantCulture) + " fps");
        SetText(textColourBlind, s.colourBlind ? "On" : "Off");
        foreach (var ((action, slot), label) in keyLabels)
        {
            bool waiting = capture is { } c && c.action == action && c.slot == slot;
            var key = gs.keys.Get(action, slot);
            label.Text = waiting ? "…" : KeyBindings.KeyName(key);
            label.Color = waiting ? Palette.Amber : Palette.Text;
        }
    }

    // The server answers a rename with the account: the new name, or the old one when it refused.
    private void WatchRename()
    {
        if (renameAsked == null)
            return;
        string? current = nameSource();
        if (current == renameAsked)
        {
            SetStatus(textNameStatus, "You are " + current + " now", false);
            renameAsked = null;
        }
        else if (Time.TimeSinceStart - renameAskedAt > RenameAnswerSeconds)
        {
            SetStatus(textNameStatus, "The server kept your name: try again later", true);
            renameAsked = null;
        }
    }

    /// <summary>How long a rename waits for its answer before it counts as refused.</summary>
    public const float RenameAnswerSeconds = 5f;

    private void Change(Action<ClientSettings> change)
    {
        var gs = Settings;
        if (gs == null)
            return;
        change(gs.settings);
        gs.Commit();
        Refresh();
    }

    private static float Step(float value, float by, float min, float max) =>
        MathF.Round(Math.Clamp(value + by, min, max) * 100f) / 100f;

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static void SetText(UILabel? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    private static void SetStatus(UILabel? label, string text, bool isProblem)
    {
        if (label == null)
            return;
        label.Text = text;
        label.Color = isProblem ? Palette.Red : Palette.TextDim;
    }
}
