using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.Scene;
using Morvale.Client.UI;
using Morvale.Client.View;

namespace Morvale.Testing;

/// <summary>
/// The game client on the headless engine: the game scene with every component, connected to a
/// server address with the device identifier kept in a config folder, advanced one frame per
/// <see cref="Step"/> with a fixed frame time.
/// </summary>
public sealed class HeadlessClient : IDisposable
{
    private static ArtBook? art;

    public HeadlessClient(string host, int port, string configDir, float dt = 0.02f, Func<PeerConfig, IClientPeer>? peers = null)
    {
        ConfigDir = configDir;
        Backend = new HeadlessBackend(1280, 720, dt, record: false);
        Engine = new GameEngine(Backend, 4321, dt);
        Log.AddSink(Lines);
        Log.AddSink(Received);
        // Instances of an earlier engine's scene must not answer for this one.
        ClientScene.ForgetInstances();
        DeviceId = DeviceToken.LoadOrCreate(configDir);
        Scene = new GameScene(Art);
        ClientScene.Build(Scene, new ServerLink(host, port, DeviceId), peers);
        // Messages are paced by count alone here: what a test delivers in one frame applies in
        // that frame (within the count) however loaded the machine is. The window tests keep the
        // milliseconds too, as the game does.
        Net.ReadBudget = new FrameBudget(ClientLimits.MaxReadPerFrame, double.PositiveInfinity);
        Net.ApplyBudget = new FrameBudget(ClientLimits.MaxAppliedPerFrame, double.PositiveInfinity);
        // No echo leaves the test process: the ping answers at once, the same every run.
        foreach (var root in Engine.Roots)
        {
            foreach (var ping in root.GetComponentsInChildren<UIPing>())
                ping.sendPing = static (_, _) => Task.FromResult(new PingAnswer(System.Net.NetworkInformation.IPStatus.Success, 1));
        }
    }

    /// <summary>Generated once: pictures never change after they are made.</summary>
    public static ArtBook Art => art ??= new ArtBook();

    public HeadlessBackend Backend { get; }

    public GameEngine Engine { get; }

    public GameScene Scene { get; }

    public string ConfigDir { get; }

    /// <summary>The device identifier this client logs in with.</summary>
    public string DeviceId { get; }

    /// <summary>Every log line written while this client lived (from any thread).</summary>
    public MemoryLogSink Lines { get; } = new();

    /// <summary>Messages applied so far, by type.</summary>
    public ReceivedCounter Received { get; } = new();

    public NetManager Net => NetManager.instance ?? throw new InvalidOperationException("No network manager");

    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("No game manager");

    public MapManager Map => MapManager.instance ?? throw new InvalidOperationException("No map view");

    public IEnumerable<string> Infos => Lines.Infos;

    /// <summary>One frame of the client.</summary>
    public void Step()
    {
        Engine.MakeCurrent();
        Engine.Step();
    }

    /// <summary>The last <paramref name="count"/> log lines, one per line.</summary>
    public string Tail(int count)
    {
        var all = Lines.Lines.ToList();
        return string.Join("\n", all.Skip(Math.Max(0, all.Count - count)).Select(l => (l.level == LogLevel.Error ? "ERROR " : "") + l.text));
    }

    public void Dispose()
    {
        Engine.MakeCurrent();
        NetManager.instance?.Disconnect();
        Log.RemoveSink(Lines);
        Log.RemoveSink(Received);
        // Its components must not answer for whatever scene a later test builds.
        ClientScene.ForgetInstances();
    }
}
