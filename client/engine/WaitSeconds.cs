namespace Morvale.Client.Engine;

/// <summary>Yielded by a routine: resume after this many seconds of scaled time.</summary>
public sealed record WaitSeconds(float seconds);
