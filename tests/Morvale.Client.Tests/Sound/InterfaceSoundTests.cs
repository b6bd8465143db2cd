/*
 * Presses a real menu button in a UI world and reads the recorded sounds: the click must follow
 * the master volume and the mute, but not the effects volume.
 */
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Tests.UI;

namespace Morvale.Client.Tests.Sound;

/// <summary>The interface's own sounds: a click for every button, under the master volume only.</summary>
public class InterfaceSoundTests
{
    [Fact]
    public void A_button_clicks_at_the_master_volume_whatever_the_effects_volume_and_not_when_muted()
    {
        using var u = new UiWorld();
        var stock = u.ui.PanelMenu!.FindChild("Pilot")!.FindChild("Stock")!.GetComponent<UIButton>()!;
        var sounds = u.w.backend.Sounds;
        // With effects at 0 a click treated as an effect would have no volume and never reach the
        // list.
        Audio.Mix.Effects = 0f;
        Audio.Mix.Master = 0.5f;
        sounds.Played.Clear();
        u.Click(stock);
        var click = Assert.Single(sounds.Played);
        Assert.Equal(SoundBook.Click, click.Name);
        Assert.True(click.Volume > 0f && click.Volume <= 0.5f, $"volume {click.Volume}");
        Assert.Contains(SoundBook.Click, sounds.Loaded);

        Audio.Mix.Muted = true;
        u.Key(Key.Escape);
        u.Click(stock);
        // The list was not cleared, so the one entry is still the first click and the muted one
        // added nothing.
        Assert.Single(sounds.Played);
    }
}
