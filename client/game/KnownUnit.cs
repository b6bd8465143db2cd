using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>What the client knows of one unit of the battle: where it was last seen, its health as far as the hits seen tell, and whether it is in sight or out.</summary>
public sealed class KnownUnit
{
    public KnownUnit(int id, bool isPlayer, Vector2w cell)
    {
        this.id = id;
        this.isPlayer = isPlayer;
        this.cell = new Vector2w(cell);
    }

    public readonly int id;

    /// <summary>The player's own unit.</summary>
    public bool isPlayer;

    /// <summary>The cell it was last seen on (or walked to).</summary>
    public Vector2w cell;

    /// <summary>Hit points: the own unit's from its record, another's from full health less the damage seen.</summary>
    public int health = BattleState.FullHealth;

    /// <summary>In sight now.</summary>
    public bool isVisible = true;

    /// <summary>Seen to fall.</summary>
    public bool isDead;

    /// <summary>On the field and in sight: what the player can act on.</summary>
    public bool IsInSight => isVisible && !isDead;
}
