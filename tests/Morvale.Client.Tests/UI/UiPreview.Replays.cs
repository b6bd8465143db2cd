/*
 * Stages the replays mode without a server: the scene's replays panel is opened, then filled from
 * a hand-built message of three battles. The shared frame loop takes the picture afterwards.
 */
using Morvale.Client.Engine;
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Data.Replay;

namespace Morvale.Client.Tests.UI;

public static partial class UiPreview
{
    // The hangar's replays panel open on a list as the server sends it.
    private static void Replays()
    {
        // Single throws if the scene holds no replays panel or more than one.
        var panel = GameEngine.Current.Roots.SelectMany(r => r.GetComponentsInChildren<UIPanelReplays>()).Single();
        panel.Open();
        var list = new MsgServerReplayList();
        (BattleType type, ReplayResult result, string opponents, int seconds, int turns)[] rows =
        [
            (BattleType.pvp, ReplayResult.win, "Bea, Cid", 754, 14),
            (BattleType.normal, ReplayResult.loss, "3 bots", 312, 6),
            (BattleType.normal, ReplayResult.left, "3 bots", 95, 2),
        ];
        // Each row gets an id one lower and a time one day of milliseconds earlier than the row
        // before, so the ids run 30, 29, 28, newest first.
        for (int i = 0; i < rows.Length; i++)
        {
            var (type, result, opponents, seconds, turns) = rows[i];
            list.List.Add(new MsgServerReplayItem
            {
                id = 30 - i,
                time = 1_798_900_000_000 - i * 86_400_000L,
                BattleType = type,
                result = result,
                opponents = opponents,
                seconds = seconds,
                turns = turns,
            });
        }
        panel.Fill(list);
    }
}
