namespace Morvale.Server.Storage;

/// <summary>A battle's change to one account, waiting to be written.</summary>
public sealed record PendingResult(string BattleKey, uint AccountId, StatsChange Change);
