using System.Globalization;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;

namespace Morvale.Client.UI;

/// <summary>
/// The connection notice's contents: what is happening, the address tried, the last reason in
/// words and the countdown to the next try, with a button to try at once; or, once the account
/// logged in on another window or device, that and a button to play here again. The interface
/// manager shows and hides the notice and has this fill it every frame it is shown.
/// </summary>
public sealed class UIConnectionNotice : Component
{
    public UILabel? textTitle;
    public UILabel? textDetail;
    public UIButton? button;
    public UILabel? textButton;

    /// <summary>The button while offline: connect now instead of at the end of the countdown.</summary>
    public const string TryNowText = "Try now";

    /// <summary>The button once signed in elsewhere: take the account back.</summary>
    public const string PlayHereText = "Play here";

    /// <summary>The network manager whose state is shown; the single one by default.</summary>
    public Func<NetManager?> netSource = static () => NetManager.instance;

    protected internal override void Start()
    {
        if (button != null)
            button.Click += OnButton;
    }

    /// <summary>Fills the notice from the network manager's state.</summary>
    public void Refresh()
    {
        var net = netSource();
        if (net == null)
            return;
        if (net.IsSignedOutElsewhere)
        {
            Set(textTitle, NetManager.SignedInElsewhereText);
            Set(textDetail, "This window stopped so that the other one can play.");
            Set(textButton, PlayHereText);
            return;
        }
        bool inBattle = (UIManager.instance?.modeSource() ?? GameMode.angar) == GameMode.game;
        Set(textTitle, inBattle ? UIManager.ReconnectingText : UIManager.ConnectingText);
        Set(textDetail, Detail(net));
        Set(textButton, TryNowText);
    }

    // "127.0.0.1:45678 · No answer from the server · next try in 7 s"
    private static string Detail(NetManager net)
    {
        var parts = new List<string> { net.Address };
        if (net.LastReason.Length > 0)
            parts.Add(net.LastReason);
        if (net.IsConnected)
            parts.Add("signing in…");
        else
            parts.Add("next try in " + MathF.Ceiling(net.SecondsToNextTry).ToString("F0", CultureInfo.InvariantCulture) + " s");
        return string.Join("  ·  ", parts);
    }

    /// <summary>The notice's button: play here again, or try to connect now.</summary>
    public void OnButton()
    {
        var net = netSource();
        if (net == null)
            return;
        if (UIManager.instance is { } ui)
            ui.isWindowClick = true;
        if (net.IsSignedOutElsewhere)
            net.PlayHere();
        else
            net.TryNow();
    }

    private static void Set(UILabel? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
