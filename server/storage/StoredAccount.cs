namespace Morvale.Server.Storage;

/// <summary>
/// An account as the store keeps it. The store never sees the device token, only its SHA-256,
/// so a leaked database does not let anyone log in as its players.
/// </summary>
public sealed class StoredAccount
{
    /// <summary>The account's id; 0 until the store has created it.</summary>
    public uint Id { get; set; }

    /// <summary>The ownership epoch this copy was claimed with (see <see cref="IAccountStore.Claim"/>).</summary>
    public long Epoch { get; set; }

    public string Name { get; set; } = "";
    public double TimeGame { get; set; }
    public int Rating { get; set; }
    public int CountBattles { get; set; }
    public int CountWin { get; set; }
    public int CountLose { get; set; }
    public int CountKills { get; set; }
    public List<StoredItem> Items { get; set; } = new();
}
