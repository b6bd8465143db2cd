using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.Scene;
using Morvale.Data.Replay;

namespace Morvale.Client.Replay;

/// <summary>The game's scene playing a replay instead of talking to a server.</summary>
public static class ReplayScene
{
    /// <summary>The file's replay, or null with the reason in <paramref name="error"/> (a line fit for the player).</summary>
    public static ReplayFile? Load(string path, out string? error)
    {
        error = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"No replay file at {path}.";
                return null;
            }
            // Checked before reading, so a huge file is never read into memory.
            if (info.Length > ReplayFormat.MaxFileBytes)
            {
                error = $"{path} is {info.Length} bytes; a replay has at most {ReplayFormat.MaxFileBytes}.";
                return null;
            }
            return ReplayFormat.Read(File.ReadAllBytes(path));
        }
        catch (ReplayFormatException e)
        {
            error = $"{path}: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path} cannot be read: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Builds the game's components into <paramref name="scene"/> with the replay as their server;
    /// the director that runs it is returned. <paramref name="fast"/> plays as fast as it can.
    /// </summary>
    public static ReplayDirector Build(GameScene scene, ReplayFile replay, bool fast)
    {
        var peer = new ReplayPeer(replay);
        // Nothing is sent anywhere: the link names no server, and the peer keeps what it is given.
        ClientScene.Build(scene, new ServerLink("127.0.0.1", 0, ""), _ => peer);
        var director = AddDirector(peer, fast);
        BuildBar(scene.Ui, director, replay.playerName);
        return director;
    }

    /// <summary>Where "Back" goes: builds the game the replay was opened from; null closes the program.</summary>
    public static Action? returnToGame;

    /// <summary>The pictures a replay scene is drawn with; made afresh when the program gave none.</summary>
    public static ArtBook? art;

    /// <summary>
    /// Leaves the game for the replay, in the battle screen of a scene of its own: the connection
    /// to the server goes with the game's scene, so nothing reaches the server while it plays.
    /// "Back" builds the game again through <see cref="returnToGame"/>.
    /// </summary>
    public static void Watch(ReplayFile replay)
    {
        Log.Info($"Watching the replay of {replay.playerName} ({replay.envelopes.Count} messages)");
        GameEngine.Current.LoadScene(() =>
        {
            ClientScene.ForgetInstances();
            Build(new GameScene(art ??= new ArtBook()), replay, fast: false);
            new SceneObject("Window").AddComponent<Game.GameWindow>();
        });
    }

    /// <summary>The bar over the battle screen that says this is a replay and holds its controls.</summary>
    public static UIReplayBar BuildBar(UiKit kit, ReplayDirector director, string playerName)
    {
        var root = kit.Root("ReplayHud", 30);
        root.SetShown(false);
        var panel = kit.Panel(root, "ReplayBar", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(700f, 104f));
        var bar = panel.AddComponent<UIReplayBar>();
        bar.director = director;
        bar.playerName = playerName;
        bar.textState = kit.Label(panel, "State", "REPLAY", 18f, TextAnchor.MiddleCenter, 24f);
        bar.textState.Color = Palette.Amber;
        bar.textState.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(680f, 24f));
        (string text, Action act)[] buttons =
        [
            ("Pause", director.TogglePause),
            ("×1", () => director.SetSpeed(1)),
            ("×2", () => director.SetSpeed(2)),
            ("×4", () => director.SetSpeed(4)),
            ("< Turn", director.PreviousTurn),
            ("Turn >", director.NextTurn),
            ("Back", Back),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = kit.Button(panel, "Button" + i, buttons[i].text, 34f);
            b.Rect.Place(new Vector2(0f, 1f), new Vector2(12f + i * 96f, -38f), new Vector2(90f, 34f));
            b.Click += buttons[i].act;
            if (i == 0)
                bar.textPause = b.Object.GetComponentInChildren<UILabel>();
        }
        bar.barTurns = kit.Bar(panel, "Turns", Palette.Teal, 12f);
        bar.barTurns.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(676f, 12f));
        // A press on the bar is no tap on the map beneath it.
        UI.UIManager.instance?.uiRects.Add(panel.GetComponent<UIRect>()!);
        root.SetShown(true);
        return bar;
    }

    private static void Back()
    {
        var engine = GameEngine.Current;
        if (returnToGame is { } back)
            engine.LoadScene(back);
        else
            engine.Quit();
    }

    /// <summary>The director of <paramref name="peer"/>, added to a scene whose network manager plays it.</summary>
    public static ReplayDirector AddDirector(ReplayPeer peer, bool fast)
    {
        var o = new SceneObject("Replay");
        o.SetShown(false);
        var director = o.AddComponent<ReplayDirector>();
        director.peer = peer;
        director.isFast = fast;
        o.SetShown(true);
        return director;
    }
}
