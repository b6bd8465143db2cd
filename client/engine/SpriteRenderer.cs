using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>Draws a picture centred on its object's world position, tinted by a colour.</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? sprite;

    internal long bucketKey = long.MinValue;
    internal int bucketIndex = -1;
    internal bool queuedMove;
    internal bool registered;

    /// <summary>The picture shown; null draws nothing.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value))
                return;
            bool sizeChanged = sprite == null || value == null || sprite.Width != value.Width || sprite.Height != value.Height;
            sprite = value;
            if (sizeChanged)
                OnMoved();
        }
    }

    /// <summary>Tint multiplied with the picture; white shows it as drawn.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Half of the drawn size in world units.</summary>
    internal Vector2 HalfExtent
    {
        get
        {
            if (sprite == null)
                return Vector2.Zero;
            var s = Object.WorldScale;
            return new Vector2(MathF.Abs(sprite.WorldWidth * s.X), MathF.Abs(sprite.WorldHeight * s.Y)) * 0.5f;
        }
    }

    internal override void OnAttached()
    {
        // A copy arrives with its template's bookkeeping; start it afresh.
        queuedMove = false;
        bucketIndex = -1;
        bucketKey = long.MinValue;
        registered = false;
    }

    // Only active sprites are in the cull index: hidden fog and templates cost the frame nothing.
    internal override void OnActivated()
    {
        if (registered)
            return;
        registered = true;
        Object.Scene.sprites.Add(this);
    }

    internal override void OnDeactivated() => Unregister();

    internal override void OnDetached() => Unregister();

    private void Unregister()
    {
        if (!registered)
            return;
        registered = false;
        Object.Scene.sprites.Remove(this);
    }

    internal override void OnMoved()
    {
        if (registered && !queuedMove && Object != null)
        {
            queuedMove = true;
            Object.Scene.sprites.QueueMove(this);
        }
    }
}
