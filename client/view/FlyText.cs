using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>
/// A damage number over a cell, drawn in screen space: it follows the cell's screen point, rises
/// 32 px/s from 16 to 48 px above it, grows 0.4 per second and lives 2 s from its last hit.
/// Repeated hits add up; a sum of 0 or less reads "MISS".
/// </summary>
public sealed class FlyText : Component
{
    public const float LifeTime = 2f;
    public const float RiseSpeed = 32f;
    public const float MaxOffset = 48f;
    public const float GrowSpeed = 0.4f;

    /// <summary>The cell the text belongs to.</summary>
    public Vector2w pos = new();

    /// <summary>The label's rectangle.</summary>
    public UIRect? rectTransform;

    /// <summary>The label.</summary>
    public UILabel? text;

    /// <summary>Dark copies behind the label that draw its outline; they show the same text.</summary>
    public List<UILabel> outline = new();

    /// <summary>Seconds left.</summary>
    public float time = LifeTime;

    /// <summary>Height above the cell's screen point in screen pixels.</summary>
    public float offset = 16f;

    /// <summary>The label's uniform scale.</summary>
    public float scale = 1f;

    /// <summary>The sum of the damage shown.</summary>
    public int curVal;

    /// <summary>The text shown.</summary>
    public string Shown => text?.Text ?? "";

    protected internal override void Awake() => rectTransform ??= GetComponent<UIRect>();

    /// <summary>Adds a hit: the sum grows, "MISS" for 0 or less, two more seconds.</summary>
    public void Init(Vector2w pos, int val)
    {
        this.pos = new Vector2w(pos);
        curVal += val;
        Show(curVal <= 0 ? "MISS" : curVal.ToString(System.Globalization.CultureInfo.InvariantCulture));
        time = LifeTime;
    }

    /// <summary>Shows a fixed text for two more seconds; the sum stays.</summary>
    public void Init(Vector2w pos, string str)
    {
        this.pos = new Vector2w(pos);
        Show(str);
        time = LifeTime;
    }

    private void Show(string s)
    {
        if (text != null)
            text.Text = s;
        foreach (var o in outline)
            o.Text = s;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        var cam = Camera.Main;
        if (cam != null && rectTransform != null)
        {
            var p = cam.WorldToScreenPoint(MapManager.ConvPos(pos));
            rectTransform.ScreenPosition = new Vector2(p.X, p.Y + offset * Ui.Scale);
        }
        Object.LocalScale = new Vector3(scale, scale, scale);
        offset = Math.Min(Math.Max(offset + RiseSpeed * dt, 0f), MaxOffset);
        scale += GrowSpeed * dt;
        time -= dt;
        if (time <= 0f)
        {
            SceneObject.Destroy(Object);
            MapManager.instance?.DeleteFlyText(pos);
        }
    }
}
