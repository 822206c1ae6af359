/*
 * Checks that parents' settings reach the running game and that the data page touches only its own
 * files. Levels are written as fractions of a channel's maximum and read back by dividing the live
 * volume by that maximum. Tests that need a running game call StartWithScreen first, while the
 * others work on settings, files or built labels alone. Settings, the play clock and the profile
 * are shared static state, so each test sets the values it depends on.
 */
using Skylorn.Engine;
using Skylorn.Game.Tests.Shared;

namespace Skylorn.Game.Tests.Parents;

/// <summary>The volumes, the comfort switches and the data page's file work.</summary>
public class ParentsSettingsTests : SharedTestBase
{
    [Fact]
    public void Saved_volumes_apply_at_start_and_unmuting_brings_back_the_parents_music_level()
    {
        // The levels are stored before the game starts, because the test is about start-up picking
        // them up.
        Settings.SetFloat(ParentsSettings.MusicKey, 0.6f);
        Settings.SetFloat(ParentsSettings.VoicesKey, 0.4f);
        Settings.SetFloat(ParentsSettings.EffectsKey, 0.2f);
        StartWithScreen();
        Assert.Equal(0.6f, ManagerSound.VOLUME_BACKGROUND / ManagerSound.MAX_BACKGROUND, 3);
        Assert.Equal(0.4f, ManagerSound.VOLUME_NARRATIONS / ManagerSound.MAX_NARRATIONS, 3);
        Assert.Equal(0.2f, ManagerSound.VOLUME_EFFECTS / ManagerSound.MAX_EFFECTS, 3);

        // Mute is a toggle that returns the new state: true with the music at 0, then false with
        // the music back at 0.6 of its maximum, not at full.
        Assert.True(ManagerSound.Mute());
        Assert.Equal(0f, ManagerSound.VOLUME_BACKGROUND);
        Assert.False(ManagerSound.Mute());
        Assert.Equal(0.6f, ManagerSound.VOLUME_BACKGROUND / ManagerSound.MAX_BACKGROUND, 3);

        // A sound already playing follows a change at once.
        var effect = ManagerSound.PlayEffect(Clip("beep", 5f))!;
        ParentsSettings.SetLevel(ParentsSettings.EffectsKey, 0.8f);
        // A playing source carries the product of the global and the effects volume, so the change
        // must reach the source itself as well as the static field.
        Assert.Equal(ManagerSound.VOLUME_GLOBAL * ManagerSound.VOLUME_EFFECTS, effect.source!.Volume, 3);
        Assert.Equal(0.8f, ManagerSound.VOLUME_EFFECTS / ManagerSound.MAX_EFFECTS, 3);
    }

    /// <summary>
    /// SetLevel clamps to 0..1 and rounds to tenths, so 0.44 is kept as 0.4. NaN has no place in
    /// that range and is kept as full volume.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(0.44f, 0.4f)]
    [InlineData(float.NaN, 1f)]
    public void A_volume_stays_between_silence_and_full_in_tenths(float asked, float kept)
    {
        ParentsSettings.SetLevel(ParentsSettings.VoicesKey, asked);
        Assert.Equal(kept, Settings.GetFloat(ParentsSettings.VoicesKey), 3);
    }

    [Fact]
    public void Gentle_effects_give_a_faint_slow_flash_and_keep_the_camera_still()
    {
        StartWithScreen();
        var shaking = Camera.main!.sceneObject.AddComponent<Animator>(a =>
        {
            // The camera gets a resting state and a shake state, so the name of the current state
            // tells whether a shake was started.
            a.AddState("Still", AnimationClip.Create("Still", 1f).Build());
            a.AddState("CameraShake", AnimationClip.Create("CameraShake", 0.45f).Build());
            a.SetDefaultState("Still");
        });
        Host.Frames(1);
        ParentsSettings.GentleEffects = true;
        var flash = Fade.Instance!.imageStandard!;
        var seen = new List<(float at, float alpha)>();
        var start = Time.unscaledTime;

        Main.Instance!.OnAnswerWrongLevel(null);
        for (var i = 0; i < 40; i++)
        {
            // The alpha is sampled before each frame advances, so the first sample is at time 0. A
            // disabled image counts as 0, since its colour may still hold an alpha nobody sees.
            seen.Add((Time.unscaledTime - start, flash.enabled ? flash.color.a : 0));
            Host.Frames(1);
        }
        // MaxBy returns the first of equal maxima, so a flash that holds its peak still gives the
        // moment the rise ended.
        var peak = seen.MaxBy(s => s.alpha);
        Assert.Equal(Main.GentleFlashAlpha, peak.alpha, 2);
        Assert.Equal(Main.GentleFlashRise, peak.at, 0.03f);

        ParentsSettings.ShakeCamera();
        Assert.NotEqual("CameraShake", shaking.currentState?.name);
        ParentsSettings.GentleEffects = false;
        ParentsSettings.ShakeCamera();
        Assert.Equal("CameraShake", shaking.currentState?.name);
    }

