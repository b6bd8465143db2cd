using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// Synthetic device input for automation: what is injected reaches the game through the backend
/// in the next frame, exactly as the devices' own events would (the same latch, the same order
/// rules, the same pointer position), so a driver plays the game by the player's own path.
/// </summary>
public interface IInputInjection
{
    /// <summary>Puts the pointer at a screen position (pixels, origin bottom-left); it stays there until moved again.</summary>
    void InjectPointerMove(Vector2 position);

    /// <summary>Presses (true) or releases (false) the primary pointer button where the pointer is.</summary>
    void InjectPointerButton(bool down);

    /// <summary>A key goes down (true) or up (false).</summary>
    void InjectKey(Key key, bool down);

    /// <summary>Characters typed, in order.</summary>
    void InjectText(string text);
}
