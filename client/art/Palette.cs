using Morvale.Client.Engine;

namespace Morvale.Client.Art;

/// <summary>The colours the whole game is painted with: cool steel and slate, warm amber accents.</summary>
public static class Palette
{
    public static readonly Color Void = Color.FromHex(0x0E1116);
    public static readonly Color Floor = Color.FromHex(0x2B3440);
    public static readonly Color FloorDark = Color.FromHex(0x1F262F);
    public static readonly Color FloorLight = Color.FromHex(0x3A4554);
    public static readonly Color FloorAlt = Color.FromHex(0x3A404B);
    public static readonly Color WallTop = Color.FromHex(0x6A7688);
    public static readonly Color WallTopLight = Color.FromHex(0x8793A4);
    public static readonly Color WallFront = Color.FromHex(0x3B4350);
    public static readonly Color WallEdge = Color.FromHex(0x13171D);
    public static readonly Color Amber = Color.FromHex(0xE0A030);
    public static readonly Color AmberDark = Color.FromHex(0x9A6616);
    public static readonly Color Teal = Color.FromHex(0x3FC7C0);
    public static readonly Color Red = Color.FromHex(0xD9483B);
    public static readonly Color Green = Color.FromHex(0x57D16A);
    public static readonly Color Player = Color.FromHex(0x3C8FE0);
    public static readonly Color PlayerDark = Color.FromHex(0x1F4F86);
    public static readonly Color Enemy = Color.FromHex(0xD6513F);
    public static readonly Color EnemyDark = Color.FromHex(0x7E2418);
    public static readonly Color Text = Color.FromHex(0xE6EDF5);
    public static readonly Color TextDim = Color.FromHex(0x93A1B3);
    public static readonly Color Panel = Color.FromHex(0x141B25);
    public static readonly Color PanelEdge = Color.FromHex(0x4A5A70);

    // Overlays: bright cyan over a near-black stroke reads on both floor variants and under fog.
    public static readonly Color Outline = Color.FromHex(0x7FF3E6);
    public static readonly Color OutlineShade = Color.FromHex(0x061214, 0.8f);
    public static readonly Color Path = Color.FromHex(0xF4F1DE);
    public static readonly Color PathShade = Color.FromHex(0x101418, 0.75f);
    public static readonly Color FlyText = Color.FromHex(0xFFD166);
    public static readonly Color FlyTextOutline = Color.FromHex(0x1A0D05);

    // The colour-blind friendly look: blue against orange and yellow, which every common kind of
    // colour blindness still tells apart, with shapes and brightness doing the rest.
    public static readonly Color SafePlayer = Color.FromHex(0x3AA0FF);
    public static readonly Color SafeEnemy = Color.FromHex(0xF08C00);
    public static readonly Color SafeYourTurn = Color.FromHex(0x56B4E9);
    public static readonly Color SafeEnemyTurn = Color.FromHex(0xF0B000);
    public static readonly Color SafeOutline = Color.FromHex(0xFFFFFF);
    public static readonly Color SafeRange = Color.FromHex(0xF0E442);
}
