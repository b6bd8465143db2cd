using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Scene;

/// <summary>Keeps the scripted battlefield busy: a shot and a hit on the enemy every 1.2 s, and optional walkers.</summary>
public sealed class FieldDemoDirector : Component
{
    public Vector2w player = new();
    public Vector2w enemy = new();
    public List<Vector2w> walkers = new();

    private float timer = 1.2f;
    private int hit = 3;
    private readonly HashSet<int> walking = new();

    protected internal override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            timer += 1.2f;
            var units = UnitManager.instance;
            units?.Shot(player, enemy, () => MapManager.instance?.AddFlyText(enemy, hit++ % 4 == 0 ? 0 : hit));
        }
        for (int i = 0; i < walkers.Count; i++)
        {
            int id = 3 + i;
            if (walking.Contains(id))
                continue;
            walking.Add(id);
            Walk(id, walkers[i], 1);
        }
    }

    // Back and forth between a cell and its neighbour.
    private void Walk(int id, Vector2w home, int step)
    {
        var map = MapManager.instance?.Map;
        var next = new Vector2w(home.x + step, home.y);
        if (map == null || !map.IsMap(next) || !map.IsMoveBlock(next, false))
            next = home;
        UnitManager.instance?.MoveUnit(id, false, step > 0 ? next : home, () => Walk(id, home, -step));
    }
}
