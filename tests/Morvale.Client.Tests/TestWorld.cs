using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Tests;

/// <summary>A headless engine with a fixed frame time and the log kept in memory.</summary>
internal sealed class TestWorld : IDisposable
{
    // One book for every test side by side: a test compares what it drew with the book's pictures.
    private static readonly Lazy<ArtBook> art = new(() => new ArtBook());

    public readonly HeadlessBackend backend;
    public readonly GameEngine engine;
    public readonly MemoryLogSink log = new();

    public TestWorld(float dt = 0.05f, int width = 1280, int height = 720)
    {
        backend = new HeadlessBackend(width, height, dt);
        engine = new GameEngine(backend, 1234, dt);
        // This engine's lines only: other tests run beside this one.
        engine.AddLogSink(log);
        // A component of an earlier test's scene must not answer for this one.
        ClientScene.ForgetInstances();
    }

    /// <summary>Generated once: pictures never change after they are made.</summary>
    public static ArtBook Art => art.Value;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            engine.Step();
    }

    /// <summary>The battlefield scene with the camera at the origin, 1:1 art pixels.</summary>
    public GameScene Scene(float viewHalfHeight = 3.6f)
    {
        var s = new GameScene(Art);
        s.Camera.OrthographicSize = viewHalfHeight;
        s.CameraController.isKScaleFromView = false;
        return s;
    }

    /// <summary>
    /// A map of the given rows through the public interface: '#' wall, 'D' door, '.' floor,
    /// a letter a–n block code 3–16; the generator's cells are overwritten.
    /// </summary>
    public static Map MapOf(params string[] rows)
    {
        int w = rows[0].Length, h = rows.Length;
        var m = new Map(new Vector2w(w, h), 1);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var item = m.GetMapItem(new Vector2w(x, y));
                char c = rows[y][x];
                item.floor = (x + y) % 2;
                item.block = c switch { '#' => 1, 'D' => 2, '.' => 0, _ => c - 'a' + 3 };
                item.isClose = true;
            }
        }

        return m;
    }

    public static Vector3 V(float x, float y, float z = 0f) => new(x, y, z);

    public void Dispose()
    {
        // Shut down like the game does, which also hands the log back to every thread.
        engine.RemoveLogSink(log);
        engine.Shutdown();
    }
}
