using Morvale.Client.Engine;
using Morvale.Data.Net;
using Morvale.Data.Replay;

namespace Morvale.Client.Game;

public partial class GameManager
{
    /// <summary>The player's kept replays as the server last listed them, newest first.</summary>
    public MsgServerReplayList? Replays { get; private set; }

    /// <summary>Raised when the server has listed the player's replays.</summary>
    public event Action<MsgServerReplayList>? ReplaysListed;

    /// <summary>Raised with a replay the server sent, read and checked; its number with it.</summary>
    public event Action<long, ReplayFile, byte[]>? ReplayArrived;

    /// <summary>Raised when an asked-for replay could not be had, with a line for the player.</summary>
    public event Action<long, string>? ReplayRefused;

    public void MsgReplayList(MsgServer msg)
    {
        Replays = Body<MsgServerReplayList>(msg);
        ReplaysListed?.Invoke(Replays);
    }

    public void MsgReplay(MsgServer msg)
    {
        var body = Body<MsgServerReplay>(msg);
        if (body.data == null)
        {
            ReplayRefused?.Invoke(body.id, "That replay is no longer kept.");
            return;
        }
        byte[] file;
        ReplayFile replay;
        try
        {
            file = Convert.FromBase64String(body.data);
            replay = ReplayFormat.Read(file);
        }
        catch (Exception e) when (e is FormatException or ReplayFormatException)
        {
            Log.Error($"Replay {body.id} from the server cannot be played: {e.Message}");
            ReplayRefused?.Invoke(body.id, "That replay cannot be played: " + e.Message);
            return;
        }
        ReplayArrived?.Invoke(body.id, replay, file);
    }
}
