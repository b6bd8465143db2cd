using Morvale.Client.Engine;

namespace Morvale.Client.Art;

/// <summary>Unit figures seen from above, with a small breathing idle, and the projectile.</summary>
public static class FigureArt
{
    private const int S = TileArt.Cell;

    public const int IdleFrames = 4;

    /// <summary>
    /// Idle frame <paramref name="frame"/> of a soldier in the team colours. The colour-blind
    /// friendly figure is blue against orange, and the enemy's floor mark is a square of corner
    /// brackets instead of a ring, so the sides differ in shape as well as colour.
    /// </summary>
    public static Sprite Soldier(bool player, int frame, bool colourBlind = false)
    {
        var main = colourBlind ? (player ? Palette.SafePlayer : Palette.SafeEnemy) : player ? Palette.Player : Palette.Enemy;
        var dark = colourBlind ? Color.Lerp(main, Color.Black, 0.5f) : player ? Palette.PlayerDark : Palette.EnemyDark;
        // Breathing: the shoulders widen by a pixel and the weapon sways a little.
        float breath = frame switch { 0 => 0f, 1 => 0.6f, 2 => 1f, _ => 0.6f };
        float sway = frame switch { 1 => 0.5f, 3 => -0.5f, _ => 0f };
        var shape = new PixelCanvas(S, S);
        float by = 16f + breath * 0.3f;
        // Seen from above, facing right: the rifle, then shoulders across the facing, arms, helmet.
        shape.Line(16, 19.5f, 29, 19.5f + sway, 3.4f, Palette.WallEdge);
        shape.Line(17, 19.5f, 28, 19.5f + sway, 1.8f, Color.FromHex(0x505A68));
        shape.Ellipse(14.5f, by, 6.2f, 10f + breath * 0.6f, Palette.WallEdge);
        shape.Ellipse(14.5f, by, 5.2f, 9f + breath * 0.6f, dark);
        shape.Ellipse(15.2f, by - 0.6f, 4f, 7.6f + breath * 0.5f, main);
        // Backpack on the back (left), arms reaching to the rifle.
        shape.RoundRect(6.5f, by - 4.5f, 10.5f, by + 4.5f, 1.5f, Palette.WallEdge);
        shape.RoundRect(7.3f, by - 3.7f, 9.8f, by + 3.7f, 1f, Color.Lerp(dark, Color.Black, 0.2f));
        shape.Line(17, by - 6.5f, 22, 18.5f + sway * 0.5f, 3.2f, Palette.WallEdge);
        shape.Line(17, by - 6.5f, 22, 18.5f + sway * 0.5f, 1.8f, main);
        shape.Line(17, by + 6.5f, 20, 20.5f, 3.2f, Palette.WallEdge);
        shape.Line(17, by + 6.5f, 20, 20.5f, 1.8f, main);
        shape.Circle(22.5f, 19f + sway * 0.5f, 1.6f, Color.FromHex(0xC89A78));
        shape.Circle(16f, by, 5f, Palette.WallEdge);
        shape.Circle(16f, by, 4.2f, Color.Lerp(main, Color.Black, 0.3f));
        shape.Circle(15f, by - 1.2f, 2.6f, Color.Lerp(main, Color.Black, 0.1f));
        shape.Circle(14.4f, by - 1.8f, 1.2f, Color.Lerp(main, Color.White, 0.55f));
        var c = new PixelCanvas(S, S);
        // A team-coloured ring on the floor reads at a glance which side a figure is on.
        if (colourBlind && !player)
            Brackets(c, main.WithAlpha(0.9f));
        else
            c.Ring(16, 17, 12.5f, colourBlind ? 2.2f : 1.6f, main.WithAlpha(colourBlind ? 0.85f : 0.55f));
        c.Draw(shape.ShadowOf(2, 2, 0.5f), 0, 0);
        c.Draw(shape, 0, 0);
        return c.ToSprite((player ? "player" : "enemy") + (colourBlind ? "-cb" : "") + frame);
    }

    // Four corner brackets around the cell: the enemy's mark in the colour-blind friendly look.
    private static void Brackets(PixelCanvas c, Color color)
    {
        const float lo = 3.5f, hi = 29.5f, arm = 7f, w = 2.2f;
        foreach (var (x, dx) in new[] { (lo, 1f), (hi, -1f) })
        {
            foreach (var (y, dy) in new[] { (lo + 1, 1f), (hi + 1, -1f) })
            {
                c.Line(x, y, x + dx * arm, y, w, color);
                c.Line(x, y, x, y + dy * arm, w, color);
            }
        }
    }

    /// <summary>The projectile: a bright bolt with a glow.</summary>
    public static Sprite Projectile()
    {
        var c = new PixelCanvas(16, 16);
        c.Circle(8, 8, 7f, Palette.Amber.WithAlpha(0.18f));
        c.Circle(8, 8, 4.5f, Palette.Amber.WithAlpha(0.4f));
        c.Circle(8, 8, 2.8f, Color.Lerp(Palette.Amber, Color.White, 0.5f));
        c.Circle(8, 8, 1.5f, Color.White);
        return c.ToSprite("shot");
    }
}
