using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Data;

namespace Morvale.Client.UI;

/// <summary>
/// The item choice: rounds to shoot with in attack mode, items to use otherwise. It stands beside
/// the cell shot at (or the player's unit), never over that cell or the unit.
/// </summary>
public sealed class UIPanelSelectItem : Component
{
    public SceneObject? prefabItem;
    public SceneObject? rootItems;
    public List<SceneObject> items = new();

    /// <summary>Says which choice this is, or that there is nothing to choose.</summary>
    public UILabel? textTitle;

    /// <summary>The catalogue that sorts items into rounds and usable items; the game manager's by default.</summary>
    public Func<ItemInfo> catalogue = static () => GameManager.instance?.itemInfo ?? new ItemInfo();

    protected internal override void Start() => prefabItem?.SetShown(false);

    protected internal override void OnEnable() => Refresh();

    /// <summary>Gap between the cell and the choice, in reference pixels.</summary>
    private const float Gap = 14f;

    protected internal override void Update() => Place();

    private void Place()
    {
        var ui = UIManager.instance;
        var gm = GameManager.instance;
        var own = gm?.Unit?.pos;
        var cell = ui is { isShotMode: true } ? gm?.AttackPos : own;
        if (cell != null && Object.GetComponent<UIRect>() is { } rect)
            PanelPlacement.PlaceBeside(rect, cell, new[] { own }, Gap);
    }

    public void Refresh()
    {
        PanelEntries.Clear(items);
        var ui = UIManager.instance;
        var user = ui?.userSource();
        if (ui == null || user?.Items == null || prefabItem == null || rootItems == null)
            return;
        var want = ui.isShotMode ? ItemType.bullet : ItemType.item;
        var info = catalogue();
        foreach (var it in user.Items)
        {
            // A type the catalogue does not know cannot be sorted into either mode.
            if (it.type < 0 || info.Items == null || it.type >= info.Items.Count)
                continue;
            if (info.Items[it.type].ItemType != want)
                continue;
            if (it.type != 0 && !it.isSelect)
                continue;
            var o = PanelEntries.Add(items, prefabItem, rootItems);
            o.GetComponent<UISelectItem>()?.Init(it.type, ItemManager.instance?.Get(it.type)?.sprite, it.count);
            o.SetShown(true);
        }
        if (textTitle != null)
        {
            textTitle.Text = items.Count == 0 ? "NOTHING TO " + (ui.isShotMode ? "SHOOT WITH" : "USE")
                : ui.isShotMode ? "SHOOT WITH" : "USE AN ITEM";
        }
    }
}
