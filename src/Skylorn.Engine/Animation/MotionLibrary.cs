/*
 * Turns animation names into recipes that compute one frame of a figure's pose from the seconds
 * elapsed. CreateDefault makes an empty library and RegisterAll fills it: first the names built
 * from each hero and its traits, then the shared names, then the props. A lookup through TryGet
 * yields a MotionClip, whose recipe writes offsets into a MotionPose; Skeleton.ApplyPose later
 * combines those with the rest pose. The recipe lambdas keep nothing between frames and work only
 * from the time, the captured traits and constants. Turns and moves add up while stretches and
 * tints multiply, so several effects can act on one part in the same frame.
 */
namespace Skylorn.Engine;

/// <summary>A recipe as a track plays it: its name, as the game code writes it, and its length.</summary>
public sealed class MotionClip
{
    internal MotionClip(string name, MotionRecipe? recipe)
    {
        Name = name;
        Recipe = recipe;
    }

    /// <summary>What an emptied track holds while it fades out.</summary>
    public static readonly MotionClip Empty = new("<empty>", null);

    public string Name { get; }

    /// <summary>
    /// Null for Empty, so code that plays a clip has to check before calling apply. Clips made by
    /// Register have passed its null check.
    /// </summary>
    public MotionRecipe? Recipe { get; }

    /// <summary>
    /// Zero when there is no recipe. MotionRecipe also turns a negative, NaN or infinite length
    /// into 0, so the result is finite and not below zero, but a caller dividing by it must still
    /// handle 0.
    /// </summary>
    public float Duration => Recipe?.duration ?? 0f;

    public override string ToString() => Name;
}

/// <summary>
/// The named skeletal animations. The game sets animations by the names its scenes were made with
/// ("Kiro_Happy", "WinBucle", "idle"), so every such name is registered here as a small recipe over
/// the hero's parts. <see cref="Default"/> holds the whole vocabulary; a scene may add its own.
/// </summary>
public sealed class MotionLibrary
{
    /// <summary>The heroes that have their own "&lt;Name&gt;_Idle", "&lt;Name&gt;_Happy", ... recipes.</summary>
    public static readonly IReadOnlyList<string> Heroes = new[] { "Kiro", "Zarek", "Drizza", "Solko", "Gustel", "Mistra", "Orlan", "Wimbo" };

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Idle" and "idle" are two entries, which is
    /// why RegisterAll lists both spellings.
    /// </summary>
    private readonly Dictionary<string, MotionClip> clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the names already reported as missing. Nothing here removes one, so a name registered
    /// later and then missed in some other way is not reported again by this library.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>
    /// Must stay below Heroes: static initializers run in textual order, and CreateDefault reaches
    /// RegisterAll, which loops over Heroes. Placed above it, the loop would meet null and the type
    /// would fail to initialize. The instance is shared, so registering on it changes what its
    /// other users find.
    /// </summary>
    public static MotionLibrary Default { get; } = CreateDefault();

    public int Count => clips.Count;

    /// <summary>
    /// A live view of the table, not a snapshot: registering a new name while enumerating it makes
    /// the enumeration throw.
    /// </summary>
    public IEnumerable<string> Names => clips.Keys;

    /// <summary>Adds or replaces the recipe played under <paramref name="name"/>.</summary>
    public void Register(string name, MotionRecipe recipe)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(recipe);
        // A replacement is a new clip object, so whoever already holds the earlier clip keeps
        // playing the earlier recipe until it looks the name up again.
        clips[name] = new MotionClip(name, recipe);
    }

    /// <summary>
    /// Throws on a null name, unlike TryGet, which treats null as a miss.
    /// </summary>
    public bool Contains(string name) => clips.ContainsKey(name);

    /// <summary>
    /// On a miss the clip is Empty rather than null, so its Name and Duration can be read without a
    /// check; the return value alone tells a miss from a hit.
    /// </summary>
    public bool TryGet(string? name, out MotionClip clip)
    {
        if (name != null && clips.TryGetValue(name, out var found))
        {
            clip = found;
            return true;
        }
        clip = MotionClip.Empty;
        return false;
    }

    /// <summary>True the first time a missing name is asked for, so a game that asks every frame logs it once.</summary>
    internal bool FirstMiss(string name) => warned.Add(name);

    /// <summary>A library with the full vocabulary every scene of the game may ask for.</summary>
    public static MotionLibrary CreateDefault()
    {
        // Every call builds a separate library, so scene-specific additions to one do not reach
        // Default.
        var lib = new MotionLibrary();
        DefaultMotions.RegisterAll(lib);
        return lib;
    }
}

