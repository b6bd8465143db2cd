namespace Morvale.Client.UI;

/// <summary>What a key can be bound to; the settings screen lists them in this order.</summary>
public enum GameAction
{
    CentreUnit,
    NextEnemy,
    Move,
    Shoot,
    Door,
    UseItem,
    EndTurn,
    ZoomIn,
    ZoomOut,
    PanUp,
    PanLeft,
    PanDown,
    PanRight,
    Mute,
    Screenshot,
}
