using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>
/// Over every other unit's figure on screen: a small health bar, and its name while the pointer is
/// on its cell or the cell is selected. Drawn in screen space under <see cref="root"/>, like the
/// floating texts, so they stay the same size at any zoom.
/// </summary>
public sealed class UnitBadges : Component
{
    /// <summary>Reference pixels above a figure's centre.</summary>
    public const float Lift = 30f;

    /// <summary>The bar's size in reference pixels.</summary>
    public static readonly Vector2 BarSize = new(34f, 6f);

    /// <summary>Bar colours: more than half, more than a quarter, the rest; the name's colour.</summary>
    public Color colorHealthy = Color.FromHex(0x57D16A);
    public Color colorHurt = Color.FromHex(0xE0A030);
    public Color colorCritical = Color.FromHex(0xD9483B);
    public Color colorName = Color.FromHex(0xE6EDF5);

    /// <summary>The figures to mark.</summary>
    public UnitManager? units;

    /// <summary>Parent of the bars and names (an interface root over the map).</summary>
    public SceneObject? root;

    /// <summary>A unit's name and health (0 to 100), or null for one nothing is known of.</summary>
    public Func<int, (string name, int health)?> info = static _ => null;

    /// <summary>The cell under the pointer, if it is on the map.</summary>
    public Func<Vector2w?> hovered = static () => null;

    /// <summary>The cell selected for an action, if any.</summary>
    public Func<Vector2w?> selected = static () => null;

    private readonly Dictionary<int, (UIFillBar bar, UILabel name)> badges = new();
    private readonly List<int> gone = new();

    /// <summary>The badge of unit <paramref name="id"/>, if one is drawn (for inspection).</summary>
    public (UIFillBar bar, UILabel name)? BadgeOf(int id) => badges.TryGetValue(id, out var b) ? b : null;

    protected internal override void Update()
    {
        var cam = Camera.Main;
        var figures = units?.units;
        gone.Clear();
        foreach (var id in badges.Keys)
        {
            if (figures == null || !figures.ContainsKey(id))
                gone.Add(id);
        }
        foreach (var id in gone)
        {
            SceneObject.Destroy(badges[id].bar.Object.Parent ?? badges[id].bar.Object);
            badges.Remove(id);
        }
        if (figures == null || cam == null || root == null)
            return;
        var hover = hovered();
        var pick = selected();
        foreach (var (id, figure) in figures)
        {
            var known = figure.isPlayer ? null : info(id);
            bool show = known != null && figure.Object.IsShownInHierarchy && !figure.IsFalling;
            if (!badges.TryGetValue(id, out var badge))
            {
                if (!show)
                    continue;
                badges[id] = badge = Make(id);
            }
            var holder = badge.bar.Object.Parent!;
            if (holder.IsShown != show)
                holder.SetShown(show);
            if (!show)
                continue;
            var (name, health) = known!.Value;
            var p = cam.WorldToScreenPoint(figure.Object.Position);
            holder.GetComponent<UIRect>()!.ScreenPosition = new Vector2(p.X, p.Y + Lift * Ui.Scale);
            badge.bar.Fill = Math.Clamp(health / 100f, 0f, 1f);
            badge.bar.Color = health > 50 ? colorHealthy : health > 25 ? colorHurt : colorCritical;
            var cell = figure.pos;
            bool named = (hover != null && hover == cell) || (pick != null && pick == cell);
            if (badge.name.Object.IsShown != named)
                badge.name.Object.SetShown(named);
            badge.name.Text = name;
        }
    }

    protected internal override void OnDestroy()
    {
        foreach (var b in badges.Values)
            SceneObject.Destroy(b.bar.Object.Parent ?? b.bar.Object);
        badges.Clear();
    }

    private (UIFillBar, UILabel) Make(int id)
    {
        var holder = new SceneObject("Badge " + id, root);
        holder.AddComponent<UIRect>().SizeDelta = new Vector2(BarSize.X, BarSize.Y);
        var barObject = new SceneObject("Bar", holder);
        var bar = barObject.AddComponent<UIFillBar>();
        bar.Rect.Fill();
        var nameObject = new SceneObject("Name", holder);
        var name = nameObject.AddComponent<UILabel>();
        name.FontSize = 16f;
        name.Alignment = TextAnchor.MiddleCenter;
        name.Color = colorName;
        name.Shadow = true;
        name.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, 18f), new Vector2(160f, 20f));
        nameObject.SetShown(false);
        return (bar, name);
    }
}