/// <summary>
/// The vocabulary itself. Each hero has a few traits (how high it floats and jumps, how lively it is,
/// the colour it glows when pleased); every recipe reads them, so Zarek fidgets faster than Orlan
/// and Wimbo hovers higher than Kiro, while all of them share one readable body language.
/// </summary>
internal static class DefaultMotions
{
    /// <summary>
    /// Traits are base values that recipes scale to the mood. Energy, for example, is halved in
    /// Wrong and doubled in Happy: Zarek's 1.6 becomes 0.8 and 3.2. JumpPx is in canvas pixels, so
    /// it does not depend on the size a hero is drawn at.
    /// </summary>
    internal sealed record Style(float Bob, float Energy, float JumpPx, Color Glow);

    // The glow multiplies every part, so the shared one stays close to white: a warm yellow one
    // would turn a blue or lilac hero grey-green.
    private static readonly Style Generic = new(3f, 1f, 55f, new Color(1f, 0.97f, 0.9f));

    /// <summary>
    /// Needs an entry for each name in MotionLibrary.Heroes, because RegisterAll indexes it
    /// directly. A hero added there but not here throws KeyNotFoundException while Default is being
    /// built, which makes the whole library unusable.
    /// </summary>
    private static readonly Dictionary<string, Style> Styles = new()
    {
        ["Kiro"] = new(3f, 1f, 60f, new Color(1f, 0.95f, 0.75f)),
        ["Zarek"] = new(3f, 1.6f, 70f, new Color(1f, 0.95f, 0.5f)),
        ["Drizza"] = new(3f, 1f, 55f, new Color(0.9f, 0.96f, 1f)),
        ["Solko"] = new(3f, 1.1f, 60f, new Color(1f, 0.88f, 0.55f)),
        ["Gustel"] = new(4f, 1.2f, 65f, new Color(0.85f, 1f, 0.9f)),
        ["Mistra"] = new(6f, 1.1f, 60f, new Color(1f, 0.85f, 1f)),
        ["Orlan"] = new(2f, 0.8f, 35f, new Color(1f, 0.95f, 0.8f)),
        ["Wimbo"] = new(7f, 1.3f, 60f, new Color(1f, 0.9f, 0.7f)),
    };

    /// <summary>
    /// Tints multiply the part's colours, so these can only darken channels. Gloom keeps 82% of
    /// red, 84% of green and 95% of blue, which dims a figure and cools it slightly.
    /// </summary>
    private static readonly Color Gloom = new(0.82f, 0.84f, 0.95f);
    private static readonly Color Gold = new(1f, 0.9f, 0.45f);
    private static readonly Color Green = new(0.45f, 0.9f, 0.45f);
    private static readonly Color Red = new(1f, 0.45f, 0.45f);

