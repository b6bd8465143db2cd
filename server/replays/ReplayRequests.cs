using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Storage;

namespace Morvale.Server.Replays;

/// <summary>
/// A player's requests for their replays: "replay_list" and "replay_get". Only the player's own
/// replays are listed or sent, and only as many and as large as <see cref="ReplayLimits"/> keeps.
/// </summary>
internal sealed class ReplayRequests
{
    private readonly IAccountStore store;
    private readonly INet net;
    private readonly Action<string> log;

    public ReplayRequests(IAccountStore store, INet net, Action<string> log)
    {
        this.store = store;
        this.net = net;
        this.log = log;
    }

    /// <summary>
    /// Answers a request of <paramref name="user"/>; false with the reason when the request is
    /// malformed (the connection is struck for it). A store that is away costs only the answer.
    /// </summary>
    public bool Handle(User user, MsgClient msg, out string? fault)
    {
        fault = null;
        try
        {
            switch (msg.type)
            {
                case MsgType.ReplayList:
                    net.SendMsg(new MsgServer(user.id, MsgType.ReplayList, List(user.id)));
                    return true;
                case MsgType.ReplayGet:
                    if (!RequestBody.TryRead<MsgClientReplay>(msg.json, out var body, out var error) || body is null)
                    {
                        fault = $"a \"replay_get\" body that is not a replay number ({error})";
                        return false;
                    }
                    var file = store.LoadReplay(user.id, body.id);
                    // Kept replays are within the limit; an older row past it is not sent.
                    if (file is { Length: > ReplayLimits.MaxStoredBytes })
                        file = null;
                    if (file is null)
                        log($"User {user.id} asked for replay {body.id}, which is not theirs or is gone");
                    net.SendMsg(new MsgServer(user.id, MsgType.Replay, new MsgServerReplay
                    {
                        id = body.id,
                        data = file is null ? null : Convert.ToBase64String(file),
                    }));
                    return true;
                default:
                    fault = $"\"{msg.type}\" is not a replay request";
                    return false;
            }
        }
        catch (Exception e)
        {
            log($"Replays of user {user.id} unavailable: {e.Message}");
            return true;
        }
    }

    private MsgServerReplayList List(uint userId)
    {
        var list = new MsgServerReplayList();
        foreach (var r in store.ListReplays(userId).Take(ReplayLimits.PerAccount))
        {
            list.List.Add(new MsgServerReplayItem
            {
                id = r.Id,
                time = r.StartedUnixMillis,
                BattleType = Enum.IsDefined((BattleType)r.BattleType) ? (BattleType)r.BattleType : BattleType.normal,
                result = r.Result,
                opponents = r.Opponents,
                seconds = r.LengthMillis / 1000,
                turns = r.Turns,
            });
        }
        return list;
    }
}
