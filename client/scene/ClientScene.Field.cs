/*
 * Builds the unit view, its badges and the path line, and returns the view and the path to the
 * caller. Components are added while their object is hidden, and it is shown only after their
 * fields are set. The badges read the game through static functions, so they follow whichever
 * manager instance is current.
 */
using Morvale.Client.Engine;
using Morvale.Client.View;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    static partial void BuildField(GameScene scene) => BuildUnitsAndPath(scene);

    /// <summary>The unit view with its templates and the path line, on top of the battlefield scene.</summary>
    public static (UnitManager units, PathView path) BuildUnitsAndPath(GameScene scene)
    {
        var unitsObject = new SceneObject("Units");
        unitsObject.SetShown(false);
        var units = unitsObject.AddComponent<UnitManager>();
        units.prefabUnitPlayer = scene.PrefabUnitPlayer;
        units.prefabUnitEnemy = scene.PrefabUnitEnemy;
        units.prefabShot = scene.PrefabShot;
        units.root = unitsObject;
        var badges = unitsObject.AddComponent<UnitBadges>();
        badges.units = units;
        var badgeRoot = new SceneObject("Badges", scene.InterfaceRoot);
        badgeRoot.AddComponent<UIRect>().Fill();
        badges.root = badgeRoot;
        // Gives null, so no badge data, while there is no game manager, the id is unknown or the
        // unit is out of sight. The test in front also guards the plain instance access behind it.
        badges.info = static id => Game.GameManager.instance?.Battle.Units.TryGetValue(id, out var u) == true && u.IsInSight
            ? (Game.GameManager.instance.Battle.NameOf(id), u.health)
            : null;
        badges.hovered = static () => Game.GameManager.instance is { Mode: Game.GameMode.game } gm && !Ui.IsPointerOverInterface() ? gm.PosMap : null;
        badges.selected = static () => MapManager.instance?.SelectedCell;
        unitsObject.SetShown(true);

        var pathObject = new SceneObject("Path");
        pathObject.SetShown(false);
        var path = pathObject.AddComponent<PathView>();
        path.line = GameScene.PathLine();
        pathObject.SetShown(true);
        return (units, path);
    }
}