    internal static void RegisterAll(MotionLibrary lib)
    {
        foreach (var hero in MotionLibrary.Heroes)
        {
            var s = Styles[hero];
            lib.Register(hero + "_Idle", Idle(s));
            lib.Register(hero + "_Happy", Happy(s));
            lib.Register(hero + "_Happy2", HappySpin(s));
            lib.Register(hero + "_Wrong", Wrong(s));
            lib.Register(hero + "_Wrong2", Wrong2(s));
            lib.Register(hero + "_Ok", Ok(s));
            lib.Register(hero + "_Talk", Talk(s));
            lib.Register(hero + "_Win", Win(s));
            lib.Register(hero + "_Lose", Lose(s));
            lib.Register(hero + "_Hit", Hit(s));
            // The finish screen sets the bare hero name on the glow behind the hero.
            lib.Register(hero, Backdrop(s));
        }

        // The shared names use the neutral traits. Spellings that differ only in case each need
        // their own line, since lookups are case-sensitive.
        var g = Generic;
        lib.Register("Idle", Idle(g));
        lib.Register("idle", Idle(g));
        lib.Register("idle_ok", Idle(g));
        lib.Register("GYM_Idle", Idle(g));
        lib.Register("Happy", Happy(g));
        lib.Register("happy", Happy(g));
        lib.Register("Happy2", HappySpin(g));
        lib.Register("Wrong", Wrong(g));
        lib.Register("wrong", Wrong(g));
        lib.Register("Wrong2", Wrong2(g));
        lib.Register("bad", Bad(g));
        lib.Register("Ok", Ok(g));
        lib.Register("Talk", Talk(g));
        lib.Register("action", Action(g));
        lib.Register("idle2", IdleWave(g));
        lib.Register("Win", Win(g));
        lib.Register("win", Win(g));
        lib.Register("WinBucle", WinLoop());
        lib.Register("Lose", Lose(g));
        lib.Register("idle_sad", IdleSad(g));
        lib.Register("appear", Appear());
        lib.Register("Appear", Appear());
        lib.Register("disappear", Disappear());
        lib.Register("death", Death());
        lib.Register("hit", Hit(g));
        lib.Register("GYM_Hit", Hit(g));
        lib.Register("shoot", Shoot());
        lib.Register("up", Up(g));
        lib.Register("sit", Sit());
        lib.Register("Idle_sit", IdleSit(g));
        lib.Register("water", Water());
        lib.Register("GYM_Jump", new MotionRecipe(1.0f, (p, t) =>
        {
            Motion.Jump(p, t, 0f, 1.0f, 80f);
            Motion.ArmsUp(p, t, 0.15f, 0.75f, 60f);
        }));
        // Arguments are the seconds for one cycle, the bounce in pixels, the lean and the limb
        // swing. "Fast" differs from "Slow" in all four, not just in its period of 0.36 against
        // 0.7.
        lib.Register("GYM_Walk", Walk(0.6f, 4f, 4f, 18f));
        lib.Register("GYM_WalkBend", Walk(0.6f, 2f, 14f, 10f));
        lib.Register("Slow", Walk(0.7f, 4f, 4f, 18f));
        lib.Register("Fast", Walk(0.36f, 7f, 12f, 35f));
        lib.Register("Gustel_Blow2", Blow(0.8f, 0f));
        lib.Register("Gustel_Air_Force", Blow(0.8f, 14f));
        lib.Register("Gustel_Air", new MotionRecipe(1.2f, (p, t) =>
        {
            Motion.Bob(p, t, 6f, 1.2f);
            Motion.Tilt(p, MotionPose.Root, t, 3f, 1.2f);
            Motion.Tilt(p, p.Cape, t, 10f, 0.6f);
            Motion.Tilt(p, p.ArmL, t, 8f, 0.6f);
            Motion.Tilt(p, p.ArmR, t, -8f, 0.6f);
            // Written on every frame because a pose reset clears the swap. If the rig has no
            // alternate of this name for the mouth, ApplyPose shows the part's own picture.
            p.Swap(p.Mouth, "mouth_blow");
        }));

        // Props: a wheel, lights, a lightning bolt, the map's path segments.
        lib.Register("rotate", new MotionRecipe(1f, static (p, t) => p.Turn(MotionPose.Root, -360f * t)));
        lib.Register("onoff", Flicker(1f, 0.55f));
        lib.Register("lights", Flicker(0.8f, 0.6f));
        lib.Register("idle_lights", Flicker(1.6f, 0.8f));
        lib.Register("phase1", Flicker(0.5f, 0.5f));
        lib.Register("phase2", Flicker(0.25f, 0.35f));
        // Yields six names, from "green_straight" to "red_long". The shape affects only the name;
        // the recipe differs by colour alone.
        foreach (var shape in new[] { "straight", "short", "long" })
        {
            lib.Register("green_" + shape, DrawLine(Green));
            lib.Register("red_" + shape, DrawLine(Red));
        }
    }

