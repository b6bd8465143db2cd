/*
 * Rebuilds the rating rows from each list given to Init, which passes every row its zero-based
 * place, its entry and the player's id for the highlight.
 */
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.UI;

/// <summary>The rating table: one row per entry, in the order received.</summary>
public sealed class UIPanelRating : Component
{
    public SceneObject? rootItems;
    public SceneObject? prefabItem;
    public List<SceneObject> items = new();

    protected internal override void Start() => prefabItem?.SetShown(false);

    public void Init(UserRatingList list)
    {
        PanelEntries.Clear(items);
        if (prefabItem == null || rootItems == null)
            return;
        // Null when there is no manager or no user record yet; the rows are then built with none
        // highlighted.
        uint? me = UIManager.instance?.userSource()?.id;
        var entries = list.List ?? new List<UserRatingListItem>();
        for (int place = 0; place < entries.Count; place++)
        {
            var o = PanelEntries.Add(items, prefabItem, rootItems);
            o.GetComponent<UIPanelRatingItem>()?.Init(place, entries[place], me);
            o.SetShown(true);
        }
    }
}
