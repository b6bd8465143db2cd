using System.Globalization;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Data;

namespace Morvale.Client.UI;

/// <summary>One entry of the item choice; tapping it attacks or uses the item.</summary>
public sealed class UISelectItem : Component
{
    public int id;
    public UIImage? image;
    public UILabel? textCount;
    public SceneObject? imageUnlimit;

    /// <summary>The item's name beside its picture.</summary>
    public UILabel? textName;

    /// <summary>What the item does (damage, range, anything special), from the shared catalogue.</summary>
    public UILabel? textEffect;

    protected internal override void Awake()
    {
        var button = GetComponent<UIButton>();
        if (button != null)
            button.Click += OnSelect;
    }

    public void Init(int id, Sprite? sp, int count)
    {
        this.id = id;
        if (textName != null)
            textName.Text = ItemManager.instance?.Get(id)?.name ?? ItemManager.UnknownName(id);
        if (textEffect != null)
            textEffect.Text = ItemCatalog.Effect(id);
        if (image != null)
            image.Sprite = sp;
        bool unlimited = id == 0;
        imageUnlimit?.SetShown(unlimited);
        textCount?.Object.SetShown(!unlimited);
        if (!unlimited && textCount != null)
            textCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void OnSelect()
    {
        // Set before the attack call, so code that runs inside Attack already sees the flag.
        if (UIManager.instance != null)
            UIManager.instance.isWindowClick = true;
        GameManager.instance?.Attack(id);
    }
}
