using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

public partial class MapManager
{
    /// <summary>Adds damage over a cell: the cell's live label adds it up, or a new label starts.</summary>
    public void AddFlyText(Vector2w pos, int val) => FlyTextFor(pos)?.Init(pos, val);

    /// <summary>Shows a fixed text over a cell for two seconds.</summary>
    public void AddFlyText(Vector2w pos, string str) => FlyTextFor(pos)?.Init(pos, str);

    /// <summary>Forgets the label of a cell; the label destroys its own object.</summary>
    public void DeleteFlyText(Vector2w pos) => flyTexts.Remove(pos);

    private FlyText? FlyTextFor(Vector2w pos)
    {
        if (flyTexts.TryGetValue(pos, out var live) && !live.Object.IsDestroyed)
            return live;
        if (prefabFlyText == null)
            return null;
        var copy = SceneObject.Instantiate(prefabFlyText, rootFlyText);
        copy.SetShown(true);
        var fly = copy.GetComponent<FlyText>();
        if (fly == null)
        {
            Log.Error("The floating text template has no FlyText component.");
            SceneObject.Destroy(copy);
            return null;
        }
        flyTexts[new Vector2w(pos)] = fly;
        return fly;
    }
}
