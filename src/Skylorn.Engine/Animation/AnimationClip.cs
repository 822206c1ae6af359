using System.Numerics;

namespace Skylorn.Engine;

/// <summary>How a curve goes from one key to the next.</summary>
public enum Interpolation
{
    Linear,

    /// <summary>A smooth curve through the keys, easing in at the first and out at the last.</summary>
    Smooth,

    /// <summary>Holds each key until the next.</summary>
    Step,
}

/// <summary>What a curve drives on its target.</summary>
public enum ClipProperty
{
    /// <summary>Local x (an interface element: its anchored x, reference units).</summary>
    PositionX,
    PositionY,

    /// <summary>Degrees, counter-clockwise.</summary>
    Rotation,
    ScaleX,
    ScaleY,

    /// <summary>Red of the sprite renderer's or interface graphic's colour.</summary>
    ColorR,
    ColorG,
    ColorB,

    /// <summary>A canvas group's alpha where the target has one, else the renderer's or graphic's alpha.</summary>
    Alpha,
}

/// <summary>One keyed value over time.</summary>
internal sealed class ClipCurve
{
    public int path;
    public ClipProperty property;
    public Interpolation interpolation;
    public float[] times = Array.Empty<float>();
    public float[] values = Array.Empty<float>();

    public float Evaluate(float t)
    {
        var n = times.Length;
        if (n == 0)
        {
            return 0;
        }
        if (t <= times[0])
        {
            return values[0];
        }
        if (t >= times[n - 1])
        {
            return values[n - 1];
        }
        var i = 0;
        while (i < n - 2 && t >= times[i + 1])
        {
            i++;
        }
        var t0 = times[i];
        var t1 = times[i + 1];
        var v0 = values[i];
        var v1 = values[i + 1];
        var span = t1 - t0;
        var u = span > 0 ? (t - t0) / span : 1f;
        switch (interpolation)
        {
            case Interpolation.Step:
                return v0;
            case Interpolation.Smooth:
                // Cubic Hermite; inner keys take the slope between their neighbours, end keys a flat one.
                var m0 = i > 0 ? (v1 - values[i - 1]) / (t1 - times[i - 1]) * span : 0f;
                var m1 = i + 2 < n ? (values[i + 2] - v0) / (times[i + 2] - t0) * span : 0f;
                var u2 = u * u;
                var u3 = u2 * u;
                return (2 * u3 - 3 * u2 + 1) * v0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * v1 + (u3 - u2) * m1;
            default:
                return v0 + (v1 - v0) * u;
        }
    }
}

internal sealed class SpriteKeys
{
    public int path;
    public float[] times = Array.Empty<float>();
    public Sprite?[] sprites = Array.Empty<Sprite?>();

    /// <summary>The picture keyed last at or before <paramref name="t"/>; false before the first key, which leaves the picture alone.</summary>
    public bool TryEvaluate(float t, out Sprite? sprite)
    {
        sprite = null;
        var found = false;
        for (var i = 0; i < times.Length && times[i] <= t; i++)
        {
            sprite = sprites[i];
            found = true;
        }
        return found;
    }
}

internal readonly struct ClipEvent
{
    public ClipEvent(float time, string name, Action? action)
    {
        this.time = time;
        this.name = name;
        this.action = action;
    }

    public readonly float time;
    public readonly string name;
    public readonly Action? action;
}

/// <summary>
/// A keyframed animation over an object and its named children: positions, rotations, scales,
/// colours and alpha, sprite swaps and named events. Made in code with <see cref="Create"/>.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, bool relative, string[] paths, ClipCurve[] curves, SpriteKeys[] sprites, ClipEvent[] events)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.relative = relative;
        this.paths = paths;
        this.curves = curves;
        this.sprites = sprites;
        this.events = events;
    }

    internal readonly string[] paths;
    internal readonly ClipCurve[] curves;
    internal readonly SpriteKeys[] sprites;
    internal readonly ClipEvent[] events;

    public string name { get; }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public bool loop { get; }

    /// <summary>Position and rotation keys add to where the target was when the clip began, scale and colour keys multiply it.</summary>
    public bool relative { get; }

    public static ClipBuilder Create(string name, float length) => new(name, length);

    public override string ToString() => $"AnimationClip({name}, {length}s{(loop ? ", loop" : "")})";
}

/// <summary>
/// Builds a clip: <c>AnimationClip.Create("Appear", 0.4f).Smooth().Scale(0, 0).Scale(0.3f, 1.15f).Scale(0.4f, 1).Build()</c>.
/// Keys go to the current target (the animated object itself until <see cref="On"/> names a child by
/// path, "Panel/Icon") with the current interpolation; keys may be given in any order.
/// </summary>
public sealed class ClipBuilder
{
    private readonly string name;
    private readonly float length;
    private bool loop;
    private bool relative;
    private string target = "";
    private Interpolation mode = Interpolation.Linear;
    private readonly List<string> paths = new() { "" };
    private readonly Dictionary<(int, ClipProperty), (Interpolation mode, List<(float t, float v)> keys)> curves = new();
    private readonly Dictionary<int, List<(float t, Sprite? s)>> sprites = new();
    private readonly List<ClipEvent> events = new();

