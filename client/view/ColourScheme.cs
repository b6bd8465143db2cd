using Morvale.Client.Art;
using Morvale.Client.Engine;

namespace Morvale.Client.View;

/// <summary>
/// The battlefield's two looks: the usual one, and one a colour-blind player tells apart, where
/// the sides are blue against orange with a ring against corner brackets, the movement outline is
/// white and thin and the range square yellow and wide, so each also differs in shape or brightness.
/// Applied to what is on the field now and to the templates of what comes later.
/// </summary>
public static class ColourScheme
{
    public const float OutlineWidth = 0.03f;
    public const float RangeWidth = 0.025f;

    /// <summary>The range square's width in the colour-blind look: twice the outline's, to tell them apart by shape.</summary>
    public const float SafeRangeWidth = 0.06f;

    public static Color Outline(bool safe) => safe ? Palette.SafeOutline : Palette.Outline;

    public static Color Range(bool safe) => safe ? Palette.SafeRange.WithAlpha(0.8f) : Palette.Amber.WithAlpha(0.55f);

    /// <summary>Puts the look on the map's overlays and on every unit figure and template.</summary>
    public static void Apply(bool safe, ArtBook art)
    {
        if (MapManager.instance is { } map)
        {
            foreach (var strip in map.unitMoveField)
                strip.Color = Outline(safe);
            if (map.lineAttackRange != null)
            {
                map.lineAttackRange.Color = Range(safe);
                map.lineAttackRange.Width = safe ? SafeRangeWidth : RangeWidth;
            }
        }
        if (UnitManager.instance is not { } units)
            return;
        Restyle(units.prefabUnitPlayer, art, safe);
        Restyle(units.prefabUnitEnemy, art, safe);
        foreach (var figure in units.units.Values)
            Restyle(figure.Object, art, safe);
    }

    // A figure keeps its side: it is told by the pictures it shows now, in either look.
    private static void Restyle(SceneObject? figure, ArtBook art, bool safe)
    {
        var anim = figure?.GetComponent<SpriteAnimator>();
        if (anim == null || anim.sprites.Count == 0)
            return;
        var first = anim.sprites[0];
        Sprite[]? frames = first == art.PlayerIdle[0] || first == art.PlayerIdleSafe[0]
            ? safe ? art.PlayerIdleSafe : art.PlayerIdle
            : first == art.EnemyIdle[0] || first == art.EnemyIdleSafe[0]
                ? safe ? art.EnemyIdleSafe : art.EnemyIdle
                : null;
        if (frames == null)
            return;
        anim.sprites = frames.ToList();
        var r = figure!.GetComponent<SpriteRenderer>();
        if (r != null)
            r.Sprite = frames[Math.Clamp(anim.curPos, 0, frames.Length - 1)];
    }
}
