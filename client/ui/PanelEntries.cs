using Morvale.Client.Engine;

namespace Morvale.Client.UI;

/// <summary>The rebuild every listing panel shares: drop last time's entries, copy the template per entry.</summary>
public static class PanelEntries
{
    /// <summary>Destroys the entries built last time and empties the list.</summary>
    public static void Clear(List<SceneObject> items)
    {
        foreach (var o in items)
        {
            // Hidden at once, so a list laid out before the end of the frame skips it.
            o.SetShown(false);
            SceneObject.Destroy(o);
        }
        items.Clear();
    }

    /// <summary>
    /// A hidden copy of the template under the container, added to the list; the caller fills it
    /// and then shows it, so its components wake filled.
    /// </summary>
    public static SceneObject Add(List<SceneObject> items, SceneObject template, SceneObject root)
    {
        var o = SceneObject.Instantiate(template, root);
        o.SetShown(false);
        items.Add(o);
        return o;
    }
}
