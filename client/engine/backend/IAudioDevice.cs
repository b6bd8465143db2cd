namespace Morvale.Client.Engine;

/// <summary>
/// A backend's sound output: sounds are loaded once by name from mono 16-bit samples and played
/// with a volume and a left/right pan. A device that cannot play stays silent and says so once.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sounds are heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Keeps a sound under <paramref name="name"/>, replacing one of that name.</summary>
    void Load(string name, short[] samples, int sampleRate);

    /// <summary>Plays a loaded sound; <paramref name="volume"/> 0 to 1, <paramref name="pan"/> −1 (left) to 1 (right).</summary>
    void Play(string name, float volume, float pan);
}
