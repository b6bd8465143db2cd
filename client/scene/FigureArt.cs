using Morvale.Client.Engine;

namespace Morvale.Client.Scene;

/// <summary>Unit figures seen from above, with a small breathing idle, and the projectile.</summary>
public static class FigureArt
{
    private const int S = TileArt.Cell;

    public const int IdleFrames = 4;

    /// <summary>Idle frame <paramref name="frame"/> of a soldier in the team colours.</summary>
    public static Sprite Soldier(bool player, int frame)
    {
        var main = player ? Palette.Player : Palette.Enemy;
        var dark = player ? Palette.PlayerDark : Palette.EnemyDark;
        // Breathing: the shoulders widen by a pixel and the weapon sways a little.
        float breath = frame switch { 0 => 0f, 1 => 0.6f, 2 => 1f, _ => 0.6f };
        float sway = frame switch { 1 => 0.5f, 3 => -0.5f, _ => 0f };
        var shape = new PixelCanvas(S, S);
        // Weapon first, under the arms.
        shape.Line(17, 19 + breath * 0.4f, 28, 19 + breath * 0.4f + sway, 3.2f, Palette.WallEdge);
        shape.Line(18, 19 + breath * 0.4f, 27, 19 + breath * 0.4f + sway, 1.6f, Color.FromHex(0x4A5260));
        shape.Ellipse(16, 16, 9.5f + breath * 0.7f, 7f, Palette.WallEdge);
        shape.Ellipse(16, 16, 8.5f + breath * 0.7f, 6f, dark);
        shape.Ellipse(16, 15.2f, 7.5f + breath * 0.6f, 4.6f, main);
        // Backpack and arms.
        shape.RoundRect(9, 12, 13, 20, 1.5f, dark);
        shape.Circle(20, 19.5f + breath * 0.4f, 2.4f, Palette.WallEdge);
        shape.Circle(20, 19.5f + breath * 0.4f, 1.6f, Color.FromHex(0xC89A78));
        // Helmet.
        shape.Circle(17, 15.5f, 5.2f, Palette.WallEdge);
        shape.Circle(17, 15.5f, 4.4f, Color.Lerp(main, Color.Black, 0.25f));
        shape.Circle(15.8f, 14.3f, 1.8f, Color.Lerp(main, Color.White, 0.45f));
        var c = new PixelCanvas(S, S);
        // A team-coloured ring on the floor reads at a glance which side a figure is on.
        c.Ring(16, 17, 12.5f, 1.6f, main.WithAlpha(0.55f));
        c.Draw(shape.ShadowOf(2, 2, 0.5f), 0, 0);
        c.Draw(shape, 0, 0);
        return c.ToSprite((player ? "player" : "enemy") + frame);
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
