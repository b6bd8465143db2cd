namespace Morvale.Data;

/// <summary>One battle unit, shared by client and server.</summary>
public class Unit
{
    private const int MaxHealth = 100;
    private const int FullTurnActionPoints = 12;

    /// <summary>Unit identifier within the battle.</summary>
    public int id;

    /// <summary>Identifier of the owning user.</summary>
    public uint userId;

    /// <summary>The unit's cell; absent in a new record.</summary>
    public Vector2w? pos;

    /// <summary>Hit points, at most 100.</summary>
    public int health;

    /// <summary>Action points left in the turn; a full turn has 12.</summary>
    public int actionPoint;

    // Ids of the units this unit sees; the server's, never sent.
    private readonly List<int> unitVisible = [];

    /// <summary>Sent by the server; the client does not read it.</summary>
    public int dead;

    /// <summary>Server side only.</summary>
    public bool isBot;

    /// <summary>Server side only.</summary>
    public int countAction;

    /// <summary>Server side only.</summary>
    public string? botName;

    /// <summary>Server side only.</summary>
    public bool isHideInit;

    /// <summary>Server side only.</summary>
    public bool isHide;

    /// <summary>Server side only.</summary>
    public int hAp;

    /// <summary>Server side only.</summary>
    public Vector2w? hidePos;

    /// <summary>Full health and a full turn of action points.</summary>
    public void PrepareBattle()
    {
        health = MaxHealth;
        actionPoint = FullTurnActionPoints;
    }

    /// <summary>A new turn: full action points, health untouched.</summary>
    public void Restore()
    {
        actionPoint = FullTurnActionPoints;
    }

    /// <summary>The maximum of <see cref="health"/>.</summary>
    public int GetMaxHP() => MaxHealth;

    /// <summary>Forgets every seen unit.</summary>
    public void ResetVisible()
    {
        unitVisible.Clear();
    }

    /// <summary>Whether this unit sees the unit <paramref name="unitId"/>.</summary>
    public bool IsUnitVisible(int unitId) => unitVisible.Contains(unitId);

    /// <summary>Records that this unit sees <paramref name="unitId"/>; an id is held once.</summary>
    public void AddUnitVisible(int unitId)
    {
        if (!unitVisible.Contains(unitId))
        {
            unitVisible.Add(unitId);
        }
    }
}