    /// <summary>
    /// The traits are captured at registration and the lambda runs for each frame. Parts a rig
    /// lacks have index -1, which the pose's write methods ignore, so one recipe serves figures
    /// without arms or a head.
    /// </summary>
    private static MotionRecipe Idle(Style s) => new(3f, (p, t) =>
    {
        Motion.Bob(p, t, s.Bob, 1.5f);
        Motion.Breathe(p, t, 1.5f);
        Motion.Tilt(p, p.Head, t, 2.5f, 3f);
        Motion.Tilt(p, p.ArmL, t, 3f, 1.5f);
        Motion.Tilt(p, p.ArmR, t, -3f, 1.5f, 0.1f);
        Motion.Blink(p, t, 3f, 2.2f);
        Motion.Extras(p, t, 3f, s.Energy);
    });

    private static MotionRecipe IdleWave(Style s) => new(3f, (p, t) =>
    {
        Motion.Bob(p, t, s.Bob, 1.5f);
        Motion.Breathe(p, t, 1.5f);
        Motion.WaveArm(p, p.ArmR, t, 0.3f, 1.8f);
        Motion.Tilt(p, p.Head, t, 4f, 1.5f);
        Motion.Blink(p, t, 3f, 2.5f);
        Motion.Extras(p, t, 3f, s.Energy);
    });

    private static MotionRecipe IdleSad(Style s) => new(3f, (p, t) =>
    {
        // Half the usual bob over twice the period passed in Idle, giving a slower, heavier
        // figure.
        Motion.Bob(p, t, s.Bob * 0.5f, 3f);
        Motion.Breathe(p, t, 3f, 0.02f);
        p.Move(p.Head, 0, -6f);
        // Sways between -10 and -6 degrees around a fixed -8. The sine completes one turn in the 3
        // s length, so the angle is -8 at both ends and the loop has no jump.
        p.Turn(p.Head, -8f + 2f * MathF.Sin(MathF.Tau * t / 3f));
        p.Turn(p.ArmL, 8f);
        p.Turn(p.ArmR, -8f);
        // The pose ignores swaps while its weight is below 0.5, so during a fade the mouth changes
        // at the halfway point instead of blending.
        p.Swap(p.Mouth, "mouth_sad");
        Motion.Blink(p, t, 3f, 1.4f, 0.3f);
        Motion.Extras(p, t, 3f, s.Energy * 0.5f);
    });

    private static MotionRecipe Happy(Style s) => new(1.2f, (p, t) =>
    {
        Motion.Jump(p, t, 0f, 0.9f, s.JumpPx);
        Motion.ArmsUp(p, t, 0.05f, 1.0f, 120f);
        Motion.Squash(p, t, 0.9f, 0.3f, 0.05f);
        Motion.TintFlash(p, MotionPose.Root, t, 0.15f, 0.8f, s.Glow);
        var u = Motion.Window(t, 0.1f, 1.0f);
        // A negative value from Window means there is nothing to do at this time; the head and
        // eyes then receive no offsets from this block.
        if (u >= 0)
        {
            var e = Motion.Hold(u, 0.25f);
            p.Turn(p.Head, 7f * e);
            // Narrows the eyes vertically to 65% when e is 1, leaving their width alone.
            p.Stretch(p.Eyes, 1f, 1f - 0.35f * e);
        }
        Motion.Extras(p, t, 1.2f, s.Energy * 2f);
    });

    private static MotionRecipe HappySpin(Style s) => new(1.4f, (p, t) =>
    {
        Motion.Jump(p, t, 0f, 1.0f, s.JumpPx * 1.2f);
        Motion.Spin(p, t, 0.25f, 0.6f);
        Motion.ArmsUp(p, t, 0.1f, 1.2f, 130f);
        Motion.TintFlash(p, MotionPose.Root, t, 0.2f, 0.9f, s.Glow);
        Motion.Extras(p, t, 1.4f, s.Energy * 2f);
    });

    private static MotionRecipe Wrong(Style s) => new(1.2f, (p, t) =>
    {
        Motion.Shake(p, p.Head, t, 0f, 1.0f, 14f, 3f);
        Motion.Droop(p, t, 0.1f, 1.1f);
        Motion.TintFlash(p, MotionPose.Root, t, 0f, 1.2f, Gloom);
        Motion.Extras(p, t, 1.2f, s.Energy * 0.5f);
    });

