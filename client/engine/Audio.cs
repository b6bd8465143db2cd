namespace Morvale.Client.Engine;

/// <summary>
/// Sounds of the running engine, asked for by name. The names are the game's own; the backend's
/// device plays them (or records them, or drops them) through the engine's <see cref="AudioMix"/>.
/// </summary>
public static class Audio
{
    private static GameEngine Engine => GameEngine.Current;

    public static AudioMix Mix => Engine.AudioMix;

    /// <summary>Whether sounds are heard at all on this backend.</summary>
    public static bool IsAvailable => Engine.Backend.Audio.IsAvailable;

    /// <summary>Keeps a sound on the device under a name.</summary>
    public static void Load(string name, short[] samples, int sampleRate) => Engine.Backend.Audio.Load(name, samples, sampleRate);

    /// <summary>
    /// Plays a sound: <paramref name="loudness"/> 0 to 1 before the player's volumes, <paramref name="pan"/>
    /// −1 (left) to 1 (right); an effect follows the effects volume, an interface sound only the master.
    /// </summary>
    public static void Play(string name, float loudness = 1f, float pan = 0f, bool isEffect = true)
    {
        float v = Mix.Volume(loudness, isEffect);
        if (v > 0f)
            Engine.Backend.Audio.Play(name, v, Math.Clamp(pan, -1f, 1f));
    }
}
