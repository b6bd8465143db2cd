using Morvale.Client.Engine;

namespace Morvale.Client.View;

/// <summary>
/// The selected-cell marker: fades in and out once per second while shown. The phase is the time
/// the marker has been shown in total, so it runs on across selections.
/// </summary>
public sealed class SelectCell : Component
{
    /// <summary>The marker's sprite, whose colour is animated.</summary>
    public SpriteRenderer? select;

    /// <summary>Seconds accumulated over the frames in which the marker was shown.</summary>
    public float timeBlickSelect;

    /// <summary>Half period of the blinking in seconds.</summary>
    public float timeFade = 0.5f;

    protected internal override void Awake() => select ??= GetComponent<SpriteRenderer>();

    protected internal override void Update()
    {
        timeBlickSelect += Time.DeltaTime;
        if (select != null)
            select.Color = Color.White.WithAlpha(Opacity(timeBlickSelect, timeFade));
    }

    /// <summary>Ping-pong of the time over the half period, as a share of it: 0 at whole periods, 1 half-way.</summary>
    public static float Opacity(float time, float fade)
    {
        if (!(fade > 0f))
            return 1f;
        float period = 2f * fade;
        float u = Math.Clamp(time - MathF.Floor(time / period) * period, 0f, period);
        return (fade - MathF.Abs(u - fade)) / fade;
    }
}