    internal ClipBuilder(string name, float length)
    {
        this.name = name;
        this.length = length > 0 && float.IsFinite(length) ? length : 0f;
    }

    public ClipBuilder Looping(bool value = true)
    {
        loop = value;
        return this;
    }

    public ClipBuilder Relative(bool value = true)
    {
        relative = value;
        return this;
    }

    /// <summary>Keys from here on go to the child at <paramref name="path"/> ("" for the object itself).</summary>
    public ClipBuilder On(string path)
    {
        target = path ?? "";
        return this;
    }

    public ClipBuilder Interpolate(Interpolation value)
    {
        mode = value;
        return this;
    }

    public ClipBuilder Linear() => Interpolate(Interpolation.Linear);

    public ClipBuilder Smooth() => Interpolate(Interpolation.Smooth);

    public ClipBuilder Step() => Interpolate(Interpolation.Step);

    public ClipBuilder Key(ClipProperty property, float time, float value)
    {
        var key = (PathIndex(), property);
        if (!curves.TryGetValue(key, out var c))
        {
            c = (mode, new List<(float, float)>());
            curves[key] = c;
        }
        c.keys.Add((time, value));
        return this;
    }

    public ClipBuilder Position(float time, Vector2 p) => Key(ClipProperty.PositionX, time, p.X).Key(ClipProperty.PositionY, time, p.Y);

    public ClipBuilder Position(float time, float x, float y) => Position(time, new Vector2(x, y));

    public ClipBuilder PositionX(float time, float x) => Key(ClipProperty.PositionX, time, x);

    public ClipBuilder PositionY(float time, float y) => Key(ClipProperty.PositionY, time, y);

    public ClipBuilder Rotation(float time, float degrees) => Key(ClipProperty.Rotation, time, degrees);

    public ClipBuilder Scale(float time, Vector2 s) => Key(ClipProperty.ScaleX, time, s.X).Key(ClipProperty.ScaleY, time, s.Y);

    public ClipBuilder Scale(float time, float s) => Scale(time, new Vector2(s, s));

    public ClipBuilder Color(float time, Color c) =>
        Key(ClipProperty.ColorR, time, c.r).Key(ClipProperty.ColorG, time, c.g).Key(ClipProperty.ColorB, time, c.b).Key(ClipProperty.Alpha, time, c.a);

    public ClipBuilder Alpha(float time, float a) => Key(ClipProperty.Alpha, time, a);

    /// <summary>Shows <paramref name="sprite"/> from <paramref name="time"/> on.</summary>
    public ClipBuilder Sprite(float time, Sprite? sprite)
    {
        var p = PathIndex();
        if (!sprites.TryGetValue(p, out var list))
        {
            list = new List<(float, Sprite?)>();
            sprites[p] = list;
        }
        list.Add((time, sprite));
        return this;
    }

    /// <summary>A named moment: the animator announces it, and runs <paramref name="action"/> if given.</summary>
    public ClipBuilder Event(float time, string eventName, Action? action = null)
    {
        events.Add(new ClipEvent(Math.Clamp(time, 0, length), eventName, action));
        return this;
    }

    public AnimationClip Build()
    {
        var builtCurves = new List<ClipCurve>();
        foreach (var ((path, property), (m, keys)) in curves)
        {
            keys.Sort(static (a, b) => a.t.CompareTo(b.t));
            var c = new ClipCurve { path = path, property = property, interpolation = m, times = new float[keys.Count], values = new float[keys.Count] };
            for (var i = 0; i < keys.Count; i++)
            {
                c.times[i] = keys[i].t;
                c.values[i] = keys[i].v;
            }
            builtCurves.Add(c);
        }
        var builtSprites = new List<SpriteKeys>();
        foreach (var (path, keys) in sprites)
        {
            keys.Sort(static (a, b) => a.t.CompareTo(b.t));
            var k = new SpriteKeys { path = path, times = new float[keys.Count], sprites = new Sprite?[keys.Count] };
            for (var i = 0; i < keys.Count; i++)
            {
                k.times[i] = keys[i].t;
                k.sprites[i] = keys[i].s;
            }
            builtSprites.Add(k);
        }
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return new AnimationClip(name, length, loop, relative, paths.ToArray(), builtCurves.ToArray(), builtSprites.ToArray(), events.ToArray());
    }

    private int PathIndex()
    {
        var i = paths.IndexOf(target);
        if (i < 0)
        {
            paths.Add(target);
            i = paths.Count - 1;
        }
        return i;
    }
}
