using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>A wall on the map: shows the picture that joins it to its wall neighbours.</summary>
public sealed class WallBlock : Component
{
    /// <summary>The wall's own sprite component, looked up in <see cref="Init"/>.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>The wall picture for each wall code 0 to 15.</summary>
    public Sprite[] sprites = new Sprite[16];

    /// <summary>The wall's cell.</summary>
    public Vector2w pos = new();

    /// <summary>Stores the cell and shows the picture of its wall code on the map view's map.</summary>
    public void Init(Vector2w pos)
    {
        this.pos = pos;
        spriteRenderer = GetComponent<SpriteRenderer>();
        var map = MapManager.instance?.Map;
        if (spriteRenderer == null || map == null)
            return;
        spriteRenderer.Sprite = sprites[map.GetWallCode(pos)];
    }
}
