namespace Morvale.Client.Engine;

/// <summary>What a recorded draw call drew.</summary>
public enum DrawKind
{
    Sprite,
    NineSlice,
    Rect,
    Line,
    Text,
    ClipBegin,
    ClipEnd,
    LineStrip,
    BakedLayer,
}
