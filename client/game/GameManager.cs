using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>
/// Game control: the player's account and unit, the mode, the turn flag, the command queue and
/// the item catalogue. Applies the server's messages every frame. The single instance is
/// <see cref="instance"/>.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The single game manager.</summary>
    public static GameManager? instance;

    /// <summary>The item catalogue.</summary>
    public ItemInfo itemInfo = new();

    private GameMode mode = GameMode.angar;
    private Unit? unit = null;
    private User? user = null;
    private Vector2w? attackPos;

    /// <summary>The hangar or a battle.</summary>
    public GameMode Mode => mode;

    /// <summary>The player's unit in battle, if any.</summary>
    public Unit? Unit => unit;

    /// <summary>The cell chosen for a shot.</summary>
    public Vector2w? AttackPos { set => attackPos = value; }

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>The player's account, if it has arrived.</summary>
    public User? GetUser() => user;

    /// <summary>A tap on a cell of the battle map.</summary>
    public void ClickCell(Vector2w pos) { }

    /// <summary>The action-point price of a road.</summary>
    public int GetCostRoad(List<Vector2w> road) => 0;

    /// <summary>Sends the attack with an item at the chosen cell.</summary>
    public void Attack(int itemId) { }

    /// <summary>The command queue ran empty.</summary>
    public void EndActions() { }
}
