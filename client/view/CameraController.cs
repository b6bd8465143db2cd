using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>
/// On the main camera: drag pans against the pointer so the map follows it, <see cref="SetPos(Vector2w)"/>
/// glides to a cell, <see cref="SetPos(Vector3)"/> jumps (units call it while they walk), and the
/// wheel zooms within bounds. Only x and y of the camera change.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>The single camera controller.</summary>
    public static CameraController? instance
    {
        get => InstanceRegistry.Get<CameraController>();
        set => InstanceRegistry.Set(value);
    }

    /// <summary>Pointer position at the last press or drag step, in viewport coordinates.</summary>
    public Vector3 lastMousePos;

    /// <summary>The pointer is held down.</summary>
    public bool isDrag;

    /// <summary>The last drag step in world units.</summary>
    public Vector3 offs;

    /// <summary>World units per viewport unit for a drag, per axis.</summary>
    public Vector3 kScale = new(12.8f, 7.2f, 0f);

    /// <summary>A glide to <see cref="target"/> is running.</summary>
    public bool isMove;

    /// <summary>The glide's destination in world coordinates.</summary>
    public Vector3 target;

    /// <summary>Glide speed in world units per second.</summary>
    public float speed = 6.4f;

    /// <summary>Keep <see cref="kScale"/> equal to the visible world size, so the dragged map stays under the pointer at any zoom.</summary>
    public bool isKScaleFromView = true;

    /// <summary>Zoom bounds as the camera's half height in world units: 2× in to about 0.4× out.</summary>
    public float minSize = 1.8f;
    public float maxSize = 9f;

    /// <summary>Share of the view size one wheel notch zooms.</summary>
    public float zoomStep = 0.12f;

    private Camera? camera;

    protected internal override void Awake()
    {
        instance = this;
        camera = GetComponent<Camera>();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Starts a glide to a cell's centre.</summary>
    public void SetPos(Vector2w pos)
    {
        target = new Vector3(0.32f * pos.x, -0.32f * pos.y, Object.Position.Z);
        isMove = true;
    }

    /// <summary>Puts the camera on a cell's centre at once, ending any glide (a new map opens on the player's unit).</summary>
    public void JumpTo(Vector2w pos)
    {
        SetPos(new Vector3(0.32f * pos.x, -0.32f * pos.y, 0f));
        isMove = false;
    }

    /// <summary>
    /// A shot: when the shooter is in sight and both ends fit on screen, the camera glides to the
    /// middle between them, so the player sees who shoots and what is hit; otherwise to the hit.
    /// </summary>
    public void FrameShot(Vector2w from, Vector2w to, bool isShooterSeen)
    {
        var cam = camera ?? Camera.Main;
        var view = cam?.ViewSize ?? new Vector2(kScale.X, kScale.Y);
        // A margin so neither end sits on the screen's edge or under a panel.
        bool fits = Math.Abs(from.x - to.x) * 0.32f < view.X * 0.6f && Math.Abs(from.y - to.y) * 0.32f < view.Y * 0.6f;
        if (isShooterSeen && fits)
        {
            target = new Vector3(0.16f * (from.x + to.x), -0.16f * (from.y + to.y), Object.Position.Z);
            isMove = true;
        }
        else
        {
            SetPos(to);
        }
    }

    /// <summary>Moves the camera at once to a world point's x and y; a running glide goes on.</summary>
    public void SetPos(Vector3 pos)
    {
        var p = Object.Position;
        Object.Position = new Vector3(pos.X, pos.Y, p.Z);
    }

    protected internal override void Update()
    {
        var cam = camera ?? Camera.Main;
        if (cam == null)
            return;
        Zoom(cam);
        if (isKScaleFromView)
        {
            var v = cam.ViewSize;
            kScale = new Vector3(v.X, v.Y, 0f);
        }
        if (Input.PointerDown)
        {
            isDrag = true;
            lastMousePos = cam.ScreenToViewportPoint(Input.PointerPosition3);
        }
        if (Input.PointerUp)
        {
            isDrag = false;
        }
        else if (isDrag && !isMove)
        {
            var v = cam.ScreenToViewportPoint(Input.PointerPosition3);
            var d = v - lastMousePos;
            offs = new Vector3(kScale.X * d.X, kScale.Y * d.Y, 0f);
            Object.Position -= offs;
            lastMousePos = v;
        }
        if (isMove)
        {
            var p = Object.Position;
            Object.Position = MoveTowards(p, target, speed * Time.DeltaTime);
            if (Vector3.Distance(Object.Position, target) < 0.01f)
                isMove = false;
        }
    }

    /// <summary>Zooms by wheel notches (positive: in) about the middle of the screen.</summary>
    public void ZoomAboutCentre(float notches)
    {
        var cam = camera ?? Camera.Main;
        if (cam != null)
            ZoomAbout(cam, notches, new Vector3(GameEngine.Current.ScreenSize * 0.5f, 0f));
    }

    /// <summary>Moves the view by a share of the screen's height (x right, y up); a glide under way stops.</summary>
    public void Pan(Vector2 screens)
    {
        var cam = camera ?? Camera.Main;
        if (cam == null)
            return;
        isMove = false;
        float h = cam.ViewSize.Y;
        Object.Position += new Vector3(screens.X * h, screens.Y * h, 0f);
    }

    private void Zoom(Camera cam)
    {
        float wheel = Input.Wheel;
        if (wheel == 0f || Ui.IsPointerOverInterface())
            return;
        ZoomAbout(cam, wheel, Input.PointerPosition3);
    }

    private void ZoomAbout(Camera cam, float wheel, Vector3 screen)
    {
        float size = Math.Clamp(cam.OrthographicSize * MathF.Pow(1f - zoomStep, wheel), minSize, maxSize);
        if (size == cam.OrthographicSize)
            return;
        // Keep the world point at that screen point where it is.
        var before = cam.ScreenToWorldPoint(screen);
        cam.OrthographicSize = size;
        var after = cam.ScreenToWorldPoint(screen);
        Object.Position += new Vector3(before.X - after.X, before.Y - after.Y, 0f);
        // The stored drag point is in viewport units, which now mean other world units.
        lastMousePos = cam.ScreenToViewportPoint(Input.PointerPosition3);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f)
            return to;
        return from + d / len * maxStep;
    }
}
