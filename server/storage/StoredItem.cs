namespace Morvale.Server.Storage;

/// <summary>One entry of an account's item stock as the store keeps it, in stock order.</summary>
public sealed record StoredItem(int Type, int Count, bool IsSelect);
