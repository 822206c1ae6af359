using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

/// <summary>A first scene with the sound template, and the sound manager set up on it, as the app does.</summary>
public abstract class SoundTestBase : CoreTestBase
{
    protected SoundTestBase()
    {
        SceneObject? template = null;
        Scenes.Register("T", _ =>
        {
            template = new SceneObject("SoundSource");
            template.AddComponent<AudioPlayer>();
            template.AddComponent<ManagerSoundSource>();
            template.SetActive(false);
        });
        Host.Host.Start("T");
        ManagerUser.DataLoad();
        ManagerSound.Init(template, 1, 1, 1, 1);
    }
}

/// <summary>The music gives way to speech and comes back after it.</summary>
public class SoundMixTests : SoundTestBase
{
    private float Heard(string clip) => Backend.Audio.Voices.First(v => v.IsPlaying && v.Clip?.name == clip).Volume;

    [Fact]
    public void Music_ducks_about_ten_decibels_while_a_narration_is_said_and_comes_back_after()
    {
        ManagerSound.PlayBackground(Clip("music", 30));
        Host.Seconds(0.2f);
        Assert.Equal(1f, Heard("music"), 3);

        ManagerSound.PlayNarration(ManagerSound.NarrationKey("first")); // 1 s
        Host.Seconds(0.5f);
        var ducked = Heard("music");
        Assert.InRange(20 * MathF.Log10(ducked), -10.5f, -9.5f);

        // A volume change while ducked keeps the music under the speech.
        ManagerSound.SetBackgroundVolume(0.5f);
        Assert.Equal(0.5f * ducked, Heard("music"), 3);
        ManagerSound.SetBackgroundVolume(1f);

        // The narration ends at 1 s; the music is back up within the ramp.
        Host.Seconds(0.9f);
        Assert.Equal(1f, Heard("music"), 3);

        // Music that starts while someone speaks starts low, and an effect never ducks it.
        ManagerSound.PlayNarration(ManagerSound.NarrationKey("instruction")); // 2 s
        ManagerSound.StopType(ManagerSound.TYPE_BACKGROUND);
        ManagerSound.PlayBackground(Clip("music2", 30));
        Host.Frames(1);
        Assert.Equal(ManagerSound.DUCK_GAIN, Heard("music2"), 2);
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        ManagerSound.PlayEffect(Clip("pop", 1));
        Host.Seconds(0.5f);
        Assert.Equal(1f, Heard("music2"), 3);
    }
}
