/*
 * Shows the waiting room from a server message and runs its countdown locally between messages.
 * Init replaces the battle type, time and rows; Update then lowers the time each frame and redraws
 * it.
 */
using System.Globalization;
using Morvale.Client.Engine;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

/// <summary>The waiting room before a battle: countdown and the players gathered so far.</summary>
public sealed class UIPanelPrepareBattle : Component
{
    public UILabel? textTime;
    public SceneObject? rootItems;
    public SceneObject? prefabItem;
    public List<SceneObject> items = new();
    public float time;
    public BattleType battleType;

    protected internal override void Start() => prefabItem?.SetShown(false);

    public void Init(MsgServerPrepareBattle msg)
    {
        battleType = msg.BattleType;
        time = msg.time;
        ShowTime();
        PanelEntries.Clear(items);
        if (prefabItem == null || rootItems == null)
            return;
        foreach (var p in msg.List ?? new List<MsgServerPrepareBattleItem>())
        {
            var o = PanelEntries.Add(items, prefabItem, rootItems);
            var label = o.GetComponentInChildren<UILabel>();
            if (label != null)
                label.Text = p.userName ?? "";
            o.SetShown(true);
        }
    }

    // A player-against-player room waits while the player is alone in it.
    protected internal override void Update()
    {
        // The row count stands for the player count, so changing how rows are built also changes
        // when a pvp countdown runs.
        if (battleType != BattleType.pvp || items.Count > 1)
        {
            time -= Time.DeltaTime;
            // A frame that overshoots, say 0.01 s left less 0.02 s, is held at 0; reaching 0
            // starts nothing here.
            if (time < 0f)
                time = 0f;
        }
        ShowTime();
    }

    public void OnClose()
    {
        UiNet.Send(MsgType.ExitBattle, null);
        // UIManager hides the battle button when it opens this panel, so leaving has to bring it
        // back.
        UIManager.instance?.ShowButtonBattle(true);
        Object.SetShown(false);
    }

    private void ShowTime()
    {
        if (textTime != null)
            textTime.Text = time.ToString("F1", CultureInfo.InvariantCulture);
    }
}
