using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// An orthographic camera looking at the map plane from its object's position. Screen positions
/// are pixels with the origin at the bottom-left and y up; viewport positions run 0 to 1 the same
/// way; the z of a screen or viewport point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The scene's main camera: the first camera woken and not yet destroyed.</summary>
    public static Camera? Main => GameEngine.Current.mainCamera;

    /// <summary>Half of the visible height in world units; 3.6 shows 32 px cells at 1:1 on a 720 px screen.</summary>
    public float OrthographicSize { get; set; } = 3.6f;

    public Color Background { get; set; } = Color.FromHex(0x0E1116);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenSize.Y / (2f * OrthographicSize);

    /// <summary>Visible width and height in world units.</summary>
    public Vector2 ViewSize
    {
        get
        {
            var s = ScreenSize;
            float h = 2f * OrthographicSize;
            return new Vector2(s.Y > 0 ? h * s.X / s.Y : h, h);
        }
    }

    private static Vector2 ScreenSize => GameEngine.Current.ScreenSize;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = Object.Position;
        var s = ScreenSize;
        float ppu = PixelsPerUnit;
        return new Vector3((world.X - cam.X) * ppu + s.X * 0.5f, (world.Y - cam.Y) * ppu + s.Y * 0.5f, world.Z - cam.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = Object.Position;
        var s = ScreenSize;
        float ppu = PixelsPerUnit;
        return new Vector3((screen.X - s.X * 0.5f) / ppu + cam.X, (screen.Y - s.Y * 0.5f) / ppu + cam.Y, cam.Z + screen.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = ScreenSize;
        return new Vector3(s.X > 0 ? screen.X / s.X : 0f, s.Y > 0 ? screen.Y / s.Y : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var s = ScreenSize;
        return new Vector3(viewport.X * s.X, viewport.Y * s.Y, viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    /// <summary>The visible world rectangle (min x, min y, max x, max y).</summary>
    public (float minX, float minY, float maxX, float maxY) VisibleWorldRect
    {
        get
        {
            var c = Object.Position;
            var v = ViewSize * 0.5f;
            return (c.X - v.X, c.Y - v.Y, c.X + v.X, c.Y + v.Y);
        }
    }

    protected internal override void Awake()
    {
        var e = GameEngine.Current;
        if (e.mainCamera == null || e.mainCamera.Object.IsDestroyed)
            e.mainCamera = this;
    }

    protected internal override void OnDestroy()
    {
        var e = GameEngine.Current;
        if (e.mainCamera == this)
            e.mainCamera = null;
    }
}
