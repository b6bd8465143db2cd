/*
 * Takes a recorded battle through the replays panel on a real client and server. The panel fetches
 * its list, saves the replay to a temporary folder, then plays it in a scene that replaces the
 * game, and finally the game scene is built again and logs in. Server answers and playback take
 * time, so each stage waits on a condition before the next begins. The scene to return to is held
 * in a static, which must be set before watching and cleared afterwards.
 */
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Replay;
using Morvale.Client.Scene;
using Morvale.Client.UI;
using Morvale.Data.Replay;
using Morvale.Testing;

namespace Morvale.Client.Tests.UI;

/// <summary>The hangar's replays panel against a real server: the list, Save to file, Watch and Back.</summary>
public class ReplaysPanelTests
{
    /// <summary>
    /// Searches the roots of the current scene, so call it again after a scene change. Single
    /// throws if there is no panel or more than one.
    /// </summary>
    private static UIPanelReplays Panel() =>
        GameEngine.Current.Roots.SelectMany(r => r.GetComponentsInChildren<UIPanelReplays>()).Single();

    [Fact]
    public void The_panel_lists_the_battle_saves_it_under_the_data_folder_and_watches_it_in_a_scene_of_its_own_and_back()
    {
        using var saved = new TempFolder("morvale-saved-");
        RecordedBattle.Play("Panel", g =>
        {
            var c = g.Client;
            var panel = Panel();
            // Set before anything is saved, so that the file lands in the temporary folder.
            panel.folder = saved.Path;
            panel.Open();
            g.Until(() => panel.items.Count == 1, "the panel's list");
            var row = panel.items[0].GetComponent<UIReplayItem>()!;
            // The outcome is left open because the test does not depend on who won the battle.
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d  ·  normal  ·  (won|lost|no result)$", row.textLine!.Text);
            Assert.Matches(@"^vs 3 bots  ·  \d+:\d\d  ·  \d+ turns$", row.textDetail!.Text);

            row.buttonSave!.InvokeClick();
            g.Until(() => Directory.GetFiles(saved.Path, "replay-*.mvr").Length == 1, "the saved file");
            var file = Directory.GetFiles(saved.Path, "replay-*.mvr")[0];
            // Reading the file back shows that it is a complete replay of this player's battle,
            // not just a file with the right name.
            Assert.Equal("Panel", ReplayFormat.Read(File.ReadAllBytes(file)).playerName);
            Assert.StartsWith("Saved to " + saved.Path, panel.textStatus!.Text, StringComparison.Ordinal);

            ReplayScene.returnToGame = () =>
            {
                // The static instances of the old scene are dropped before the new one is built.
                // The same device id lets the server recognise the player, which the name check at
                // the end relies on.
                ClientScene.ForgetInstances();
                ClientScene.Build(new GameScene(HeadlessClient.Art), new Morvale.Client.Net.ServerLink("127.0.0.1", g.Server.Port, c.DeviceId));
            };
            try
            {
                ReplayScene.art = HeadlessClient.Art;
                row.buttonWatch!.InvokeClick();
                // The replay is played to its end frame by frame, so this wait gets a far larger
                // limit than the others.
                g.Until(() => ReplayDirector.playing is { IsFinished: true }, "the replay to play to its end", 200_000);
                Assert.Equal(GameMode.game, c.Game.Mode);
                // The game's connection went with its scene: the server has nobody online.
                g.Until(() => g.Server.OnlineCount == 0, "the server to see the game leave");

                // As the bar's Back does.
                GameEngine.Current.LoadScene(ReplayScene.returnToGame!);
                // Waits for the replay to be gone as well as for the login, so the checks below
                // read the new game scene.
                g.Until(() => ReplayDirector.playing == null && g.Server.OnlineCount == 1 && c.Net.IsLogin, "the game again, logged in");
                Assert.Equal(("Panel", GameMode.angar), (c.Game.GetUser()?.name, c.Game.Mode));
            }
            finally
            {
                // Cleared even when a check fails, because the static would otherwise carry this
                // test's server and client into later tests.
                ReplayScene.returnToGame = null;
            }
        });
    }
}
