namespace Morvale.Client.Engine;

/// <summary>The player's volume settings, applied to every sound on its way to the device.</summary>
public sealed class AudioMix
{
    /// <summary>Scales every sound, 0 to 1.</summary>
    public float Master { get; set; } = 1f;

    /// <summary>Scales the battle's sounds (not the interface's), 0 to 1.</summary>
    public float Effects { get; set; } = 1f;

    public bool Muted { get; set; }

    /// <summary>The device volume for a sound of the given loudness; 0 means it is not played.</summary>
    public float Volume(float loudness, bool isEffect)
    {
        if (Muted)
            return 0f;
        float v = Math.Clamp(loudness, 0f, 1f) * Math.Clamp(Master, 0f, 1f);
        return isEffect ? v * Math.Clamp(Effects, 0f, 1f) : v;
    }
}
