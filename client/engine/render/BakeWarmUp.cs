using System.Reflection;
using System.Runtime.CompilerServices;

namespace Morvale.Client.Engine;

/// <summary>
/// Compiles the map's baking code and starts the worker threads while the game sits in its
/// first screens, so the first battle's map message does not pay for them: measured cold, that
/// was 10 ms of the first battle frame.
/// </summary>
internal static class BakeWarmUp
{
    private static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1)
            return;
        _ = Task.Run(static () =>
        {
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var types = new[] { typeof(StaticBatcher), typeof(LayerComposer), typeof(FrameRenderer), typeof(FogField), typeof(UiDrawList), typeof(ScreenCover) };
            // With their nested types: the closures that hand a bake to a worker are among them.
            foreach (var t in types.Concat(types.SelectMany(static t => t.GetNestedTypes(all))))
            {
                foreach (var m in t.GetMethods(all))
                {
                    if (!m.IsAbstract && !m.ContainsGenericParameters)
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                }
            }
            // The bakes' own kind of task, and enough workers for a map's chunks at once.
            ThreadPool.GetMinThreads(out int workers, out _);
            for (int i = 0; i < Math.Min(workers, 16); i++)
                _ = Task.Run(static () => (object)Array.Empty<byte>());
            // One small picture painted, scaled and not, runs the painting paths once.
            var px = new byte[4 * 4 * 4];
            Array.Fill(px, (byte)200);
            var sprite = new Sprite("warm-up", 4, 4, px);
            var items = new[]
            {
                new BakeItem(sprite, new ScreenRect(0, 0, 4, 4), Color.White, false, false),
                new BakeItem(sprite, new ScreenRect(0, 0, 2, 2), Color.White, false, false),
                new BakeItem(sprite, new ScreenRect(1, 1, 3, 3), new Color(1f, 1f, 1f, 0.5f), true, false),
            };
            LayerComposer.Compose(new byte[4 * 4 * 4], 4, 4, items, PixelRegion.Whole(4, 4));
        });
    }
}
