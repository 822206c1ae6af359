namespace Skylorn.Engine;

/// <summary>
/// The building blocks recipes are made of. Each adds one readable movement to the pose: times are
/// seconds within the recipe, distances canvas pixels (y up), angles degrees counter-clockwise.
/// A block given a window (start, length) does nothing outside it and is back at rest at both ends,
/// so blocks can be laid one after another without jumps.
/// </summary>
public static class Motion
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Where t is inside [start, start + length], 0..1, or -1 outside.</summary>
    public static float Window(float t, float start, float length)
    {
        if (length <= 0 || t < start || t > start + length)
        {
            return -1f;
        }
        return (t - start) / length;
    }

    /// <summary>0 → 1 → 0 over u in 0..1.</summary>
    public static float Pulse(float u) => u <= 0 || u >= 1 ? 0 : MathF.Sin(MathF.PI * u);

    public static float Ease(float u)
    {
        u = Mathx.Clamp01(u);
        return u * u * (3f - 2f * u);
    }

    /// <summary>Rises over the first <paramref name="edge"/> of the window, holds, and falls back over the last.</summary>
    public static float Hold(float u, float edge = 0.2f)
    {
        if (u <= 0 || u >= 1)
        {
            return 0;
        }
        if (u < edge)
        {
            return Ease(u / edge);
        }
        return u > 1 - edge ? Ease((1 - u) / edge) : 1f;
    }

    /// <summary>Grows past its size and settles (the classic overshoot of a cartoon pop).</summary>
    public static float Overshoot(float u)
    {
        u = Mathx.Clamp01(u);
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var v = u - 1f;
        return 1f + c3 * v * v * v + c1 * v * v;
    }

    /// <summary>The figure floats up and down by <paramref name="px"/>; its shadow shrinks a little as it rises.</summary>
    public static void Bob(MotionPose p, float t, float px, float period)
    {
        var h = 0.5f - 0.5f * MathF.Cos(Tau * t / period);
        p.Move(MotionPose.Root, 0, px * h);
        var s = 1f - 0.06f * h;
        p.Stretch(p.Shadow, s, s);
    }

    /// <summary>The chest rises and falls: the body grows a little taller and thinner, then back.</summary>
    public static void Breathe(MotionPose p, float t, float period, float amount = 0.025f)
    {
        var s = 0.5f - 0.5f * MathF.Cos(Tau * t / period);
        p.Stretch(p.Body, 1f - amount * 0.5f * s, 1f + amount * s);
    }

    /// <summary>Squashes the figure flat and wide about its feet (a negative amount stretches it tall).</summary>
    public static void Squash(MotionPose p, float t, float start, float length, float amount)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        var e = Pulse(u) * amount;
        p.Stretch(MotionPose.Root, 1f + e, 1f - e);
    }

    /// <summary>A slow sway of one part about its pivot.</summary>
    public static void Tilt(MotionPose p, int part, float t, float degrees, float period, float phase = 0)
    {
        p.Turn(part, degrees * MathF.Sin(Tau * (t / period + phase)));
    }

    /// <summary>Closes and opens the eyes once every <paramref name="every"/> seconds, first at <paramref name="at"/>.</summary>
    public static void Blink(MotionPose p, float t, float every = 3f, float at = 2.2f, float length = 0.16f)
    {
        var phase = (t - at) % every;
        if (phase < 0)
        {
            phase += every;
        }
        if (phase < length)
        {
            var c = Pulse(phase / length);
            p.Stretch(p.Eyes, 1f, 1f - 0.9f * c);
        }
    }

    /// <summary>Crouch, leap <paramref name="heightPx"/> high, land with a squash; the shadow stays on the ground.</summary>
    public static void Jump(MotionPose p, float t, float start, float length, float heightPx)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        const float crouch = 0.2f, land = 0.85f;
        if (u < crouch)
        {
            var e = Pulse(u / crouch) * 0.14f;
            p.Stretch(MotionPose.Root, 1f + e, 1f - e);
        }
        else if (u < land)
        {
            var v = (u - crouch) / (land - crouch);
            var h = 4f * v * (1f - v);
            p.Move(MotionPose.Root, 0, heightPx * h);
            // Tall on the way up, round at the top: reads as speed.
            var stretch = (1f - v) * 0.08f * Pulse(Mathx.Clamp01(v * 2f));
            p.Stretch(MotionPose.Root, 1f - stretch, 1f + stretch);
            var s = 1f - 0.45f * h;
            p.Stretch(p.Shadow, s, s);
            p.Tint(p.Shadow, new Color(1, 1, 1, 1f - 0.4f * h));
        }
        else
        {
            var e = Pulse((u - land) / (1f - land)) * 0.12f;
            p.Stretch(MotionPose.Root, 1f + e, 1f - e);
        }
    }

    /// <summary>Both arms thrown up by <paramref name="degrees"/>, with a little shake of joy while up.</summary>
    public static void ArmsUp(MotionPose p, float t, float start, float length, float degrees)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        var e = Hold(u, 0.25f);
        var wiggle = 8f * MathF.Sin(Tau * 3f * u) * e;
        p.Turn(p.ArmL, -(degrees * e + wiggle));
        p.Turn(p.ArmR, degrees * e + wiggle);
    }

    /// <summary>Raises one arm and waves it <paramref name="waves"/> times.</summary>
    public static void WaveArm(MotionPose p, int arm, float t, float start, float length, float raise = 110f, float wave = 22f, float waves = 3f)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        var e = Hold(u, 0.2f);
        // Arms raise away from the body: the left one turns clockwise, the right one counter-clockwise.
        var side = arm == p.ArmL ? -1f : 1f;
        p.Turn(arm, side * (raise * e + wave * MathF.Sin(Tau * waves * u) * e));
    }

    /// <summary>A "no": the part turns side to side <paramref name="times"/> times, dying away.</summary>
    public static void Shake(MotionPose p, int part, float t, float start, float length, float degrees, float times)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        var s = MathF.Sin(Tau * times * u) * (1f - u) * Ease(u * 6f);
        p.Turn(part, degrees * s);
        p.Move(part, degrees * 0.25f * s, 0);
    }

    /// <summary>Turns round on the spot (the figure narrows to nothing and widens again, mirrored half way).</summary>
    public static void Spin(MotionPose p, float t, float start, float length, float turns = 1f)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        p.Stretch(MotionPose.Root, MathF.Cos(Tau * turns * Ease(u)), 1f);
    }

    /// <summary>A flash of colour that comes and goes.</summary>
    public static void TintFlash(MotionPose p, int part, float t, float start, float length, Color color)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        p.Tint(part, Color.Lerp(Color.White, color, Pulse(u)));
    }

    /// <summary>A "yes": the head dips <paramref name="times"/> times.</summary>
    public static void Nod(MotionPose p, float t, float start, float length, float px, float times)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        var d = MathF.Abs(MathF.Sin(MathF.PI * times * u));
        p.Move(p.Head, 0, -px * d);
        p.Turn(p.Head, -3f * d);
        p.Stretch(p.Head, 1f, 1f - 0.03f * d);
    }

    /// <summary>Pops in from nothing with an overshoot and fades in as it grows.</summary>
    public static void BounceIn(MotionPose p, float t, float length)
    {
        var u = Mathx.Clamp01(length <= 0 ? 1 : t / length);
        var s = Overshoot(u);
        p.Stretch(MotionPose.Root, s, s);
        p.Stretch(p.Shadow, s, s);
        p.Tint(MotionPose.Root, new Color(1, 1, 1, Mathx.Clamp01(u * 3f)));
    }

    /// <summary>Shrinks away to nothing and fades out; the figure stays gone when it holds its last frame.</summary>
    public static void FadeOut(MotionPose p, float t, float start, float length)
    {
        var u = Mathx.Clamp01(length <= 0 ? 1 : (t - start) / length);
        if (t < start)
        {
            return;
        }
        var pop = 1f + 0.15f * Pulse(Mathx.Clamp01(u * 3f));
        var s = (1f - Ease(u)) * pop;
        p.Stretch(MotionPose.Root, s, s);
        p.Stretch(p.Shadow, s, s);
        p.Tint(MotionPose.Root, new Color(1, 1, 1, 1f - u));
        p.Tint(p.Shadow, new Color(1, 1, 1, 1f - u));
    }

    /// <summary>Sad: head down and to one side, arms hanging in, a little shorter, the sad mouth.</summary>
    public static void Droop(MotionPose p, float t, float start, float length, float amount = 1f)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        var e = Hold(u, 0.2f) * amount;
        p.Move(p.Head, 0, -7f * e);
        p.Turn(p.Head, -9f * e);
        p.Turn(p.ArmL, 10f * e);
        p.Turn(p.ArmR, -10f * e);
        p.Stretch(MotionPose.Root, 1f + 0.03f * e, 1f - 0.05f * e);
        if (e > 0.3f)
        {
            p.Swap(p.Mouth, "mouth_sad");
        }
    }

    /// <summary>Speaking: the mouth opens and closes, the head bobs along, one hand explains.</summary>
    public static void Talk(MotionPose p, float t, float length)
    {
        var mouth = MathF.Abs(MathF.Sin(MathF.PI * 5f * t));
        p.Stretch(p.Mouth, 1f + 0.05f * mouth, 0.65f + 0.45f * mouth);
        p.Move(p.Head, 0, 2.5f * MathF.Sin(Tau * 2.5f * t / length));
        p.Turn(p.Head, 3f * MathF.Sin(Tau * t / length));
        var gesture = 0.5f - 0.5f * MathF.Cos(Tau * 2f * t / length);
        p.Turn(p.ArmR, 35f * gesture);
        p.Turn(p.ArmL, -8f * MathF.Sin(Tau * t / length));
    }

    /// <summary>Walking or running on the spot: a bounce per step, leaning forward, arms swinging.</summary>
    public static void Stride(MotionPose p, float t, float period, float bouncePx, float lean, float swing)
    {
        var phase = Tau * t / period;
        p.Move(MotionPose.Root, 0, bouncePx * MathF.Abs(MathF.Sin(phase)));
        p.Turn(MotionPose.Root, -lean);
        var s = MathF.Sin(phase);
        p.Turn(p.ArmL, swing * s);
        p.Turn(p.ArmR, swing * s);
        p.Stretch(p.Legs, 1f + 0.05f * MathF.Abs(s), 1f - 0.08f * MathF.Abs(MathF.Cos(phase)));
        p.Turn(p.Head, 2f * s);
    }

    /// <summary>Knocked back: a jolt away, a wobble, a short red flush.</summary>
    public static void Hit(MotionPose p, float t, float start, float length)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        var jolt = Pulse(Mathx.Clamp01(u * 3f));
        p.Move(MotionPose.Root, -10f * jolt, 0);
        p.Turn(MotionPose.Root, 8f * jolt);
        p.Stretch(MotionPose.Root, 1f + 0.1f * jolt, 1f - 0.1f * jolt);
        Shake(p, p.Head, t, start, length, 12f, 3f);
        p.Tint(MotionPose.Root, Color.Lerp(Color.White, new Color(1f, 0.55f, 0.55f, 1f), Pulse(u)));
        if (u < 0.7f)
        {
            p.Swap(p.Mouth, "mouth_sad");
        }
    }

    /// <summary>A kick back from a throw or a shot, the throwing arm forward.</summary>
    public static void Recoil(MotionPose p, float t, float start, float length, float px)
    {
        var u = Window(t, start, length);
        if (u < 0)
        {
            return;
        }
        var e = Pulse(u);
        var kick = Pulse(Mathx.Clamp01(u * 2.5f));
        p.Move(MotionPose.Root, -px * kick, 0);
        p.Stretch(MotionPose.Root, 1f - 0.05f * kick, 1f + 0.05f * kick);
        p.Turn(p.ArmR, 80f * e);
    }

    /// <summary>
    /// The little moving bits some heroes have: a spinning propeller, swaying sun rays, flapping wings,
    /// a waving cape. Their rates are rounded to whole cycles of <paramref name="length"/>, so a loop
    /// has no jump where it starts again.
    /// </summary>
    public static void Extras(MotionPose p, float t, float length, float energy = 1f)
    {
        p.Stretch(p.Propeller, MathF.Cos(Cycles(t, length, 3f * energy)), 1f);
        var rays = Cycles(t, length, 0.5f * energy);
        p.Turn(p.Rays, 8f * MathF.Sin(rays));
        p.Stretch(p.Rays, 1f + 0.05f * MathF.Sin(rays * 2f), 1f + 0.05f * MathF.Sin(rays * 2f));
        var flap = MathF.Sin(Cycles(t, length, 1.2f * energy));
        p.Turn(p.WingL, 12f * flap);
        p.Turn(p.WingR, -12f * flap);
        p.Turn(p.Cape, 5f * MathF.Sin(Cycles(t, length, 0.7f * energy)));
    }

    /// <summary>The phase (radians) of a wave near <paramref name="hz"/> that fits a whole number of times in the length.</summary>
    private static float Cycles(float t, float length, float hz)
    {
        if (length <= 0)
        {
            return Tau * hz * t;
        }
        var n = MathF.Max(1f, MathF.Round(hz * length));
        return Tau * n * t / length;
    }
}
