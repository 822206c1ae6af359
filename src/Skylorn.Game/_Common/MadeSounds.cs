using Skylorn.Engine;
using Skylorn.Engine.Synth;

/// <summary>
/// A game's own effects, each made by its recipe with the engine's synthesiser the first time it is
/// asked for and kept for the run. A game either asks by name with the recipe at hand
/// (<see cref="Get(string, Func{float[]})"/>), or lists its recipes by name once in its own set, where an
/// unknown name is logged and answers no clip, so a slip in a scene leaves that sound out rather than the game.
/// </summary>
public sealed class MadeSounds
{
    private static readonly object SharedGate = new();
    private static readonly Dictionary<string, AudioClip> Shared = new(StringComparer.Ordinal);

    private readonly string owner;
    private readonly IReadOnlyDictionary<string, Func<float[]>> recipes;
    private readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public MadeSounds(string owner, IReadOnlyDictionary<string, Func<float[]>> recipes)
    {
        this.owner = owner;
        this.recipes = recipes;
    }

    /// <summary>The sound of that name, made by <paramref name="recipe"/> on the first ask; every later ask gets the same clip.</summary>
    public static AudioClip Get(string name, Func<float[]> recipe)
    {
        lock (SharedGate)
        {
            if (Shared.TryGetValue(name, out var clip))
            {
                return clip;
            }
            clip = new AudioClip(name, recipe(), 1, Dsp.SampleRate);
            Shared[name] = clip;
            return clip;
        }
    }

    /// <summary>One of this set's sounds, or null (logged) when it has no recipe of that name.</summary>
    public AudioClip? Get(string name)
    {
        lock (gate)
        {
            if (made.TryGetValue(name, out var clip))
            {
                return clip;
            }
            if (!recipes.TryGetValue(name, out var recipe))
            {
                Log.Error($"{owner}: no sound named '{name}'");
                return null;
            }
            clip = new AudioClip(name, recipe(), 1, Dsp.SampleRate);
            made[name] = clip;
            return clip;
        }
    }

    /// <summary>A buffer of <paramref name="seconds"/> at the synthesiser's rate.</summary>
    public static float[] Buffer(float seconds) => new float[(int)(seconds * Dsp.SampleRate)];

    /// <summary>A one-shot sound: soft ends and a common peak, so no made sound clicks or shouts over the others.</summary>
    public static float[] Done(float[] b, float peak)
    {
        Dsp.FadeEnds(b, 0.006f, fadeIn: false);
        Dsp.Finish(b, peak);
        return b;
    }

    /// <summary>
    /// A loop with no seam: the buffer was rendered <paramref name="overlap"/> seconds longer than the
    /// loop, and that tail is faded into the head, so the last sample leads straight into the first.
    /// </summary>
    public static float[] Loop(float[] rendered, float overlap, float peak)
    {
        var n = (int)(overlap * Dsp.SampleRate);
        var length = rendered.Length - n;
        var b = new float[length];
        Array.Copy(rendered, b, length);
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            b[i] = b[i] * k + rendered[length + i] * (1f - k);
        }
        Dsp.Finish(b, peak);
        return b;
    }
}
