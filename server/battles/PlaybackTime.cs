namespace Morvale.Server.Battles;

/// <summary>
/// How long a client takes to play what a battle sends it, in seconds. The server gives a bot's
/// actions this much screen time, so these figures follow the client's playback: a figure walks
/// at 1.28 world units a second (client/view/UnitController.cs, <c>speed</c>) between cell centres
/// 0.32 units apart (client/view/MapManager.cs, <c>ConvPos</c>), a projectile flies at 3.2 units a
/// second (client/view/Shot.cs, <c>speed</c>), and the command queue starts at most one command or
/// walk step a frame (client/game/CmdManager.cs, client/game/CmdUnitMove.cs). Change them together.
/// </summary>
internal static class PlaybackTime
{
    /// <summary>A straight walk step: one cell at four cells a second.</summary>
    public const float StepSeconds = 0.32f / 1.28f;

    /// <summary>A diagonal walk step.</summary>
    public static readonly float DiagonalStepSeconds = StepSeconds * MathF.Sqrt(2);

    /// <summary>A projectile's flight per cell of distance: ten cells a second.</summary>
    public const float ShotSecondsPerCell = 0.32f / 3.2f;

    /// <summary>
    /// One frame, for each command and each walk step the queue starts: the client runs at 60
    /// frames a second, about 52 under a virtual display, so a fiftieth is on the safe side.
    /// </summary>
    public const float FrameSeconds = 1f / 50;
}
