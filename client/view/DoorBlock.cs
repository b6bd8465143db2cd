using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>
/// A door on the map: closed or open picture by orientation, and a frame-by-frame animation
/// when it opens or closes. The map cell's closed flag changes at once, before the animation.
/// </summary>
public sealed class DoorBlock : Component
{
    /// <summary>The door's own sprite component, looked up in <see cref="Init"/>.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>Closed door: [0] horizontal, [1] vertical.</summary>
    public Sprite[] sprites = new Sprite[2];

    /// <summary>Open door: [0] horizontal, [1] vertical.</summary>
    public Sprite[] spritesOpen = new Sprite[2];

    /// <summary>The door's cell.</summary>
    public Vector2w pos = new();

    /// <summary>True when the door code is 0 (a door in a wall running along x).</summary>
    public bool isHorisontal;

    /// <summary>Frames of a horizontal door, in opening order.</summary>
    public Sprite[] doorHor = Array.Empty<Sprite>();

    /// <summary>Frames of a vertical door, in opening order.</summary>
    public Sprite[] doorVert = Array.Empty<Sprite>();

    /// <summary><see cref="doorHor"/> or <see cref="doorVert"/>, chosen in <see cref="Init"/>.</summary>
    public Sprite[] doorCur = Array.Empty<Sprite>();

    /// <summary>An animation is running.</summary>
    public bool isAction;

    /// <summary>The state the running animation goes to.</summary>
    public bool isOpen;

    /// <summary>Index of the frame shown last.</summary>
    public int curPos;

    /// <summary>Seconds left until the next frame.</summary>
    public float timeAction;

    /// <summary>Seconds per frame.</summary>
    public float timeStep = 0.1f;

    /// <summary>Stores the cell, picks the orientation from the door code and shows the closed picture.</summary>
    public void Init(Vector2w pos)
    {
        this.pos = pos;
        spriteRenderer = GetComponent<SpriteRenderer>();
        var map = MapManager.instance?.Map;
        int code = map?.GetDoorCode(pos) ?? 0;
        isHorisontal = code == 0;
        Show(sprites[code]);
        doorCur = isHorisontal ? doorHor : doorVert;
    }

    /// <summary>
    /// Starts opening (true) or closing (false) from whatever state the door is in, and sets the
    /// map cell's closed flag at once so paths and sight see the new state.
    /// </summary>
    public void Switch(bool isOpen)
    {
        // While it moves the door draws on its own above the baked map, so its frames bake nothing.
        if (spriteRenderer != null)
            spriteRenderer.IsStatic = false;
        isAction = true;
        Enabled = true;
        this.isOpen = isOpen;
        timeAction = timeStep;
        curPos = isOpen ? 0 : doorCur.Length - 1;
        var map = MapManager.instance?.Map;
        if (map != null && map.IsMap(pos))
            map.GetMapItem(pos).isClose = !isOpen;
    }

    protected internal override void Update()
    {
        if (!isAction)
        {
            // An idle door needs no frames; a big map has thousands of them.
            Enabled = false;
            return;
        }
        timeAction -= Time.DeltaTime;
        if (timeAction > 0f)
            return;
        // The overshoot is carried into the next interval so the pace holds at any frame rate.
        timeAction += timeStep;
        int k = isHorisontal ? 0 : 1;
        if (isOpen)
        {
            curPos++;
            if (curPos < doorCur.Length)
            {
                Show(doorCur[curPos]);
                return;
            }
            Show(spritesOpen[k]);
        }
        else
        {
            curPos--;
            if (curPos >= 0)
            {
                Show(doorCur[curPos]);
                return;
            }
            Show(sprites[k]);
        }
        isAction = false;
        Enabled = false;
        if (spriteRenderer != null)
            spriteRenderer.IsStatic = true;
    }

    private void Show(Sprite sprite)
    {
        if (spriteRenderer != null)
            spriteRenderer.Sprite = sprite;
    }
}
