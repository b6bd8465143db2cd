using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.UI;

/// <summary>The item stock, rebuilt when shown and when a new item list arrives.</summary>
public sealed class UIPanelStock : Component
{
    public SceneObject? prefabItem;
    public SceneObject? rootItems;
    public List<SceneObject> items = new();

    /// <summary>Says why the list is empty while the account has not arrived.</summary>
    public UILabel? textNoAccount;

    protected internal override void Start() => prefabItem?.SetShown(false);

    protected internal override void OnEnable() => Refresh();

    public void Refresh()
    {
        PanelEntries.Clear(items);
        var user = UIManager.instance?.userSource();
        textNoAccount?.Object.SetShown(user == null);
        if (user?.Items == null || prefabItem == null || rootItems == null)
            return;
        foreach (var it in user.Items)
        {
            var o = PanelEntries.Add(items, prefabItem, rootItems);
            var info = ItemManager.instance?.Get(it.type);
            o.GetComponent<UIStockItem>()?.Init(info?.name ?? ItemManager.UnknownName(it.type), info?.sprite, it.count, it.isSelect, it.type);
            o.SetShown(true);
        }
    }
}
