using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Data.Net;
using Morvale.Data.Replay;

namespace Morvale.Client.UI;

/// <summary>
/// The hangar's replays: the player's last battles as the server keeps them. "Watch" plays one in
/// the battle screen; "Save to file" writes it under the data folder's replays/.
/// </summary>
public sealed class UIPanelReplays : Component
{
    public SceneObject? rootItems;
    public SceneObject? prefabItem;
    public UILabel? textStatus;
    public List<SceneObject> items = new();

    /// <summary>Plays a replay that arrived for "Watch".</summary>
    public Action<ReplayFile>? watch = Replay.ReplayScene.Watch;

    /// <summary>Where "Save to file" writes.</summary>
    public string folder = UserFolders.Replays;

    // What the replay asked for is for: watching or saving.
    private readonly Dictionary<long, bool> wanted = new();
    private GameManager? game;

    protected internal override void Start()
    {
        prefabItem?.SetShown(false);
        game = GameManager.instance;
        if (game == null)
            return;
        game.ReplaysListed += Fill;
        game.ReplayArrived += Arrived;
        game.ReplayRefused += Refused;
    }

    protected internal override void OnDestroy()
    {
        if (game == null)
            return;
        game.ReplaysListed -= Fill;
        game.ReplayArrived -= Arrived;
        game.ReplayRefused -= Refused;
    }

    /// <summary>Shows the panel and asks the server for the list.</summary>
    public void Open()
    {
        Object.SetShown(true);
        Status("Asking the server for your replays…");
        UiNet.Send(MsgType.ReplayList, null);
    }

    public void Close() => Object.SetShown(false);

    public void Fill(MsgServerReplayList list)
    {
        PanelEntries.Clear(items);
        if (prefabItem == null || rootItems == null)
            return;
        foreach (var entry in list.List.Take(Net.ClientLimits.MaxReplaysListed))
        {
            var o = PanelEntries.Add(items, prefabItem, rootItems);
            o.GetComponent<UIReplayItem>()?.Init(entry, this);
            o.SetShown(true);
        }
        Status(list.List.Count == 0 ? "No battles kept yet: your last 20 battles show here." : "Your last battles, newest first.");
    }

    public void Watch(long id) => Ask(id, watching: true);

    public void Save(long id) => Ask(id, watching: false);

    private void Ask(long id, bool watching)
    {
        wanted[id] = watching;
        Status(watching ? "Fetching the replay…" : "Fetching the replay to save…");
        UiNet.Send(MsgType.ReplayGet, new MsgClientReplay { id = id });
    }

    private void Arrived(long id, ReplayFile replay, byte[] file)
    {
        if (!wanted.Remove(id, out bool watching))
            return;
        if (watching)
        {
            Status("");
            watch?.Invoke(replay);
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            // The name is ours alone: the date and the number, nothing from the server's text.
            string name = $"replay-{DateTimeOffset.FromUnixTimeMilliseconds(replay.startedUnixMillis):yyyyMMdd-HHmm}-{id}.mvr";
            string path = Path.Combine(folder, name);
            File.WriteAllBytes(path, file);
            Log.Info("Replay saved to " + path);
            Status("Saved to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The replay cannot be saved: " + e.Message);
            Status("Not saved: " + e.Message);
        }
    }

    private void Refused(long id, string why)
    {
        wanted.Remove(id);
        Status(why);
    }

    private void Status(string text)
    {
        if (textStatus != null)
            textStatus.Text = text;
    }
}