    /// <summary>
    /// The effects are staggered: the squash starts at 0, the shakes at 0.1 s and the droop at 0.2
    /// s. The droop's 0.2 + 1.3 ends exactly at the 1.5 s length, so a change to the length needs
    /// these times changed too.
    /// </summary>
    private static MotionRecipe Wrong2(Style s) => new(1.5f, (p, t) =>
    {
        Motion.Squash(p, t, 0f, 0.3f, 0.12f);
        Motion.Shake(p, MotionPose.Root, t, 0.1f, 0.9f, 6f, 3f);
        Motion.Shake(p, p.Head, t, 0.1f, 1.1f, 16f, 4f);
        Motion.Droop(p, t, 0.2f, 1.3f, 1.3f);
        Motion.TintFlash(p, MotionPose.Root, t, 0f, 1.5f, Gloom);
        Motion.Extras(p, t, 1.5f, s.Energy * 0.5f);
    });

    private static MotionRecipe Bad(Style s) => new(1.2f, (p, t) =>
    {
        // The mentor's "tut-tut": a wagging finger and a slow shake, not a sulk.
        Motion.Shake(p, p.Head, t, 0f, 1.1f, 10f, 2f);
        Motion.WaveArm(p, p.ArmR, t, 0f, 1.2f, 70f, 15f, 4f);
        Motion.Squash(p, t, 0f, 0.4f, -0.04f);
        Motion.Extras(p, t, 1.2f, s.Energy);
    });

    private static MotionRecipe Ok(Style s) => new(1.0f, (p, t) =>
    {
        Motion.Nod(p, t, 0f, 0.8f, 5f, 2f);
        Motion.WaveArm(p, p.ArmR, t, 0f, 1.0f, 75f, 0f);
        Motion.Squash(p, t, 0f, 0.35f, 0.06f);
        Motion.Bob(p, t, s.Bob, 1.0f);
        Motion.TintFlash(p, MotionPose.Root, t, 0.1f, 0.7f, s.Glow);
        Motion.Extras(p, t, 1f, s.Energy * 1.5f);
    });

    private static MotionRecipe Talk(Style s) => new(1.6f, (p, t) =>
    {
        Motion.Talk(p, t, 1.6f);
        Motion.Breathe(p, t, 1.6f);
        Motion.Bob(p, t, s.Bob * 0.5f, 0.8f);
        Motion.Blink(p, t, 1.6f, 1.2f);
        Motion.Extras(p, t, 1.6f, s.Energy);
    });

    private static MotionRecipe Action(Style s) => new(1.2f, (p, t) =>
    {
        Motion.Jump(p, t, 0f, 0.8f, s.JumpPx * 0.6f);
        Motion.WaveArm(p, p.ArmR, t, 0f, 1.2f, 120f, 25f, 3f);
        Motion.Tilt(p, p.Head, t, 6f, 0.6f);
        Motion.TintFlash(p, MotionPose.Root, t, 0f, 1.2f, s.Glow);
        Motion.Extras(p, t, 1.2f, s.Energy * 2.5f);
    });

    /// <summary>
    /// Two jumps of 0.9 s start at 0 and 1.0 s, the second 1.2 times as high (Kiro: 60, then 72
    /// pixels). The spin runs from 1.15 to 1.75 s, inside the second jump, and each flash begins
    /// 0.1 s after its jump.
    /// </summary>
    private static MotionRecipe Win(Style s) => new(2f, (p, t) =>
    {
        Motion.Jump(p, t, 0f, 0.9f, s.JumpPx);
        Motion.Jump(p, t, 1.0f, 0.9f, s.JumpPx * 1.2f);
        Motion.Spin(p, t, 1.15f, 0.6f);
        Motion.ArmsUp(p, t, 0.05f, 1.9f, 130f);
        Motion.TintFlash(p, MotionPose.Root, t, 0.1f, 0.8f, s.Glow);
        Motion.TintFlash(p, MotionPose.Root, t, 1.1f, 0.8f, s.Glow);
        Motion.Extras(p, t, 2f, s.Energy * 2.5f);
    });

