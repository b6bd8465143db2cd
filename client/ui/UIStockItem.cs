using System.Globalization;
using Morvale.Client.Engine;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

/// <summary>One stock entry: picture, name, count and the overlay of a selected item. Tapping it asks the server to (un)select it.</summary>
public sealed class UIStockItem : Component
{
    public UIImage? image;
    public UILabel? itemName;
    public UILabel? itemCount;
    public SceneObject? panelOver;

    /// <summary>What the item does (damage, range, anything special), from the shared catalogue.</summary>
    public UILabel? itemEffect;
    public bool isSelect;
    public int type;

    protected internal override void Awake()
    {
        var button = GetComponent<UIButton>();
        if (button != null)
            button.Click += OnSelect;
    }

    /// <summary>The count shown for the type that never runs out.</summary>
    public const string UnlimitedText = "∞";

    public void Init(string nm, Sprite? img, int cnt, bool isSelect, int type)
    {
        if (itemName != null)
            itemName.Text = nm;
        if (image != null)
            image.Sprite = img;
        // The standard rounds never run out: no count to show.
        if (itemCount != null)
            itemCount.Text = type == ItemCatalog.Unlimited ? UnlimitedText : cnt.ToString(CultureInfo.InvariantCulture);
        if (itemEffect != null)
            itemEffect.Text = ItemCatalog.Effect(type);
        this.type = type;
        // The standard rounds are always carried.
        this.isSelect = isSelect || type == 0;
        panelOver?.SetShown(this.isSelect);
    }

    /// <summary>The entry stays as it is until the server's new item list rebuilds the panel.</summary>
    public void OnSelect()
    {
        if (type == 0)
            return;
        UiNet.Send(isSelect ? MsgType.UnselectItem : MsgType.SelectItem, type);
    }
}