    [Fact]
    public void Deleting_takes_the_analytics_file_and_the_photos_and_nothing_else()
    {
        Directory.CreateDirectory(AppData.DataPath);
        // Each kept file misses the photo pattern in one way: another name with the same
        // extension, or the photo name with another extension.
        var keep = new[] { Settings.FilePath, Path.Combine(AppData.DataPath, "notes.png"), Path.Combine(AppData.DataPath, "SafariPhoto_1.txt") };
        var go = new[] { ParentsData.AnalyticsPath, Path.Combine(AppData.DataPath, "SafariPhoto_0.png"), Path.Combine(AppData.DataPath, "SafariPhoto_12.png") };
        foreach (var p in keep.Concat(go))
        {
            File.WriteAllText(p, "{}");
        }
        Assert.Equal(2, ParentsData.Photos().Length);
        // Three files of two bytes each, "{}", make 6.
        Assert.Equal(6L, ParentsData.Size(go));

        Assert.Equal(3, ParentsData.DeleteAnalyticsAndPhotos());
        Assert.All(go, p => Assert.False(File.Exists(p)));
        Assert.All(keep, p => Assert.True(File.Exists(p)));
        // A second run finds nothing left, so it returns 0 and does not fail on the missing files.
        Assert.Equal(0, ParentsData.DeleteAnalyticsAndPhotos());
    }

    [Fact]
    public void A_reset_starts_a_new_profile_and_keeps_the_old_one_beside_it()
    {
        // The fixed clock makes the backup's name predictable: 18:30:00 on 4 January 2027 becomes
        // the suffix 20270104-183000.
        PlayTime.Clock = () => new DateTime(2027, 1, 4, 18, 30, 0);
        var main = StartWithScreen();
        main.UserInfo.gamesCompleted.Add("Maze");
        main.UserInfo.starsAmount = 77;
        main.UserInfo.Language = "ru";
        ManagerUser.DataSave();
        // Read after DataSave, so the backup can be compared byte for byte with what was on disk
        // before the reset.
        var before = File.ReadAllBytes(ProfilePath);

        var kept = ParentsData.ResetProfile();

        Assert.Equal(ProfilePath + ".before-reset-20270104-183000", kept);
        Assert.Equal(before, File.ReadAllBytes(kept!));
        Assert.Equal(new[] { "Maze" }, ProfileReader.ReadFile(kept!).User!.gamesCompleted);
        var now = ProfileReader.ReadFile(ProfilePath).User!;
        Assert.Empty(now.gamesCompleted);
        Assert.Equal("ru", now.Language);
        Assert.NotEqual(77, now.starsAmount);
        // Main holds its own reference to the profile, and the reset has to replace that one too,
        // or the two would disagree about progress.
        Assert.Same(ManagerUser.UserInfo, Main.Instance!.UserInfo);
    }

    [Fact]
    public void Larger_text_grows_the_interface_labels_built_after_it()
    {
        var parent = new SceneObject("Parent").transform;
        // The size is fixed when a label is built, so one label is made on each side of the
        // switch: 40 before, 40 times LargeTextScale after.
        var before = MenuKit.Text(parent, "Before", "menu_gym", 0, 0, 300, 80, 40).fontSize;
        ParentsSettings.LargeText = true;
        var after = MenuKit.Text(parent, "After", "menu_gym", 0, 0, 300, 80, 40).fontSize;
        Assert.Equal(40f, before);
        Assert.Equal(40f * ParentsSettings.LargeTextScale, after, 3);
    }
}

