using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;

namespace Morvale.Client.Replay;

/// <summary>
/// Runs a replay: moves its playback position with the frame time at the chosen speed, pauses it,
/// and jumps a turn on or back. A jump back plays the battle again from its start, fast and under
/// a cover, because the screen's state is only ever what the playback made it. Played "as fast as
/// it can", each envelope is handed out as soon as everything before it has played.
/// </summary>
public sealed class ReplayDirector : Component
{
    /// <summary>How much faster than real time the playback runs while it seeks or plays as fast as it can.</summary>
    public const float FastScale = 64f;

    /// <summary>The speeds a player can choose.</summary>
    public static readonly int[] Speeds = [1, 2, 4];

    /// <summary>
    /// The director of the replay on screen, if one is. Not an <c>instance</c> of the game's scene:
    /// only a replay's scene has one.
    /// </summary>
    public static ReplayDirector? playing
    {
        get => InstanceRegistry.Get<ReplayDirector>();
        set => InstanceRegistry.Set(value);
    }

    /// <summary>The replay being played.</summary>
    public ReplayPeer? peer;

    /// <summary>Play as fast as it can to the end (the headless check); a person watching otherwise.</summary>
    public bool isFast;

    /// <summary>Called once, in the frame the whole replay has played.</summary>
    public Action<ReplayDirector>? finished;

    private int speed = 1;
    private bool isPaused;
    private int? seekTo;
    private bool restartWhenIdle;
    private bool hasFinished;

    /// <summary>The chosen speed: 1, 2 or 4 times real time.</summary>
    public int Speed => speed;

    public bool IsPaused => isPaused;

    /// <summary>True while a jump plays the battle on under the cover.</summary>
    public bool IsSeeking => seekTo is not null || restartWhenIdle;

    /// <summary>The player's turns in the replay.</summary>
    public int TurnCount => peer?.TurnStarts.Count ?? 0;

    /// <summary>The turn the playback is in: 0 before the first, then 1 to <see cref="TurnCount"/>.</summary>
    public int CurrentTurn
    {
        get
        {
            if (peer is null)
                return 0;
            int turn = 0;
            foreach (int start in peer.TurnStarts)
            {
                if (start < peer.Delivered)
                    turn++;
            }
            return turn;
        }
    }

    /// <summary>True once every envelope has been handed out and everything has played.</summary>
    public bool IsFinished => peer is { IsDone: true } && IsIdle();

    protected internal override void Awake() => playing = this;

    protected internal override void OnDestroy()
    {
        if (playing == this)
            playing = null;
    }

    public void SetSpeed(int value)
    {
        if (Array.IndexOf(Speeds, value) < 0)
            return;
        speed = value;
        Log.Info($"Replay speed ×{speed}");
    }

    public void SetPaused(bool paused)
    {
        isPaused = paused;
        Log.Info(paused ? "Replay paused" : "Replay playing");
    }

    public void TogglePause() => SetPaused(!isPaused);

    /// <summary>Plays on, fast, to the start of the next turn.</summary>
    public void NextTurn() => SeekTurn(CurrentTurn + 1);

    /// <summary>Back to the start of the turn before the one playing, by playing again from the start.</summary>
    public void PreviousTurn() => SeekTurn(CurrentTurn - 1);

    /// <summary>
    /// To the start of <paramref name="turn"/> (0 is the battle's start, before the first turn;
    /// past the last, the end). A turn behind the playback is reached by playing from the start.
    /// </summary>
    public void SeekTurn(int turn)
    {
        if (peer is null)
            return;
        turn = Math.Clamp(turn, 0, TurnCount + 1);
        // The map comes first: turn 0 is the battle before anything of it has played.
        int target = turn == 0 ? 1 : turn > TurnCount ? peer.Count : peer.TurnStarts[turn - 1] + 1;
        if (target < peer.Delivered || (target == peer.Delivered && turn < CurrentTurn))
            restartWhenIdle = true;
        seekTo = target;
        hasFinished = false;
    }

    protected internal override void Update()
    {
        if (peer is null)
            return;
        if (restartWhenIdle && NetManager.instance is not { IncomingWaiting: > 0 })
        {
            restartWhenIdle = false;
            peer.Restart();
        }
        bool fast = isFast || seekTo is not null;
        if (fast)
        {
            Time.TimeScale = FastScale;
            // The next envelope once everything before it has played: as fast as it can, in order.
            if (IsIdle() && peer.NextMillis is { } next && (seekTo is not { } to || peer.Delivered < to))
                peer.Millis = Math.Max(peer.Millis, next);
            if (seekTo is { } target && peer.Delivered >= target && IsIdle())
            {
                seekTo = null;
                peer.Millis = peer.MillisOf(peer.Delivered - 1);
            }
        }
        else
        {
            // The scale is the animations' from the next frame on; the position follows the
            // chosen speed now, whatever scale this frame began with.
            Time.TimeScale = isPaused ? 0f : speed;
            peer.Millis += isPaused ? 0 : Time.UnscaledDeltaTime * 1000.0 * speed;
        }
        if (!hasFinished && !IsSeeking && IsFinished)
        {
            hasFinished = true;
            Log.Info($"Replay at its end after {CurrentTurn} turns and {peer.Commands} commands");
            finished?.Invoke(this);
        }
    }

    private static bool IsIdle() =>
        GameManager.instance is not { Commands.Count: > 0 } && NetManager.instance is not { IncomingWaiting: > 0 };
}
