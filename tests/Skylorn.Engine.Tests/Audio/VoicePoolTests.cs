/*
 * Counts the voices held by the test host's audio backend to show that destroyed players hand
 * theirs on, while players sounding together get one each.
 */
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class VoicePoolTests
{
    [Fact]
    public void Players_that_come_and_go_reuse_their_voices_and_each_starts_fresh()
    {
        var t = new TestHost();
        var clip = new AudioClip("pop", new float[800], 1, 8000);
        for (var i = 0; i < 50; i++)
        {
            var o = new SceneObject("Sound");
            var p = o.AddComponent<AudioPlayer>();
            p.Loop = i % 2 == 0;
            // Leaves a pitch of 1.5 on the voice, so the check for 1 at the end shows that a
            // reused voice is reset.
            p.Pitch = 1.5f;
            p.PlayOneShot(clip, 0.3f);
            t.Frames(1);
            SceneObject.Destroy(o);
            t.Frames(1);
        }
        // Fifty players came and went, but never two at once.
        Assert.Single(t.Backend.Audio.Voices);

        // Two at once need two; the second one's voice is new, the first one's is the reused one.
        var a = new SceneObject("A").AddComponent<AudioPlayer>();
        var b = new SceneObject("B").AddComponent<AudioPlayer>();
        a.PlayOneShot(clip);
        b.PlayOneShot(clip);
        Assert.Equal(2, t.Backend.Audio.Voices.Count);
        var reused = t.Backend.Audio.Voices[0];
        Assert.False(reused.Loop);
        Assert.Equal(1f, reused.Pitch);
        Assert.True(reused.IsPlaying);
    }
}
