using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>Draws a picture centred on its object's world position, tinted by a colour.</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? sprite;

    private Color color = Color.White;
    private bool flipX, flipY, isStatic;

    internal long bucketKey = long.MinValue;
    internal int bucketIndex = -1;
    internal bool queuedMove;
    internal bool registered;
    internal bool registeredStatic;
    [NotCopied]
    internal List<StaticBatcher.Layer> staticLayers = new();
    internal int staticOrder;
    internal StaticBatcher.WorldBox staticBox;
    internal int drawnFrame;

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
            else
                Changed();
        }
    }

    /// <summary>Tint multiplied with the picture; white shows it as drawn.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
                return;
            color = value;
            Changed();
        }
    }

    public bool FlipX
    {
        get => flipX;
        set
        {
            if (flipX == value)
                return;
            flipX = value;
            Changed();
        }
    }

    public bool FlipY
    {
        get => flipY;
        set
        {
            if (flipY == value)
                return;
            flipY = value;
            Changed();
        }
    }

    /// <summary>
    /// A sprite that rarely changes (floor, wall, door, fog): drawn with its neighbours from a
    /// baked picture of its chunk instead of one by one. Any change to it bakes its chunk again, so
    /// it still shows every change; only keep sprites that move or change every frame dynamic.
    /// Its object's sort order is read when it turns active.
    /// </summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value)
                return;
            bool wasRegistered = registered || registeredStatic;
            Unregister();
            isStatic = value;
            if (wasRegistered)
                Register();
        }
    }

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
        registeredStatic = false;
        staticLayers = new List<StaticBatcher.Layer>();
    }

    // Only active sprites are in the cull index: hidden fog and templates cost the frame nothing.
    internal override void OnActivated() => Register();

    internal override void OnDeactivated() => Unregister();

    internal override void OnDetached() => Unregister();

    private void Register()
    {
        if (registered || registeredStatic || Object == null)
            return;
        if (isStatic)
        {
            registeredStatic = true;
            Object.Scene.statics.Add(this);
        }
        else
        {
            registered = true;
            Object.Scene.sprites.Add(this);
        }
    }

    private void Unregister()
    {
        if (registeredStatic)
        {
            registeredStatic = false;
            Object.Scene.statics.Remove(this);
        }
        if (!registered)
            return;
        registered = false;
        Object.Scene.sprites.Remove(this);
    }

    private void Changed()
    {
        if (registeredStatic)
            Object.Scene.statics.Changed(this);
    }

    internal override void OnMoved()
    {
        if (registeredStatic && Object != null)
        {
            Object.Scene.statics.Moved(this);
            return;
        }
        if (registered && !queuedMove && Object != null)
        {
            queuedMove = true;
            Object.Scene.sprites.QueueMove(this);
        }
    }
}
