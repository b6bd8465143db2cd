using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>
/// The unit figures of a battle by unit id: creates a figure the first time a unit is shown,
/// shows, hides and walks it, and flies projectiles. The single instance is <see cref="instance"/>.
/// Completion contract: the callbacks of <see cref="VisibleUnit(int, bool, Vector2w, Action?)"/>
/// and <see cref="HideUnit(int, Action?)"/> run once before they return; those of
/// <see cref="MoveUnit"/> and <see cref="Shot"/> once, in the frame of arrival.
/// </summary>
public partial class UnitManager : Component
{
    /// <summary>The single unit view.</summary>
    public static UnitManager? instance
    {
        get => InstanceRegistry.Get<UnitManager>();
        set => InstanceRegistry.Set(value);
    }

    /// <summary>Figure of the player's own unit.</summary>
    public SceneObject? prefabUnitPlayer;

    /// <summary>Figure of every other unit.</summary>
    public SceneObject? prefabUnitEnemy;

    /// <summary>A projectile carrying a <see cref="View.Shot"/>.</summary>
    public SceneObject? prefabShot;

    /// <summary>Parent of the figures and projectiles (the scene root when absent).</summary>
    public SceneObject? root;

    /// <summary>Every figure of this battle, shown or hidden.</summary>
    public Dictionary<int, UnitController> units = new();

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Shows unit <paramref name="id"/> on a cell at once; the player's unit also draws the camera there.</summary>
    public void VisibleUnit(int id, bool isPlayer, Vector2w pos) => VisibleUnit(id, isPlayer, pos, null);

    public void VisibleUnit(int id, bool isPlayer, Vector2w pos, Action? complete)
    {
        if (units.TryGetValue(id, out var unit))
        {
            unit.Object.Position = MapManager.ConvPos(pos);
            unit.Object.SetShown(true);
        }
        else
        {
            var template = isPlayer ? prefabUnitPlayer : prefabUnitEnemy;
            if (template != null)
            {
                var copy = SceneObject.Instantiate(template, MapManager.ConvPos(pos), root);
                copy.Name = (isPlayer ? "Player " : "Unit ") + id;
                copy.SetShown(true);
                var controller = copy.GetComponent<UnitController>() ?? copy.AddComponent<UnitController>();
                controller.id = id;
                controller.pos = new Vector2w(pos);
                controller.isPlayer = isPlayer;
                units[id] = controller;
            }
            else
            {
                Log.Error("No unit template; unit " + id + " is not drawn.");
            }
        }
        if (isPlayer)
            CameraController.instance?.SetPos(pos);
        complete?.Invoke();
    }

    /// <summary>Hides a unit's figure; it stays and can be shown again. An unknown id does nothing.</summary>
    public void HideUnit(int id) => HideUnit(id, null);

    public void HideUnit(int id, Action? complete)
    {
        if (units.TryGetValue(id, out var unit))
            unit.Object.SetShown(false);
        complete?.Invoke();
    }

    /// <summary>
    /// A felled unit's figure falls, then hides; <paramref name="complete"/> when it is gone. A
    /// figure that is not on screen (or not there at all) goes at once.
    /// </summary>
    public void FallUnit(int id, Action complete)
    {
        if (!units.TryGetValue(id, out var unit) || !unit.Object.IsShownInHierarchy)
        {
            HideUnit(id, complete);
            return;
        }
        BattleSounds.Fall(unit.pos);
        unit.Fall(complete);
    }

    /// <summary>Walks a unit to a cell (a unit never shown appears there first); <paramref name="complete"/> on arrival.</summary>
    public void MoveUnit(int id, bool isPlayer, Vector2w pos, Action complete)
    {
        if (!units.ContainsKey(id))
            VisibleUnit(id, isPlayer, pos);
        if (!units.TryGetValue(id, out var unit))
        {
            complete();
            return;
        }
        if (!unit.Object.IsShownInHierarchy)
        {
            // A hidden figure gets no frames, so its walk would never arrive and would hold the
            // command queue for good; it goes straight to the cell and stays hidden.
            unit.Place(pos);
            complete();
            return;
        }
        BattleSounds.Step(pos);
        unit.Move(pos, complete);
    }

    /// <summary>Flies a projectile from one cell to another; <paramref name="complete"/> on arrival.</summary>
    public void Shot(Vector2w pos1, Vector2w pos2, Action complete)
    {
        if (prefabShot == null)
        {
            Log.Error("No projectile template; the shot completes at once.");
            complete();
            return;
        }
        var copy = SceneObject.Instantiate(prefabShot, MapManager.ConvPos(pos1), root);
        copy.SetShown(true);
        var shot = copy.GetComponent<Shot>() ?? copy.AddComponent<Shot>();
        shot.target = MapManager.ConvPos(pos2);
        shot.complete = complete;
    }

    /// <summary>Removes every figure; a walk still under way reports its end, so no waiter is left hanging.</summary>
    public void Clear()
    {
        var pending = new List<Action>();
        foreach (var unit in units.Values)
        {
            if (unit.TakePending() is { } done)
                pending.Add(done);
            SceneObject.Destroy(unit.Object);
        }
        units.Clear();
        foreach (var done in pending)
            done();
    }
}
