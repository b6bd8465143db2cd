using Morvale.Client.Engine;

namespace Morvale.Client.UI;

/// <summary>
/// The battle's participants, the player's own entry highlighted; the one whose turn it is is
/// marked, and those who fell are greyed.
/// </summary>
public sealed class UIBattleList : Component
{
    public static readonly Color Highlight = new(0f, 1f, 0f, 1f);

    /// <summary>The colour of a participant who is out of the battle.</summary>
    public static readonly Color Out = new(0.45f, 0.48f, 0.52f, 1f);

    /// <summary>Put before the name of the participant whose turn it is.</summary>
    public const string TurnMark = "> ";

    /// <summary>Put after the name of a participant who is out.</summary>
    public const string OutMark = "  (out)";

    /// <summary>The entry template: a text label, a child of the list.</summary>
    public SceneObject? prefabItem;
    public List<SceneObject> items = new();

    private List<string> names = new();
    private int index = -1;

    protected internal override void Awake() => prefabItem?.SetShown(false);

    public void Init(List<string> names, int index)
    {
        this.names = new List<string>(names);
        this.index = index;
        PanelEntries.Clear(items);
        if (prefabItem == null)
            return;
        for (int i = 0; i < names.Count; i++)
        {
            var o = PanelEntries.Add(items, prefabItem, Object);
            var label = LabelOf(o);
            if (label != null)
            {
                label.Text = names[i] ?? "";
                label.Color = i == index ? Highlight : Color.White;
            }
            o.SetShown(true);
        }
    }

    /// <summary>Marks entry <paramref name="turn"/> (-1 for none) as the one whose turn it is, and greys the entries in <paramref name="outOf"/>.</summary>
    public void Mark(int turn, IReadOnlySet<int> outOf)
    {
        for (int i = 0; i < items.Count && i < names.Count; i++)
        {
            var label = LabelOf(items[i]);
            if (label == null)
                continue;
            bool isOut = outOf.Contains(i);
            label.Text = (i == turn && !isOut ? TurnMark : "") + (names[i] ?? "") + (isOut ? OutMark : "");
            label.Color = isOut ? Out : i == index ? Highlight : Color.White;
        }
    }

    private static UILabel? LabelOf(SceneObject o) => o.GetComponent<UILabel>() ?? o.GetComponentInChildren<UILabel>();
}
