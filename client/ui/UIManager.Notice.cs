using Morvale.Client.Engine;
using Morvale.Client.Game;

namespace Morvale.Client.UI;

// The connection notice's words, and a notice that tells the player why something happened
// without asking anything of them.
public partial class UIManager
{
    /// <summary>The connection notice in the hangar, before the first login and after a drop.</summary>
    public const string ConnectingText = "Connecting to the server…";

    /// <summary>The connection notice during a battle: the battle comes back by itself once the connection does.</summary>
    public const string ReconnectingText = "Reconnecting…";

    /// <summary>What a panel that needs the account shows before it has arrived.</summary>
    public const string NoAccountTitle = "Not signed in yet";

    /// <summary>The line under <see cref="NoAccountTitle"/>.</summary>
    public const string NoAccountText = "It shows once you are signed in.";

    /// <summary>Seconds a notice stays up unless the player closes it first.</summary>
    public const float NoticeSeconds = 8f;

    /// <summary>The text of the connection notice.</summary>
    public UILabel? textConnection;

    /// <summary>A panel that tells the player something that happened.</summary>
    public SceneObject? panelNotice;

    /// <summary>The text of <see cref="panelNotice"/>.</summary>
    public UILabel? textNotice;

    private float noticeLeft;

    // Reference pixels per line of the notice's text.
    private const float NoticeLineHeight = 24f;

    /// <summary>Shows <paramref name="text"/> on the notice panel for <see cref="NoticeSeconds"/>.</summary>
    public void ShowNotice(string text)
    {
        Log.Info("Notice: " + text.Replace('\n', ' '));
        if (textNotice != null)
        {
            textNotice.Text = text;
            // One line's height per line, so a longer notice pushes its button down.
            int lines = text.Count(c => c == '\n') + 1;
            var size = textNotice.Rect.SizeDelta;
            textNotice.Rect.SizeDelta = new System.Numerics.Vector2(size.X, NoticeLineHeight * lines + 6f);
        }
        panelNotice?.SetShown(true);
        noticeLeft = NoticeSeconds;
    }

    /// <summary>Closes the notice panel (its button).</summary>
    public void CloseNotice()
    {
        isWindowClick = true;
        noticeLeft = 0;
        panelNotice?.SetShown(false);
    }

    // The connection notice's words follow the mode: in a battle the battle comes back by itself.
    private void SetConnectionText()
    {
        if (panelConnection?.GetComponent<UIConnectionNotice>() is { } notice)
            notice.Refresh();
        else if (textConnection != null)
            textConnection.Text = modeSource() == GameMode.game ? ReconnectingText : ConnectingText;
    }

    // Every frame: the connection notice's words, and the notice panel's time.
    private void UpdateNotices()
    {
        if (panelConnection is { IsShown: true })
            SetConnectionText();
        if (noticeLeft <= 0)
            return;
        noticeLeft -= Time.UnscaledDeltaTime;
        if (noticeLeft <= 0)
            panelNotice?.SetShown(false);
    }
}
