using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>
/// A unit's figure: glides in a straight line to the cell of its last move at 4 cells per second,
/// keeps the camera on itself while it walks and calls the move's callback once on arrival.
/// </summary>
public sealed class UnitController : Component
{
    /// <summary>The unit's id.</summary>
    public int id;

    /// <summary>The cell the figure was created at or last sent to.</summary>
    public Vector2w pos = new();

    /// <summary>World units per second.</summary>
    public readonly float speed = 1.28f;

    /// <summary>Where the figure is moving.</summary>
    public Vector3 target;

    /// <summary>A move is under way.</summary>
    public bool isMove;

    /// <summary>Called once when the current move ends.</summary>
    public Action? Complete;

    /// <summary>Made from the player's template: the player's own unit.</summary>
    public bool isPlayer;

    /// <summary>Seconds a felled figure takes to sink before it goes.</summary>
    public const float FallSeconds = 0.5f;

    // Counting down while the figure falls; negative when it stands.
    private float fallLeft = -1f;
    private Action? fallDone;

    /// <summary>The figure is falling.</summary>
    public bool IsFalling => fallLeft >= 0f;

    /// <summary>The figure sinks and fades for <see cref="FallSeconds"/>, then hides; <paramref name="complete"/> then.</summary>
    public void Fall(Action? complete)
    {
        isMove = false;
        Complete = null;
        fallLeft = FallSeconds;
        fallDone = complete;
    }

    public void Init(int id, Vector2w pos)
    {
        this.id = id;
        this.pos = new Vector2w(pos);
    }

    /// <summary>Starts a move to a cell; a callback still pending from an earlier move is dropped.</summary>
    public void Move(Vector2w pos, Action? complete)
    {
        Complete = complete;
        this.pos = new Vector2w(pos);
        target = MapManager.ConvPos(pos);
        isMove = true;
    }

    /// <summary>Puts the figure on a cell at once, ending any walk without its callback.</summary>
    public void Place(Vector2w pos)
    {
        this.pos = new Vector2w(pos);
        target = MapManager.ConvPos(pos);
        Object.Position = target;
        isMove = false;
        Complete = null;
    }

    /// <summary>Ends a walk under way and hands back its callback, if any.</summary>
    public Action? TakePending()
    {
        if (fallLeft >= 0f)
        {
            fallLeft = -1f;
            var fell = fallDone;
            fallDone = null;
            return fell;
        }
        var done = isMove ? Complete : null;
        isMove = false;
        Complete = null;
        return done;
    }

    protected internal override void Update()
    {
        if (fallLeft >= 0f)
        {
            Falling();
            return;
        }
        if (!isMove)
            return;
        Object.Position = Motion.MoveTowards(Object.Position, target, speed * Time.DeltaTime);
        if (Vector3.Distance(Object.Position, target) < Motion.Arrived)
        {
            isMove = false;
            var done = Complete;
            Complete = null;
            done?.Invoke();
        }
        CameraController.instance?.SetPos(Object.Position);
    }

    // Squashed towards the ground and darkened, as a figure that drops; hidden at the end and
    // put back as it was, so a figure shown again stands.
    private void Falling()
    {
        fallLeft -= Time.DeltaTime;
        float t = Math.Clamp(1f - fallLeft / FallSeconds, 0f, 1f);
        Object.LocalScale = new Vector3(1f + 0.25f * t, 1f - 0.75f * t, 1f);
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null)
            sprite.Color = Color.Lerp(Color.White, new Color(0.35f, 0.1f, 0.1f, 0.6f), t);
        if (fallLeft > 0f)
            return;
        fallLeft = -1f;
        Object.LocalScale = Vector3.One;
        if (sprite != null)
            sprite.Color = Color.White;
        Object.SetShown(false);
        var done = fallDone;
        fallDone = null;
        done?.Invoke();
    }
}
