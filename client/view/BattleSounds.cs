using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>
/// Which sound the battle's playback asks for, and where: each is panned by where its cell is on
/// screen and played quieter when the cell lies under fog. Called as the playback shows each thing,
/// so a sound is heard with its picture.
/// </summary>
public static class BattleSounds
{
    /// <summary>Loudness of a sound whose cell the unit cannot see.</summary>
    public const float FogLoudness = 0.35f;

    /// <summary>How far to the side a sound at the screen's edge is placed (1 would be one ear only).</summary>
    public const float PanWidth = 0.8f;

    public static void Step(Vector2w pos) => AtCell(SoundBook.Step, pos, 0.5f);

    public static void Door(Vector2w pos, bool isOpen) => AtCell(isOpen ? SoundBook.DoorOpen : SoundBook.DoorClose, pos, 0.8f);

    // Where the last grenade burst: the splinters fly from there and sound as splinters, not as
    // throws. Kept per engine, as every other piece of a game's state is.
    private sealed class Burst
    {
        public Vector2w? at;
    }

    private static Vector2w? LastBurst
    {
        get => InstanceRegistry.Get<Burst>()?.at;
        set
        {
            if (GameEngine.CurrentOrNull == null)
                return;
            var burst = InstanceRegistry.Get<Burst>();
            if (burst == null)
                InstanceRegistry.Set(burst = new Burst());
            burst.at = value;
        }
    }

    /// <summary>
    /// A shot from <paramref name="from"/> to <paramref name="to"/>; <paramref name="itemType"/> is the
    /// catalogue's type, −1 when not told. A grenade's splinters start from the cell it burst on.
    /// </summary>
    public static void Shot(Vector2w from, Vector2w to, int itemType)
    {
        if (SoundBook.IsExplosive(itemType))
        {
            if (LastBurst is { } burst && burst.Equals(from))
            {
                AtCell(SoundBook.Splinter, to, 0.7f);
                return;
            }
            LastBurst = new Vector2w(to.x, to.y);
        }
        else
        {
            LastBurst = null;
        }
        AtCell(SoundBook.ShotFor(itemType), from, 1f);
    }

    /// <summary>The outcome over a cell: damage above 0 is a hit, 0 a miss.</summary>
    public static void Damage(Vector2w pos, int damage) => AtCell(damage > 0 ? SoundBook.Hit : SoundBook.Miss, pos, 0.8f);

    /// <summary>Interface sounds: the same at any volume of the battle's effects, in the middle.</summary>
    public static void Interface(string name) => Audio.Play(name, 0.7f, 0f, isEffect: false);

    public static void Fall(Vector2w pos) => AtCell(SoundBook.Fall, pos, 0.9f);

    /// <summary>The pan of a cell: −1 at the left edge of the screen, 1 at the right, times <see cref="PanWidth"/>.</summary>
    public static float Pan(Vector2w pos)
    {
        var cam = Camera.Main;
        if (cam == null)
            return 0f;
        float w = GameEngine.Current.ScreenSize.X;
        if (w <= 0)
            return 0f;
        float x = cam.WorldToScreenPoint(MapManager.ConvPos(pos)).X;
        return Math.Clamp(x / w * 2f - 1f, -1f, 1f) * PanWidth;
    }

    /// <summary>Whether the player's unit sees the cell; true without a map (nothing to hide then).</summary>
    public static bool IsSeen(Vector2w pos)
    {
        var view = MapManager.instance?.unitView;
        if (view == null || view.Length == 0)
            return true;
        return (uint)pos.x < (uint)view.GetLength(0) && (uint)pos.y < (uint)view.GetLength(1) && view[pos.x, pos.y];
    }

    private static void AtCell(string name, Vector2w pos, float loudness) =>
        Audio.Play(name, IsSeen(pos) ? loudness : loudness * FogLoudness, Pan(pos));
}
