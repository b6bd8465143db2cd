using Raylib_cs;

namespace Morvale.Client.Engine;

/// <summary>
/// Sound through Raylib's audio device. Each sound keeps a few voices so that quick repeats
/// (footsteps, splinters) overlap instead of cutting each other off. Opened after the window;
/// without a device the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice
{
    // Enough for a grenade's splinters landing together; more would only be noise.
    private const int VoicesPerSound = 4;

    private readonly Dictionary<string, Voices> sounds = new();
    private bool open;

    public bool IsAvailable => open;

    /// <summary>Opens the device; false (and one log line) when there is none.</summary>
    public bool Open()
    {
        if (!DeviceLikely())
        {
            Log.Info("No audio device: the game runs silent.");
            return false;
        }
        try
        {
            // The library's own warning would say it twice; the line below says it once.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            open = Raylib.IsAudioDeviceReady();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            open = false;
        }
        if (!open)
            Log.Info("No audio device: the game runs silent.");
        return open;
    }

    /// <summary>
    /// Whether this machine has anything to play sound on. On Linux a machine with neither sound
    /// cards nor a sound server (a build machine, a container) would have the audio library try
    /// every backend and fill the console with their complaints before it gives up.
    /// </summary>
    public static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        bool server = !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
        if (server)
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Load(string name, short[] samples, int sampleRate)
    {
        if (!open || samples.Length == 0)
            return;
        if (sounds.Remove(name, out var old))
            old.Unload();
        Wave wave;
        fixed (short* p = samples)
        {
            var view = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // A copy owned by Raylib: the array may move once the fixed block ends.
            wave = Raylib.WaveCopy(view);
        }
        var first = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var v = new Voices(first);
        for (int i = 1; i < VoicesPerSound; i++)
            v.list.Add(Raylib.LoadSoundAlias(first));
        sounds[name] = v;
    }

    public void Play(string name, float volume, float pan)
    {
        if (!open || !sounds.TryGetValue(name, out var v))
            return;
        var s = v.Next();
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        // Raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle.
        Raylib.SetSoundPan(s, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        Raylib.PlaySound(s);
    }

    public void Dispose()
    {
        if (!open)
            return;
        foreach (var v in sounds.Values)
            v.Unload();
        sounds.Clear();
        Raylib.CloseAudioDevice();
        open = false;
    }

    private sealed class Voices
    {
        public readonly List<Sound> list = new();
        private int next;

        public Voices(Sound first) => list.Add(first);

        public Sound Next()
        {
            // The first voice that is free, else the oldest.
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[(next + i) % list.Count];
                if (!Raylib.IsSoundPlaying(s))
                {
                    next = (next + i + 1) % list.Count;
                    return s;
                }
            }
            var oldest = list[next];
            next = (next + 1) % list.Count;
            return oldest;
        }

        public void Unload()
        {
            for (int i = 1; i < list.Count; i++)
                Raylib.UnloadSoundAlias(list[i]);
            Raylib.UnloadSound(list[0]);
        }
    }
}
