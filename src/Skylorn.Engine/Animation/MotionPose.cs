using System.Numerics;

namespace Skylorn.Engine;

/// <summary>How far one part is moved away from its rest pose this frame.</summary>
public struct PartOffset
{
    /// <summary>In canvas pixels, y up.</summary>
    public Vector2 position;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation;

    /// <summary>Multiplies the rest scale.</summary>
    public Vector2 scale;

    /// <summary>Multiplies the slot's colour.</summary>
    public Color tint;

    /// <summary>An alternate picture shown in place of the part's own (a sad mouth), or none.</summary>
    public string? swap;

    public static readonly PartOffset Rest = new() { scale = Vector2.One, tint = Color.White };
}

/// <summary>
/// The offsets a motion recipe writes for one skeleton, one frame. Recipes speak in canvas pixels
/// (y up) and degrees, so one recipe fits every hero whatever size it is drawn at. Each write is
/// scaled by <see cref="weight"/>, which is how a track fades in or out.
/// A part that the rig does not have has the index -1, and writes to it are ignored.
/// </summary>
public sealed class MotionPose
{
    /// <summary>The whole figure (every top-level part but the shadow), turned and scaled about the feet.</summary>
    public const int Root = -2;

    public const int None = -1;

    private readonly PartOffset[] parts;
    private readonly Dictionary<string, int> index;
    private PartOffset root = PartOffset.Rest;

    internal MotionPose(Dictionary<string, int> index, int count)
    {
        this.index = index;
        parts = new PartOffset[count];
        Body = Find("body");
        Head = Find("head");
        Eyes = Find("eyes");
        ArmL = Find("arm_l");
        ArmR = Find("arm_r");
        Legs = Find("legs");
        Mouth = Find("mouth_happy") is var m && m >= 0 ? m : Find("mouth");
        Shadow = Find("shadow");
        WingL = Find("wing_l");
        WingR = Find("wing_r");
        Propeller = Find("propeller");
        Rays = Find("rays");
        Cape = Find("cape");
        Hat = Find("hat");
        Reset();
    }

    public int Body { get; }

    public int Head { get; }

    public int Eyes { get; }

    public int ArmL { get; }

    public int ArmR { get; }

    public int Legs { get; }

    public int Mouth { get; }

    public int Shadow { get; }

    public int WingL { get; }

    public int WingR { get; }

    public int Propeller { get; }

    public int Rays { get; }

    public int Cape { get; }

    public int Hat { get; }

    public int Count => parts.Length;

    /// <summary>How much of each write counts, 0..1 (a track mixing in or out).</summary>
    public float weight { get; internal set; } = 1f;

    /// <summary>The part called so in the rig, or -1.</summary>
    public int Find(string name) => index.TryGetValue(name, out var i) ? i : None;

    /// <summary>What has been written for a part so far this frame (the rest pose for a missing part).</summary>
    public PartOffset Get(int part) => part == Root ? root : part >= 0 && part < parts.Length ? parts[part] : PartOffset.Rest;

    internal ref PartOffset RootOffset => ref root;

    internal ref PartOffset PartAt(int i) => ref parts[i];

    public void Reset()
    {
        Array.Fill(parts, PartOffset.Rest);
        root = PartOffset.Rest;
        weight = 1f;
    }

    public void Move(int part, float dx, float dy)
    {
        if (part == None)
        {
            return;
        }
        ref var o = ref Slot(part);
        o.position.X += dx * weight;
        o.position.Y += dy * weight;
    }

    public void Turn(int part, float degrees)
    {
        if (part == None)
        {
            return;
        }
        Slot(part).rotation += degrees * weight;
    }

    /// <summary>Multiplies the part's scale; 1 leaves it as it is.</summary>
    public void Stretch(int part, float sx, float sy)
    {
        if (part == None)
        {
            return;
        }
        ref var o = ref Slot(part);
        o.scale.X *= 1f + (sx - 1f) * weight;
        o.scale.Y *= 1f + (sy - 1f) * weight;
    }

    public void Tint(int part, Color c)
    {
        if (part == None)
        {
            return;
        }
        ref var o = ref Slot(part);
        var w = weight;
        o.tint = o.tint * new Color(1 + (c.r - 1) * w, 1 + (c.g - 1) * w, 1 + (c.b - 1) * w, 1 + (c.a - 1) * w);
    }

    /// <summary>Shows an alternate picture in the part's place (only once the track weighs at least half).</summary>
    public void Swap(int part, string attachment)
    {
        if (part == None || weight < 0.5f)
        {
            return;
        }
        Slot(part).swap = attachment;
    }

    private ref PartOffset Slot(int part)
    {
        if (part == Root)
        {
            return ref root;
        }
        return ref parts[part];
    }
}

/// <summary>Writes one frame of a motion: the pose to add to, and the seconds since the motion began (within its length).</summary>
public delegate void MotionFunc(MotionPose pose, float t);

/// <summary>A named skeletal animation: how long one play lasts, and what it does to the parts over that time.</summary>
public sealed class MotionRecipe
{
    public MotionRecipe(float duration, MotionFunc apply)
    {
        this.duration = duration > 0 && float.IsFinite(duration) ? duration : 0f;
        this.apply = apply;
    }

    public float duration { get; }

    public MotionFunc apply { get; }
}
