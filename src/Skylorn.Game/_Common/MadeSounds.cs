using Skylorn.Engine;
using Skylorn.Engine.Synth;

/// <summary>
/// A game's own effects, synthesised the first time each is asked for and kept for the run: a game
/// names its sounds and gives the recipe that makes one, and every later ask gets the same clip.
/// </summary>
public static class MadeSounds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    public static AudioClip Get(string name, Func<float[]> recipe)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var clip))
            {
                return clip;
            }
            clip = new AudioClip(name, recipe(), 1, Dsp.SampleRate);
            Made[name] = clip;
            return clip;
        }
    }

    /// <summary>An empty buffer of the given length to write a sound into.</summary>
    public static float[] Buffer(float seconds) => new float[(int)(seconds * Dsp.SampleRate)];

    /// <summary>Soft ends and a common peak, so no made sound clicks or shouts over the others.</summary>
    public static float[] Done(float[] b, float peak)
    {
        Dsp.FadeEnds(b, 0.006f, fadeIn: false);
        Dsp.Finish(b, peak);
        return b;
    }
}
