/*
 * Meets IAudioDevice with empty methods and no state, so one instance can serve many callers.
 */
namespace Morvale.Client.Engine;

/// <summary>No sound output: every sound is dropped.</summary>
public sealed class SilentAudio : IAudioDevice
{
    public static readonly SilentAudio Instance = new();

    public bool IsAvailable => false;

    public void Load(string name, short[] samples, int sampleRate) { }

    public void Play(string name, float volume, float pan) { }

    /// <summary>
    /// Empty, so disposing the shared Instance leaves it usable.
    /// </summary>
    public void Dispose() { }
}
