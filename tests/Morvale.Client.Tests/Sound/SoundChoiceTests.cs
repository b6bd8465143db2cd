/*
 * Covers the sounds from three sides: the samples SoundBook generates, the shot it picks for an
 * item type, and the volume AudioMix works out before Audio passes a sound on. The first two need
 * no engine; the last test builds a TestWorld so that Audio has a backend that records what
 * reaches it.
 */
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.Tests.Sound;

/// <summary>The sounds themselves, the shot for each item, and the player's volumes.</summary>
public class SoundChoiceTests
{
    private static readonly SoundBook Book = new();

    [Fact]
    public void Every_sound_is_made_the_same_each_time_is_audible_and_stays_in_range()
    {
        // A second book, generated afresh, shows that the samples do not vary from one making to
        // the next.
        var again = new SoundBook();
        Assert.Equal(14, Book.Names.Count());
        foreach (var name in Book.Names)
        {
            var pcm = Book.Samples(name);
            Assert.Equal(pcm, again.Samples(name));
            // From a fiftieth of the sample rate to the whole of it: 20 ms to one second for a
            // single channel.
            Assert.InRange(pcm.Length, SoundBook.SampleRate / 50, SoundBook.SampleRate);
            // Widened to int before Abs, which throws on the lowest value of a narrower signed
            // type.
            int peak = pcm.Max(v => Math.Abs((int)v));
            Assert.True(peak > 3000, $"{name} peaks at {peak}");
            // The fade at the end: no sound stops on a click.
            Assert.InRange(Math.Abs((int)pcm[^1]), 0, 200);
        }
    }

    [Fact]
    public void Each_kind_of_ammunition_has_a_shot_of_its_own_and_what_is_not_ammunition_sounds_like_the_rifle()
    {
        var bullets = Enumerable.Range(0, ItemCatalog.Count).Where(t => ItemCatalog.Rules(t).ItemType == ItemType.bullet).ToList();
        var shots = bullets.Select(SoundBook.ShotFor).ToList();
        Assert.Equal(bullets.Count, shots.Distinct().Count());
        Assert.All(shots, n => Assert.Contains(n, Book.Names));
        // Single also demands that the catalogue holds exactly one explosive round; adding another
        // makes this line throw.
        Assert.Equal(SoundBook.ShotGrenade, SoundBook.ShotFor(bullets.Single(t => ItemCatalog.Rules(t).isExplosion)));
        // Numbers below and above the catalogue fall back to the rifle and must not throw.
        Assert.Equal(SoundBook.ShotRifle, SoundBook.ShotFor(-1));
        Assert.Equal(SoundBook.ShotRifle, SoundBook.ShotFor(ItemCatalog.Count + 3));
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.8f, true, 0.8f)]
    [InlineData(0.5f, 0.5f, false, 1f, true, 0.25f)]
    [InlineData(0.5f, 0.5f, false, 1f, false, 0.5f)]
    [InlineData(1f, 0f, false, 1f, true, 0f)]
    [InlineData(1f, 0f, false, 1f, false, 1f)]
    [InlineData(1f, 1f, true, 1f, false, 0f)]
    [InlineData(2f, -1f, false, 3f, false, 1f)]
    public void The_players_volumes_scale_sounds_and_mute_silences_them(float master, float effects, bool muted, float loudness, bool isEffect, float expected)
    {
        // An effect gets master × effects × loudness, 0.5 × 0.5 × 1 = 0.25; other sounds leave the
        // effects factor out. In the last row 2 × 3 is held to 1, and the -1 plays no part because
        // the sound is no effect.
        var mix = new AudioMix { Master = master, Effects = effects, Muted = muted };
        Assert.Equal(expected, mix.Volume(loudness, isEffect), 4);
    }

    [Fact]
    public void A_sound_at_no_volume_is_not_sent_to_the_device()
    {
        using var w = new TestWorld();
        Audio.Mix.Muted = true;
        Audio.Play(SoundBook.Hit);
        // The mute is lifted again so that the second Hit is stopped by the effects volume alone.
        Audio.Mix.Muted = false;
        Audio.Mix.Effects = 0f;
        Audio.Play(SoundBook.Hit);
        Audio.Play(SoundBook.Click, isEffect: false);
        Assert.Equal(new[] { SoundBook.Click }, w.backend.Sounds.Played.Select(p => p.Name));
    }
}
