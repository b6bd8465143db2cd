using Morvale.Client.Engine;

namespace Morvale.Client.UI;

/// <summary>The battle's participants, the one whose turn it is highlighted.</summary>
public sealed class UIBattleList : Component
{
    public static readonly Color Highlight = new(0f, 1f, 0f, 1f);

    /// <summary>The entry template: a text label, a child of the list.</summary>
    public SceneObject? prefabItem;
    public List<SceneObject> items = new();

    protected internal override void Awake() => prefabItem?.SetShown(false);

    public void Init(List<string> names, int index)
    {
        PanelEntries.Clear(items);
        if (prefabItem == null)
            return;
        for (int i = 0; i < names.Count; i++)
        {
            var o = PanelEntries.Add(items, prefabItem, Object);
            var label = o.GetComponent<UILabel>() ?? o.GetComponentInChildren<UILabel>();
            if (label != null)
            {
                label.Text = names[i] ?? "";
                label.Color = i == index ? Highlight : Color.White;
            }
            o.SetShown(true);
        }
    }
}
