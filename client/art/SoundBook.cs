using Morvale.Data;

namespace Morvale.Client.Art;

/// <summary>
/// Every sound of the game, made in code like the pictures: oscillators, seeded noise and
/// envelopes, mono 16-bit at <see cref="SampleRate"/>. The names are what the game asks the engine for.
/// </summary>
public sealed class SoundBook
{
    public const int SampleRate = 22050;

    public const string Step = "step";
    public const string DoorOpen = "door_open";
    public const string DoorClose = "door_close";
    public const string ShotRifle = "shot_rifle";
    public const string ShotHeavy = "shot_heavy";
    public const string ShotMarksman = "shot_marksman";
    public const string ShotGrenade = "shot_grenade";
    public const string Splinter = "splinter";
    public const string Hit = "hit";
    public const string Miss = "miss";
    public const string Fall = "fall";
    public const string Click = "click";
    public const string YourTurn = "your_turn";
    public const string ClockTick = "clock_tick";

    private readonly Dictionary<string, short[]> sounds = new();

    public SoundBook()
    {
        sounds[Step] = Render(0.09f, 1, StepAt);
        sounds[DoorOpen] = Render(0.42f, 2, (t, s) => Door(t, s, opening: true));
        sounds[DoorClose] = Render(0.36f, 3, (t, s) => Door(t, s, opening: false));
        sounds[ShotRifle] = Render(0.28f, 4, (t, s) => Gunshot(t, s, body: 150f, decay: 22f, crack: 0.8f));
        sounds[ShotHeavy] = Render(0.55f, 5, (t, s) => Gunshot(t, s, body: 70f, decay: 9f, crack: 0.5f));
        sounds[ShotMarksman] = Render(0.32f, 6, (t, s) => Gunshot(t, s, body: 260f, decay: 30f, crack: 1f) + Whine(t, 2400f, 0.12f));
        sounds[ShotGrenade] = Render(0.7f, 7, Grenade);
        sounds[Splinter] = Render(0.12f, 14, (t, s) => Noise(s) * Decay(t, 45f) * 0.5f + Whine(t, 1800f, 0.08f));
        sounds[Hit] = Render(0.2f, 8, HitAt);
        sounds[Miss] = Render(0.3f, 9, (t, s) => Whine(t, 3200f, 0.25f) + Noise(s) * 0.15f * Decay(t, 30f));
        sounds[Fall] = Render(0.6f, 10, FallAt);
        sounds[Click] = Render(0.03f, 11, (t, s) => Sine(t, 1800f) * Decay(t, 160f) * 0.5f + Noise(s) * Decay(t, 400f) * 0.2f);
        sounds[YourTurn] = Render(0.6f, 12, Chime);
        sounds[ClockTick] = Render(0.08f, 13, (t, s) => Sine(t, 1000f) * Envelope(t, 0.003f, 0.08f) * 0.45f);
    }

    /// <summary>The names of every sound, in a fixed order.</summary>
    public IEnumerable<string> Names => sounds.Keys;

    public short[] Samples(string name) => sounds[name];

    /// <summary>Whether an item of the catalogue bursts (its splinters follow the throw).</summary>
    public static bool IsExplosive(int itemType) => ItemCatalog.IsKnown(itemType) && ItemCatalog.Rules(itemType).isExplosion;

    /// <summary>The shot heard for an item type of the catalogue; a type it does not know sounds like the rifle.</summary>
    public static string ShotFor(int itemType) => IsExplosive(itemType) ? ShotGrenade : itemType switch
    {
        1 => ShotHeavy,
        2 => ShotMarksman,
        _ => ShotRifle,
    };

    private static short[] Render(float seconds, int salt, Func<float, int, float> wave)
    {
        int n = (int)(seconds * SampleRate);
        var pcm = new short[n];
        // A few milliseconds of fade at the end, so no sound stops with a click.
        int fade = Math.Min(n, SampleRate / 200);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = wave(t, i * 31 + salt * 7919);
            if (i >= n - fade)
                v *= (n - i) / (float)fade;
            pcm[i] = (short)(Math.Clamp(v, -1f, 1f) * 30000f);
        }
        return pcm;
    }

    private static float Sine(float t, float hz) => MathF.Sin(2f * MathF.PI * hz * t);

    /// <summary>Seeded white noise in [−1, 1], the same for the same sample and salt.</summary>
    private static float Noise(int seed) => PixelCanvas.Hash(seed, 0, 17) * 2f - 1f;

    private static float Decay(float t, float rate) => MathF.Exp(-t * rate);

    private static float Envelope(float t, float attack, float length) =>
        t < attack ? t / attack : MathF.Max(0f, 1f - (t - attack) / MathF.Max(1e-4f, length - attack));

    private static float StepAt(float t, int s)
    {
        // A soft boot on a steel plate: a low thump and a little grit.
        return Sine(t, 95f - 300f * t) * Decay(t, 45f) * 0.55f + Noise(s) * Decay(t, 70f) * 0.18f;
    }

    private static float Door(float t, int s, bool opening)
    {
        // A servo sliding the leaf: a hum that rises when it opens and falls when it closes, then a clunk.
        float u = t / 0.32f;
        float hz = opening ? 180f + 140f * u : 320f - 140f * u;
        float slide = t < 0.32f ? (Sine(t, hz) * 0.25f + Noise(s) * 0.08f) * Envelope(t, 0.03f, 0.32f) : 0f;
        float stop = t >= 0.3f ? Sine(t - 0.3f, opening ? 90f : 70f) * Decay(t - 0.3f, 35f) * 0.6f : 0f;
        return slide + stop;
    }

    private static float Gunshot(float t, int s, float body, float decay, float crack)
    {
        float n = Noise(s) * Decay(t, decay) * crack;
        float boom = Sine(t, body * (1f + 2f * Decay(t, 40f))) * Decay(t, decay * 0.6f) * 0.7f;
        return n * 0.6f + boom;
    }

    private static float Whine(float t, float hz, float length) =>
        t < length ? Sine(t, hz * (1f - 0.5f * t / length)) * (1f - t / length) * 0.3f : 0f;

    private static float Grenade(float t, int s)
    {
        // The throw's whoosh, then the burst.
        float whoosh = t < 0.2f ? Noise(s) * Envelope(t, 0.1f, 0.2f) * 0.25f : 0f;
        float burst = t >= 0.18f ? Gunshot(t - 0.18f, s, 50f, 6f, 0.9f) : 0f;
        return whoosh + burst;
    }

    private static float HitAt(float t, int s) =>
        Sine(t, 120f) * Decay(t, 25f) * 0.7f + Noise(s) * Decay(t, 50f) * 0.35f;

    private static float FallAt(float t, int s)
    {
        // A body on the floor, then the gear clattering after it.
        float thud = Sine(t, 60f) * Decay(t, 12f) * 0.8f + Noise(s) * Decay(t, 30f) * 0.25f;
        float clatter = t > 0.18f ? Noise(s) * Sine(t, 13f) * Decay(t - 0.18f, 14f) * 0.25f : 0f;
        return thud + clatter;
    }

    private static float Chime(float t, int s)
    {
        // Two bell notes a fifth apart.
        float first = Sine(t, 880f) * Decay(t, 7f) + Sine(t, 1760f) * Decay(t, 12f) * 0.3f;
        float second = t > 0.14f ? Sine(t, 1320f) * Decay(t - 0.14f, 6f) + Sine(t, 2640f) * Decay(t - 0.14f, 12f) * 0.3f : 0f;
        return (first + second) * 0.3f;
    }
}
