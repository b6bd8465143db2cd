using Morvale.Client.Engine;

namespace Morvale.Client.View;

/// <summary>
/// Frame-by-frame animation of the sprite on the same object: each frame stays <see cref="speed"/>
/// seconds, the overshoot is dropped, the frames wrap. The first update already shows the second frame.
/// </summary>
public sealed class SpriteAnimator : Component
{
    /// <summary>The sprite on the same object.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>Seconds each frame stays on screen.</summary>
    public float speed = 0.5f;

    /// <summary>The frames, in order; with none the sprite is left as it is.</summary>
    public List<Sprite> sprites = new();

    /// <summary>Index of the frame shown.</summary>
    public int curPos;

    /// <summary>Seconds left for the frame shown.</summary>
    public float curTime;

    protected internal override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected internal override void Update()
    {
        if (sprites.Count == 0)
            return;
        curTime -= Time.DeltaTime;
        if (curTime > 0f)
            return;
        curPos++;
        curTime = speed;
        if (curPos >= sprites.Count)
            curPos = 0;
        if (spriteRenderer != null)
            spriteRenderer.Sprite = sprites[curPos];
    }
}
