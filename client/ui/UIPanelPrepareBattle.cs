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

    /// <summary>The line above the countdown: when the battle starts, or that the room waits for an opponent.</summary>
    public UILabel? textStarts;

    /// <summary>How long the player has waited alone in a player-against-player room.</summary>
    public UILabel? textWaited;

    /// <summary>Seconds since the room opened on this screen.</summary>
    public float waited;

    /// <summary>The line above the countdown in a normal room and once an opponent is in.</summary>
    public const string StartsText = "The battle starts in";

    /// <summary>The line above the countdown while the player is alone in a player-against-player room.</summary>
    public const string WaitingText = "Waiting for an opponent…";

    protected internal override void Start() => prefabItem?.SetShown(false);

    protected internal override void OnEnable() => waited = 0f;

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
        bool alone = IsWaitingAlone;
        if (!alone)
        {
            time -= Time.DeltaTime;
            if (time < 0f)
                time = 0f;
        }
        waited += Time.DeltaTime;
        ShowTime();
    }

    /// <summary>True in a player-against-player room with nobody but the player in it.</summary>
    public bool IsWaitingAlone => battleType == BattleType.pvp && items.Count <= 1;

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
        bool alone = IsWaitingAlone;
        if (textStarts != null)
            textStarts.Text = alone ? WaitingText : StartsText;
        if (textWaited != null)
        {
            textWaited.Object.SetShown(alone);
            int s = (int)waited;
            textWaited.Text = "Waited " + (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
        }
    }
}