    private static MotionRecipe WinLoop() => new(1f, static (p, t) =>
    {
        var e = Motion.Pulse(t);
        p.Stretch(MotionPose.Root, 1f + 0.12f * e, 1f + 0.12f * e);
        // One full sine per 1 s play: +6 degrees at 0.25 s, -6 at 0.75 s and 0 at both ends, so
        // repeats join smoothly.
        p.Turn(MotionPose.Root, 6f * MathF.Sin(MathF.Tau * t));
        p.Tint(MotionPose.Root, Color.Lerp(Color.White, Gold, e));
    });

    private static MotionRecipe Lose(Style s) => new(2f, (p, t) =>
    {
        Motion.Droop(p, t, 0f, 2f, 1.4f);
        Motion.Shake(p, p.Head, t, 0.3f, 1.6f, 8f, 2f);
        Motion.TintFlash(p, MotionPose.Root, t, 0f, 2f, Gloom);
        Motion.Blink(p, t, 2f, 1.2f, 0.4f);
        Motion.Extras(p, t, 2f, s.Energy * 0.4f);
    });

    private static MotionRecipe Hit(Style s) => new(0.8f, (p, t) =>
    {
        Motion.Hit(p, t, 0f, 0.8f);
        Motion.Extras(p, t, 0.8f, s.Energy * 3f);
    });

