using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>The unit figures by unit id. The single instance is <see cref="instance"/>.</summary>
public partial class UnitManager : Component
{
    /// <summary>The single unit view.</summary>
    public static UnitManager? instance;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void VisibleUnit(int id, bool isPlayer, Vector2w pos) => VisibleUnit(id, isPlayer, pos, null);

    public void VisibleUnit(int id, bool isPlayer, Vector2w pos, Action? complete) => complete?.Invoke();

    public void HideUnit(int id) => HideUnit(id, null);

    public void HideUnit(int id, Action? complete) => complete?.Invoke();

    public void MoveUnit(int id, bool isPlayer, Vector2w pos, Action complete) => complete();

    public void Shot(Vector2w pos1, Vector2w pos2, Action complete) => complete();

    public void Clear() { }
}
