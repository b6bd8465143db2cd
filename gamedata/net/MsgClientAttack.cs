namespace Morvale.Data.Net;

/// <summary>Body of "attack": the item used and the target cell.</summary>
public class MsgClientAttack
{
    /// <summary>The item type used (<see cref="Item.type"/>).</summary>
    public int itemId;

    /// <summary>The target cell.</summary>
    public Vector2w? pos;
}