    private static MotionRecipe Backdrop(Style s) => new(2f, (p, t) =>
    {
        // Rises from 0 at the start to 1 at 1 s and returns to 0 at 2 s, so size and tint match
        // where the loop joins.
        var e = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / 2f);
        p.Stretch(MotionPose.Root, 1f + 0.04f * e, 1f + 0.04f * e);
        p.Turn(MotionPose.Root, 3f * MathF.Sin(MathF.Tau * t / 2f));
        // Goes only halfway to the glow at the peak: Kiro's blue of 0.75 gets no lower than 0.875.
        p.Tint(MotionPose.Root, Color.Lerp(Color.White, s.Glow, 0.5f * e));
    });

    private static MotionRecipe Appear() => new(0.5f, static (p, t) => Motion.BounceIn(p, t, 0.5f));

    private static MotionRecipe Disappear() => new(0.4f, static (p, t) => Motion.FadeOut(p, t, 0f, 0.4f));

    private static MotionRecipe Death() => new(1f, static (p, t) =>
    {
        Motion.Hit(p, t, 0f, 0.4f);
        // The raw time serves as progress only because this recipe lasts exactly 1 s; with another
        // length it would have to be divided by that length.
        p.Turn(MotionPose.Root, 180f * Motion.Ease(t));
        Motion.FadeOut(p, t, 0.3f, 0.7f);
    });

    private static MotionRecipe Shoot() => new(0.4f, static (p, t) =>
    {
        Motion.Recoil(p, t, 0f, 0.4f, 10f);
        Motion.Extras(p, t, 0.4f, 3f);
    });

    private static MotionRecipe Up(Style s) => new(0.6f, (p, t) =>
    {
        // From sitting to standing: start squashed, spring up past full height, settle.
        var u = Mathx.Clamp01(t / 0.6f);
        // The factor 1.5 brings Ease's input to 1 at two thirds of the clip, 0.4 s, so the figure
        // is upright before the end. A squash of 0.2 gives scales 1.12 and 0.8, the same as the
        // seated pose in Sit and IdleSit.
        var squash = 0.2f * (1f - Motion.Ease(u * 1.5f));
        p.Stretch(MotionPose.Root, 1f + squash * 0.6f, 1f - squash);
        // The hop waits until 30% of the clip, 0.18 s, so it overlaps the end of the unsquashing.
        // Its scale is 0.3 of the jump trait: 16.5 pixels for the shared 55.
        p.Move(MotionPose.Root, 0, s.JumpPx * 0.3f * Motion.Pulse(Mathx.Clamp01((u - 0.3f) / 0.7f)));
    });

    private static MotionRecipe Sit() => new(0.6f, static (p, t) =>
    {
        var e = Motion.Ease(t / 0.6f);
        // With e at 1 the scales are 1.12 and 0.8, which IdleSit holds and Up starts from. Change
        // the three together, or the figure jumps when one follows another.
        p.Stretch(MotionPose.Root, 1f + 0.12f * e, 1f - 0.2f * e);
    });

    private static MotionRecipe IdleSit(Style s) => new(3f, (p, t) =>
    {
        p.Stretch(MotionPose.Root, 1.12f, 0.8f);
        Motion.Breathe(p, t, 1.5f, 0.03f);
        Motion.Tilt(p, p.Head, t, 3f, 3f);
        Motion.Blink(p, t, 3f, 2f);
        Motion.Extras(p, t, 3f, s.Energy * 0.5f);
    });

    private static MotionRecipe Water() => new(1f, static (p, t) =>
    {
        // Splashed: a wobble like jelly that settles.
        var decay = 1f - t;
        // Three wobbles that fade linearly to nothing at 1 s. At the first crest, t = 1/12, the
        // decay is about 0.917 and w about 0.073, so the figure is 7.3% wider and as much shorter;
        // the signs flip on the next half-wave.
        var w = MathF.Sin(MathF.Tau * 3f * t) * decay * 0.08f;
        p.Stretch(MotionPose.Root, 1f + w, 1f - w);
        p.Tint(MotionPose.Root, Color.Lerp(Color.White, new Color(0.8f, 0.92f, 1f), Motion.Pulse(t)));
    });

    /// <summary>
    /// The period is also the recipe's length, so one play is exactly one walking cycle.
    /// </summary>
    private static MotionRecipe Walk(float period, float bouncePx, float lean, float swing) => new(period, (p, t) =>
    {
        Motion.Stride(p, t, period, bouncePx, lean, swing);
        Motion.Extras(p, t, period, 2f);
    });

    private static MotionRecipe Blow(float length, float pushPx) => new(length, (p, t) =>
    {
        var u = Mathx.Clamp01(t / length);
        var e = Motion.Hold(u, 0.25f);
        // Breathe in (lean back, puff up), then blow (lean forward, arms out).
        var inhale = Motion.Pulse(Mathx.Clamp01(u / 0.35f));
        // The forward lean is held back until u passes 0.35 (0.28 s of 0.8 s), so it does not work
        // against the backward lean of the inhale. The arms and cape have no such gate and follow
        // e from the start.
        p.Turn(MotionPose.Root, 6f * inhale - 5f * e * (u > 0.35f ? 1f : 0f));
        p.Stretch(p.Head, 1f + 0.08f * inhale, 1f + 0.05f * inhale);
        // Slides toward negative x from 30% of the clip onward. With pushPx 0, as in
        // "Gustel_Blow2", the figure stays in place; "Gustel_Air_Force" passes 14.
        p.Move(MotionPose.Root, -pushPx * Motion.Pulse(Mathx.Clamp01((u - 0.3f) / 0.7f)), 0);
        p.Turn(p.ArmL, -40f * e);
        p.Turn(p.ArmR, 40f * e);
        p.Turn(p.Cape, 15f * e);
        // For the 0.8 s recipes the blowing mouth shows between 0.24 and 0.72 s; outside that span
        // no swap is written.
        if (u > 0.3f && u < 0.9f)
        {
            p.Swap(p.Mouth, "mouth_blow");
        }
    });

    private static MotionRecipe Flicker(float period, float low) => new(period, (p, t) =>
    {
        // Starts at 1, reaches 0 at half the period and returns to 1, so alpha runs from full to
        // low and back. "lights" (0.8 s, low 0.6) has alpha 0.8 at 0.2 s and 0.6 at 0.4 s. Root
        // alpha fades the shadow as well, although root turns and scales leave it alone.
        var e = 0.5f + 0.5f * MathF.Cos(MathF.Tau * t / period);
        p.Tint(MotionPose.Root, new Color(1, 1, 1, low + (1f - low) * e));
    });

    private static MotionRecipe DrawLine(Color color) => new(0.6f, (p, t) =>
    {
        // The segment grows out from its start, tinted by whether the mission is won.
        p.Stretch(MotionPose.Root, Motion.Ease(t / 0.6f), 1f);
        // Full colour from the first frame; only the width is animated. The tint multiplies the
        // picture, so a white segment takes exactly this colour and a darker one comes out darker.
        p.Tint(MotionPose.Root, color);
    });
}
