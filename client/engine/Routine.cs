using System.Collections;

namespace Morvale.Client.Engine;

/// <summary>A running routine, see <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly IEnumerator body;
    internal object? wait;
    internal float waitLeft;

    public bool IsDone { get; internal set; }

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
    }

    /// <summary>Moves the routine on by one frame; false once it has finished.</summary>
    // Waits end within this of their length, so n frames of a fixed delta end an n-delta wait
    // despite float rounding in the countdown.
    private const float Tolerance = 1e-5f;

    internal bool Step(float dt, float unscaledDt)
    {
        switch (wait)
        {
            case WaitSeconds:
                waitLeft -= dt;
                if (waitLeft > Tolerance)
                    return true;
                break;
            case WaitUnscaledSeconds:
                waitLeft -= unscaledDt;
                if (waitLeft > Tolerance)
                    return true;
                break;
            case WaitUntil until:
                if (!until.condition())
                    return true;
                break;
        }
        wait = null;
        if (!body.MoveNext())
        {
            IsDone = true;
            return false;
        }
        wait = body.Current;
        waitLeft = wait switch
        {
            WaitSeconds s => s.seconds,
            WaitUnscaledSeconds u => u.seconds,
            _ => 0f,
        };
        return true;
    }
}
