namespace Morvale.Client.Engine;

/// <summary>Yielded by a routine: resume after this many seconds of unscaled time.</summary>
public sealed record WaitUnscaledSeconds(float seconds);
