/*
 * Checks how sounds queue, overlap, replace each other, change volume and clean up after
 * themselves. The base class has already started a scene with an inactive sound template and set
 * ManagerSound up with every volume at 1. Each test then asks ManagerSound for sounds and moves
 * the clock in short steps. Results are compared across the returned sound, the channel lists, the
 * lists per type, the objects on the persistent layer and the record of clips started.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

public class SoundTests : SoundTestBase
{
    private const int Narration = ManagerSound.TYPE_NARRATION;

    /// <summary>
    /// Counts the live sounds by their objects at the root of the persistent layer. Tests expect 0
    /// once everything has ended, so an object left behind shows up even if the manager's lists are
    /// already empty.
    /// </summary>
    private static int CountSounds()
    {
        var n = 0;
        foreach (var root in Scenes.Persistent.rootObjects)
        {
            if (root.GetComponent<ManagerSoundSource>() != null)
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void Narrations_queue_one_after_another_and_stop_together()
    {
        var first = ManagerSound.PlayNarration(ManagerSound.NarrationKey("first"))!;
        // A queued narration still returns a sound object; it just is not playing yet.
        var second = ManagerSound.PlayNarration(ManagerSound.NarrationKey("second"))!;

        Assert.True(first.isPlaying);
        Assert.False(second.isPlaying);
        // The first clip lasts 1 s, so at 0.9 s only it has started. The next step reaches 1.1 s,
        // past its end, and the second must have followed by itself.
        Host.Seconds(0.9f);
        Assert.Equal(new[] { "first" }, Played);
        Host.Seconds(0.2f);
        Assert.Equal(new[] { "first", "second" }, Played);
        Assert.True(second.isPlaying);

        var third = ManagerSound.PlayNarration(ManagerSound.NarrationKey("first"))!;
        // Ending one sound normally starts the next in its channel. Here the second is playing
        // with the third behind it, and both must go without the third being started for a moment,
        // so the record of started clips stays at two.
        ManagerSound.StopType(Narration);

        Assert.True(second.isStopped && third.isStopped);
        Assert.Empty(ManagerSound.NarrationsL);
        Assert.Empty(ManagerSound.Channels[2]);
        Assert.Equal(0, CountSounds());
        // The one queued behind was never started on its way out.
        Assert.Equal(2, Played.Count);
    }

    [Fact]
    public void A_finished_sound_removes_itself_and_its_object()
    {
        ManagerSound.PlayEffect(Clip("pop", 0.25f));
        Assert.Equal(1, CountSounds());

        // 0.3 s is just past the clip's 0.25 s. No one calls stop, so the sound has to leave its
        // lists and remove its object on its own.
        Host.Seconds(0.3f);

        Assert.Equal(0, CountSounds());
        Assert.Empty(ManagerSound.EffectsL);
        Assert.Empty(ManagerSound.Channels[1]);
    }

    [Fact]
    public void Effects_overlap_and_play_beside_a_low_priority_loop()
    {
        // Placed on channel 1, the one PlayEffect uses, so the loop and the effects really share a
        // channel.
        var loop = ManagerSound.PlaySound(Clip("engine", 1), true, 1, ManagerSound.FLAG_PRIORITY_LOW, ManagerSound.TYPE_EFFECT)!;
        var a = ManagerSound.PlayEffect(Clip("a", 1))!;
        var b = ManagerSound.PlayEffect(Clip("b", 1))!;

        Assert.True(loop.isPlaying && a.isPlaying && b.isPlaying);
        // The newest effect sits at the front of the channel, ahead of the low priority loop.
        Assert.Same(b, ManagerSound.Channels[1][0]);
        // Outlasts the 1 s effects. The loop's clip is also 1 s long but repeats, so it alone
        // remains in the channel.
        Host.Seconds(1.1f);
        Assert.True(loop.isPlaying);
        Assert.Equal(new[] { loop }, ManagerSound.Channels[1]);
    }

    [Fact]
    public void A_low_priority_sound_behind_a_loop_waits_until_the_loop_stops()
    {
        var loop = ManagerSound.PlaySound(Clip("rain", 0.5f), true, 2, ManagerSound.FLAG_PRIORITY_LOW, ManagerSound.TYPE_EFFECT)!;
        // Same channel and same low priority as the loop, so it queues instead of overlapping.
        // Channel and type are separate arguments: these are effects on channel 2, where
        // narrations otherwise go.
        var waiting = ManagerSound.PlaySound(Clip("alien", 0.5f), false, 2, ManagerSound.FLAG_PRIORITY_LOW, ManagerSound.TYPE_EFFECT)!;

        Host.Seconds(2);
        Assert.False(waiting.isPlaying);

        // The waiting sound must start within this call, as no frame runs before the check.
        ManagerSound.StopSound(loop);
        Assert.True(waiting.isPlaying);
    }

    [Fact]
    public void A_new_background_replaces_the_old_one_at_once()
    {
        var old = ManagerSound.PlayBackground(Clip("music1", 5))!;
        var now = ManagerSound.PlayBackground(Clip("music2", 5))!;

        // No frame has run, so the old music is stopped by the second call itself, not faded or
        // queued.
        Assert.True(old.isStopped);
        Assert.Equal(new[] { now }, ManagerSound.Channels[0]);
        Assert.Equal(new[] { now }, ManagerSound.BackgroundsL);
        // The last clip started is the new music; it loops although the caller never asked for
        // that.
        Assert.True(Backend.Audio.Played[^1].Loop);
    }

    [Fact]
    public void Requests_without_a_clip_or_outside_the_channels_are_refused()
    {
        // A missing clip and a channel above or below the range all give null. Stopping null must
        // pass without an exception, and none of this may leave an object or start a clip.
        Assert.Null(ManagerSound.PlaySound(null, false, 1, ManagerSound.FLAG_PRIORITY_HIGH, ManagerSound.TYPE_EFFECT));
        Assert.Null(ManagerSound.PlaySound(Clip("x", 1), false, 12, ManagerSound.FLAG_PRIORITY_HIGH, ManagerSound.TYPE_EFFECT));
        Assert.Null(ManagerSound.PlaySound(Clip("x", 1), false, -1, ManagerSound.FLAG_PRIORITY_HIGH, ManagerSound.TYPE_EFFECT));
        ManagerSound.StopSound(null);

        Assert.Equal(0, CountSounds());
        Assert.Empty(Played);
    }

    /// <summary>
    /// Values above 1 are read as percentages, then held between 0 and 1: 50 becomes 0.5, 250
    /// becomes 1, -1 becomes 0, while 0.3 stays as it is. The maximum is read the same way, so a
    /// maximum of 50 with full volume gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 50f, 0.5f)]
    [InlineData(1f, -1f, 0f)]
    [InlineData(1f, 250f, 1f)]
    [InlineData(1f, 0.3f, 0.3f)]
    [InlineData(1f, 100f, 1f)]
    [InlineData(0.8f, 1f, 0.8f)]
    [InlineData(50f, 1f, 0.5f)]
    public void Narration_volume_is_clamped_and_reaches_live_narrations(float max, float v, float expected)
    {
        // Set up again with the same template, only to change the narration maximum, which is the
        // fourth argument.
        ManagerSound.Init(ManagerSound.Source, 1, 1, max, 1);
        ManagerSound.SetGlobalVolume(0.5f);
        var sound = ManagerSound.PlayNarration(ManagerSound.NarrationKey("instruction"))!;

        // Set after the narration has started, so the new value must reach a live sound at once.
        // The source plays at global times narration volume: 0.3 is heard as 0.5 * 0.3 = 0.15.
        ManagerSound.SetNarrationVolume(v);

        Assert.Equal(expected, ManagerSound.VOLUME_NARRATIONS, 5);
        Assert.Equal(0.5f * expected, sound.source!.Volume, 5);
    }

    [Fact]
    public void Mute_silences_the_music_only_and_twice_restores_it()
    {
        ManagerSound.Init(ManagerSound.Source, 0.6f, 1, 1, 0.5f);
        var music = ManagerSound.PlayBackground(Clip("music", 5))!;
        var effect = ManagerSound.PlaySound(Clip("loop", 1), true, 3, ManagerSound.FLAG_PRIORITY_LOW, ManagerSound.TYPE_EFFECT)!;

        // Mute toggles and returns the new state, true for muted.
        Assert.True(ManagerSound.Mute());
        // Music started while muted must begin silent as well. It also replaces the first music,
        // which is why that one is stopped at the end; muting did not stop it.
        var mutedMusic = ManagerSound.PlayBackground(Clip("music2", 5))!;
        Assert.Equal(0f, mutedMusic.source!.Volume);
        Assert.Equal(0.5f, effect.source!.Volume, 5);

        Assert.False(ManagerSound.Mute());
        // Unmuting brings back the configured level, 0.6 for music times 0.5 global, so 0.3.
        Assert.Equal(0.6f * 0.5f, mutedMusic.source.Volume, 5);
        Assert.True(music.isStopped);
    }

    [Fact]
    public void A_narration_is_found_by_name_in_the_profile_language_and_follows_a_language_change()
    {
        // The key is made once, before the language changes, and used again afterwards: it names
        // the narration, not a recording in one language.
        var key = ManagerSound.NarrationKey("first");
        var english = ManagerSound.FindNarration(key)!;
        Assert.Equal(1f, english.length, 3);

        ManagerUser.ChangeLanguage("ru");
        var russian = ManagerSound.PlayNarration(key)!;

        Assert.Equal("ru", ManagerSound.NarrationLanguage);
        // Both recordings are called "first", so the length tells them apart: 1 s in English, 2 s
        // in Russian.
        Assert.Equal(2f, russian.clip!.length, 3);
        Assert.Equal("first", russian.clip.name);
    }

    [Fact]
    public void A_missing_narration_plays_nothing_and_is_logged_once()
    {
        var key = ManagerSound.NarrationKey("not_recorded");

        Assert.Null(ManagerSound.PlayNarration(key));
        // Asked for twice to show that the second miss is not logged again. A null key is refused
        // too.
        Assert.Null(ManagerSound.PlayNarration(key));
        Assert.Null(ManagerSound.PlayNarration(null));

        Assert.Equal(1, Lines.Count(l => l.Message.Contains("'not_recorded' is missing")));
        Assert.Equal(0, CountSounds());
    }

    [Fact]
    public void StopType_with_an_unknown_type_is_an_error_and_stops_nothing()
    {
        // Gives the wrong call something to stop by mistake; the type 3 must only produce an error
        // line.
        var music = ManagerSound.PlayBackground(Clip("music", 5))!;

        ManagerSound.StopType(3);

        Assert.False(music.isStopped);
        Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains("not a sound type"));
    }

    [Fact]
    public void A_fade_out_lowers_the_volume_then_stops()
    {
        var music = ManagerSound.PlayBackground(Clip("music", 5))!;
        // Half of the 0.5 s fade brings the volume from 1 to about 0.5. At 0.55 s the fade is over
        // and the sound must be stopped, long before the 5 s clip would end by itself.
        music.Stop(0.5f);

        Host.Seconds(0.25f);
        Assert.InRange(music.source!.Volume, 0.4f, 0.6f);
        Host.Seconds(0.3f);

        Assert.True(music.isStopped);
        Assert.Empty(ManagerSound.BackgroundsL);
    }
}
