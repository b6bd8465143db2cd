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

    protected internal override void Update()
    {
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
}
