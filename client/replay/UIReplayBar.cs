using Morvale.Client.Engine;

namespace Morvale.Client.Replay;

/// <summary>
/// The replay's own bar over the battle screen: it says that this is a replay and whose, where the
/// playback is, and holds the controls (pause, speed, a turn on or back, the way out).
/// </summary>
public sealed class UIReplayBar : Component
{
    public ReplayDirector? director;
    public UILabel? textState;
    public UILabel? textPause;
    public UIFillBar? barTurns;
    public string playerName = "";

    protected internal override void Update()
    {
        var d = director;
        if (d == null)
            return;
        string where = d.IsSeeking ? "seeking…" : d.IsFinished ? "the end" : $"turn {d.CurrentTurn} of {d.TurnCount}";
        if (textState != null)
            textState.Text = $"REPLAY  ·  {playerName}  ·  {where}  ·  ×{d.Speed}{(d.IsPaused ? "  ·  PAUSED" : "")}";
        if (textPause != null)
            textPause.Text = d.IsPaused ? "Play" : "Pause";
        if (barTurns != null)
            barTurns.Fill = d.TurnCount == 0 ? 0f : Math.Clamp(d.CurrentTurn / (float)d.TurnCount, 0f, 1f);
    }
}
