using System.Text.Json.Serialization;
using LiteNetLib;
using Morvale.Data.Net;

namespace Morvale.Data;

/// <summary>
/// One player account. The fields marked with <see cref="JsonIgnoreAttribute"/> are the server's
/// own; the item-stock operations are the server's too.
/// </summary>
public class User
{
    // Selecting is refused once more entries than this count as selected.
    private const int maxSelectCount = 3;

    /// <summary>User identifier.</summary>
    public uint id;

    /// <summary>Display name; empty until the player has chosen one.</summary>
    public string? name = "";

    /// <summary>The user's connection on the server.</summary>
    [JsonIgnore]
    public LiteNetPeer? address;

    [JsonIgnore]
    public bool connected;

    [JsonIgnore]
    public float timeDisconnect;

    /// <summary>Total playing time in seconds.</summary>
    public double timeGame;

    [JsonIgnore]
    public double curTimeGame;

    /// <summary>The server's network interface that <see cref="SendMsg"/> uses.</summary>
    [JsonIgnore]
    public INet? net;

    /// <summary>Rating points.</summary>
    public int rating;

    [JsonIgnore]
    public UserState State;

    [JsonIgnore]
    public uint battleId;

    /// <summary>The user's unit.</summary>
    public Unit? Unit = new();

    /// <summary>Battles played.</summary>
    public int countBattles;

    /// <summary>Battles won.</summary>
    public int countWin;

    /// <summary>Battles lost.</summary>
    public int countLose;

    /// <summary>Enemies killed.</summary>
    public int countKills;

    /// <summary>A battle result kept on the server's side.</summary>
    [JsonIgnore]
    public BattleResult? BattleResult;

    /// <summary>The item stock.</summary>
    public List<Item>? Items = new();

    /// <summary>
    /// Whether the user may use item <paramref name="itemId"/>: always for type 0, otherwise only
    /// with a selected entry of that type whose count is above 0.
    /// </summary>
    public bool IsItem(int itemId)
    {
        if (itemId == 0)
        {
            return true;
        }

        Item? item = FindItem(itemId);
        return item != null && item.isSelect && item.count > 0;
    }

    /// <summary>Adds <paramref name="count"/> items of type <paramref name="itemId"/> to the stock; sends nothing.</summary>
    public void AddItem(int itemId, int count)
    {
        if (itemId == 0)
        {
            return;
        }

        Item? item = FindItem(itemId);
        if (item != null)
        {
            item.count += count;
            return;
        }

        Items ??= new List<Item>();
        Items.Add(new Item { type = itemId, count = count, isSelect = false });
    }

    /// <summary>
    /// Takes one item of type <paramref name="itemId"/> out of stock, dropping the entry when none
    /// is left, and sends the user their stock. Nothing for type 0 or a type not in stock.
    /// </summary>
    public void DelItem(int itemId)
    {
        if (itemId == 0)
        {
            return;
        }

        Item? item = FindItem(itemId);
        if (item == null)
        {
            return;
        }

        item.count--;
        if (item.count <= 0)
        {
            Items!.Remove(item);
        }

        SendItems();
    }

    /// <summary>
    /// Selects or unselects the entry of type <paramref name="itemId"/> and sends the user their
    /// stock. Selecting is refused (nothing changes, nothing is sent) when more than three entries
    /// already count as selected; the entry at list position 0 always counts.
    /// </summary>
    public void SelectItem(int itemId, bool isSelect)
    {
        if (itemId == 0)
        {
            return;
        }

        Item? item = FindItem(itemId);
        if (item == null)
        {
            return;
        }

        if (isSelect && CountSelected() > maxSelectCount)
        {
            return;
        }

        item.isSelect = isSelect;
        SendItems();
    }

    /// <summary>Sends <paramref name="msg"/> through <see cref="net"/>.</summary>
    /// <exception cref="InvalidOperationException">The user has no network interface.</exception>
    public void SendMsg(MsgServer msg)
    {
        if (net == null)
        {
            throw new InvalidOperationException($"User {id} has no network interface to send \"{msg.type}\".");
        }

        net.SendMsg(msg);
    }

    private Item? FindItem(int itemId)
    {
        if (Items == null)
        {
            return null;
        }

        foreach (Item item in Items)
        {
            if (item.type == itemId)
            {
                return item;
            }
        }

        return null;
    }

    private int CountSelected()
    {
        int count = 0;
        for (int i = 0; i < Items!.Count; i++)
        {
            if (i == 0 || Items[i].isSelect)
            {
                count++;
            }
        }

        return count;
    }

    private void SendItems()
    {
        var body = new MsgServerInvent { Items = new List<Item>(Items!) };
        SendMsg(new MsgServer(id, MsgType.Items, body));
    }
}
