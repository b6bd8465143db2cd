using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

// Closing the window during a battle asks first: leaving is a forfeit.
public partial class UIManager
{
    /// <summary>The question asked when the window is closed during a battle.</summary>
    public const string LeaveQuestion = "Leave the battle? It counts as a loss.";

    /// <summary>
    /// Seconds the window stays after the player chose to leave, so the forfeit reaches the server
    /// over the connection before the window closes it.
    /// </summary>
    public const float LeaveSendSeconds = 0.5f;

    /// <summary>The leave question with its yes and no buttons.</summary>
    public SceneObject? panelLeave;

    // Counting down to the window's close after "yes"; negative while not leaving.
    private float leaveLeft = -1f;

    /// <summary>True once the player chose to leave and the window is about to close.</summary>
    public bool IsLeaving => leaveLeft >= 0f;

    /// <summary>
    /// Asked when the window is to be closed: true to close it now. During a battle still on
    /// (no result shown yet) it asks the leave question instead and keeps the window.
    /// </summary>
    public bool AllowClose()
    {
        if (IsLeaving)
            return false;
        bool inBattle = modeSource() == GameMode.game && !(panelBattleResult?.Object.IsShown ?? false);
        if (!inBattle || panelLeave == null)
            return true;
        if (!panelLeave.IsShown)
            Log.Info("The window is to close during a battle: asking whether to leave it");
        panelLeave.SetShown(true);
        return false;
    }

    /// <summary>"Yes": the battle is left as a forfeit, then the window closes.</summary>
    public void OnLeaveYes()
    {
        isWindowClick = true;
        panelLeave?.SetShown(false);
        bool connected = loginSource();
        if (connected)
            UiNet.Send(MsgType.ExitBattle, null);
        Log.Info("The player leaves the battle; the window closes");
        leaveLeft = connected ? LeaveSendSeconds : 0f;
    }

    /// <summary>"No": the battle goes on.</summary>
    public void OnLeaveNo()
    {
        isWindowClick = true;
        panelLeave?.SetShown(false);
    }

    // Every frame: the close after "yes", and no question left over once the battle is over.
    private void UpdateLeave()
    {
        if (panelLeave is { IsShown: true } && modeSource() != GameMode.game)
            panelLeave.SetShown(false);
        if (leaveLeft < 0f)
            return;
        leaveLeft -= Time.UnscaledDeltaTime;
        if (leaveLeft <= 0f)
            GameEngine.Current.Quit();
    }
}
