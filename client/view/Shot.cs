using System.Numerics;
using Morvale.Client.Engine;

namespace Morvale.Client.View;

/// <summary>A projectile: flies straight to its target at 10 cells per second, calls back once on arrival and goes away.</summary>
public sealed class Shot : Component
{
    /// <summary>Where the projectile flies.</summary>
    public Vector3 target;

    /// <summary>Called on arrival.</summary>
    public Action? complete;

    /// <summary>World units per second.</summary>
    public readonly float speed = 3.2f;

    public void Init(Vector3 target, Action? complete)
    {
        this.target = target;
        this.complete = complete;
    }

    protected internal override void Update()
    {
        if (Object.IsDestroyed)
            return;
        Object.Position = Motion.MoveTowards(Object.Position, target, speed * Time.DeltaTime);
        if (Vector3.Distance(Object.Position, target) >= Motion.Arrived)
            return;
        var done = complete;
        complete = null;
        done?.Invoke();
        SceneObject.Destroy(Object);
    }
}
