using Morvale.Client.Engine;

namespace Morvale.Client.Art;

/// <summary>Every picture of the game, generated once at start-up.</summary>
public sealed class ArtBook
{
    /// <summary>Animation frames of a door, shown while it opens and, reversed, while it closes.</summary>
    public const int DoorFrames = 4;

    /// <summary>Highest block code with a picture of its own.</summary>
    public const int MaxBlockCode = 16;

    // Made on first use and kept with the pictures: every scene built on this book plays the same sounds.
    private readonly Lazy<SoundBook> sounds = new(() => new SoundBook());

    /// <summary>The generated sounds, synthesised once per book.</summary>
    public SoundBook Sounds => sounds.Value;

    public Sprite[] Floors { get; }
    public Sprite[] Walls { get; }

    /// <summary>Closed door: [0] horizontal, [1] vertical.</summary>
    public Sprite[] DoorClosed { get; }

    /// <summary>Open door: [0] horizontal, [1] vertical.</summary>
    public Sprite[] DoorOpen { get; }

    public Sprite[] DoorHorFrames { get; }
    public Sprite[] DoorVertFrames { get; }

    /// <summary>Pictures by block code; entries 0 to 2 are unused (floor, wall, door have their own).</summary>
    public Sprite?[] Blocks { get; }

    public Sprite[] PlayerIdle { get; }
    public Sprite[] EnemyIdle { get; }

    /// <summary>The figures in the colour-blind friendly look.</summary>
    public Sprite[] PlayerIdleSafe { get; }
    public Sprite[] EnemyIdleSafe { get; }
    public Sprite Projectile { get; }
    public Sprite Fog { get; }
    public Sprite SelectMarker { get; }
    public Sprite[] ItemIcons { get; }
    public Sprite Unlimited { get; }
    public Sprite Panel { get; }
    public Sprite ButtonNormal { get; }
    public Sprite ButtonHover { get; }
    public Sprite ButtonPressed { get; }
    public Sprite InputField { get; }

    public ArtBook()
    {
        Floors = new[] { TileArt.Floor(0), TileArt.Floor(1) };
        Walls = Enumerable.Range(0, 16).Select(TileArt.Wall).ToArray();
        DoorClosed = new[] { TileArt.Door(false, 0f, "door_h_closed"), TileArt.Door(true, 0f, "door_v_closed") };
        DoorOpen = new[] { TileArt.Door(false, 1f, "door_h_open"), TileArt.Door(true, 1f, "door_v_open") };
        DoorHorFrames = Enumerable.Range(0, DoorFrames).Select(i => TileArt.Door(false, FrameOpening(i), "door_h" + i)).ToArray();
        DoorVertFrames = Enumerable.Range(0, DoorFrames).Select(i => TileArt.Door(true, FrameOpening(i), "door_v" + i)).ToArray();
        Blocks = new Sprite?[MaxBlockCode + 1];
        for (int code = 3; code <= MaxBlockCode; code++)
            Blocks[code] = PropArt.Block(code);
        PlayerIdle = Enumerable.Range(0, FigureArt.IdleFrames).Select(i => FigureArt.Soldier(true, i)).ToArray();
        EnemyIdle = Enumerable.Range(0, FigureArt.IdleFrames).Select(i => FigureArt.Soldier(false, i)).ToArray();
        PlayerIdleSafe = Enumerable.Range(0, FigureArt.IdleFrames).Select(i => FigureArt.Soldier(true, i, colourBlind: true)).ToArray();
        EnemyIdleSafe = Enumerable.Range(0, FigureArt.IdleFrames).Select(i => FigureArt.Soldier(false, i, colourBlind: true)).ToArray();
        Projectile = FigureArt.Projectile();
        Fog = TileArt.Fog();
        SelectMarker = TileArt.SelectMarker();
        ItemIcons = Enumerable.Range(0, 5).Select(IconArt.Item).ToArray();
        Unlimited = IconArt.Unlimited();
        Panel = SkinArt.Panel();
        ButtonNormal = SkinArt.Button(0);
        ButtonHover = SkinArt.Button(1);
        ButtonPressed = SkinArt.Button(2);
        InputField = SkinArt.InputField();
    }

    /// <summary>
    /// How far door frame <paramref name="i"/> is open. Frame 0, seen last while closing, shows the
    /// leaves just meeting with the light still amber; the others step evenly towards open.
    /// </summary>
    public static float FrameOpening(int i) => i == 0 ? 0.05f : i / (float)DoorFrames;

    /// <summary>Every picture, for an art sheet.</summary>
    public IEnumerable<Sprite> All()
    {
        foreach (var s in Floors.Concat(Walls).Concat(DoorClosed).Concat(DoorOpen).Concat(DoorHorFrames).Concat(DoorVertFrames))
            yield return s;
        foreach (var s in Blocks)
        {
            if (s != null)
                yield return s;
        }

        foreach (var s in PlayerIdle.Concat(EnemyIdle).Concat(PlayerIdleSafe).Concat(EnemyIdleSafe))
            yield return s;
        yield return Projectile;
        yield return Fog;
        yield return SelectMarker;
        foreach (var s in ItemIcons)
            yield return s;
        yield return Unlimited;
        yield return Panel;
        yield return ButtonNormal;
        yield return ButtonHover;
        yield return ButtonPressed;
        yield return InputField;
    }
}
