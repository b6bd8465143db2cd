namespace Morvale.Client.Engine;

/// <summary>
/// The headless backend's sound output: nothing is heard, the sounds asked for are kept in order,
/// the last <see cref="Capacity"/> of them, so a long headless game does not grow without end.
/// </summary>
public sealed class RecordingAudio : IAudioDevice
{
    public const int Capacity = 4096;

    private readonly HashSet<string> loaded = new();

    /// <summary>The sounds played, oldest first.</summary>
    public List<SoundPlay> Played { get; } = new();

    public IReadOnlyCollection<string> Loaded => loaded;

    public bool IsAvailable => false;

    public void Load(string name, short[] samples, int sampleRate) => loaded.Add(name);

    public void Play(string name, float volume, float pan)
    {
        if (Played.Count >= Capacity)
            Played.RemoveRange(0, Capacity / 2);
        Played.Add(new SoundPlay(name, volume, pan));
    }

    public void Dispose() { }
}

/// <summary>One sound asked for: its name, the volume and the pan it was played with.</summary>
public readonly record struct SoundPlay(string Name, float Volume, float Pan);
