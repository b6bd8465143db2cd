using System.Numerics;
using Morvale.Client.Engine;

namespace Morvale.Client.Autoplay;

/// <summary>
/// Gestures as a player makes them, one device event per frame, through the engine's input
/// injection: a tap is a press where the finger lands and a release a frame later.
/// </summary>
internal sealed class AutoTouch
{
    private readonly Queue<Action<IInputInjection>> steps = new();

    /// <summary>A gesture is still under way.</summary>
    public bool Busy => steps.Count > 0;

    public void Tap(Vector2 at)
    {
        steps.Enqueue(i =>
        {
            i.InjectPointerMove(at);
            i.InjectPointerButton(true);
        });
        steps.Enqueue(i => i.InjectPointerButton(false));
    }

    public void Key(Key key)
    {
        steps.Enqueue(i => i.InjectKey(key, true));
        steps.Enqueue(i => i.InjectKey(key, false));
    }

    public void Type(string text) => steps.Enqueue(i => i.InjectText(text));

    /// <summary>Puts the next event of the gesture into this frame's input.</summary>
    public void Step(IInputInjection injection)
    {
        if (steps.TryDequeue(out var step))
            step(injection);
    }
}
