namespace Skylorn.Engine;

/// <summary>One animation on a track: what plays, how far it is, and what comes after it.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState state, int track, MotionClip animation, bool loop)
    {
        this.state = state;
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
    }

    internal readonly AnimationState state;
    internal TrackEntry? next;
    internal TrackEntry? mixingFrom;
    /// <summary>The track time at which <see cref="next"/> takes over.</summary>
    internal float nextStartsAt;
    internal bool completedOnce;
    internal bool ended;

    public int TrackIndex { get; }

    public MotionClip Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Multiplies the speed of this entry alone.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played so far (negative while a queued delay on an empty track runs).</summary>
    public float TrackTime { get; set; }

    /// <summary>For a queued entry: seconds after the one before it ends.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds over which this entry fades in over the one it replaces (0: at once).</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>The entry queued after this one, if any.</summary>
    public TrackEntry? Next => next;

    /// <summary>The entry being faded out under this one, if any.</summary>
    public TrackEntry? MixingFrom => mixingFrom;

    /// <summary>Time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0 || TrackTime <= 0)
            {
                return 0;
            }
            if (Loop)
            {
                return TrackTime % d;
            }
            return TrackTime < d ? TrackTime : d;
        }
    }

    /// <summary>A non-looping entry has played to its end (a looping one has gone round at least once).</summary>
    public bool IsComplete => completedOnce;

    /// <summary>The entry is no longer on its track (replaced, cleared, or run out).</summary>
    public bool IsEnded => ended;

    public event Action<TrackEntry>? Start;

    /// <summary>Each time the end of the animation is reached (every turn for a loop).</summary>
    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    public override string ToString() => $"TrackEntry({TrackIndex}: {Animation.Name}{(Loop ? ", loop" : "")})";
}

/// <summary>
/// What a skeleton is playing: numbered tracks, each with a current animation and a queue behind it.
/// Tracks apply in order, track 0 first, each adding its recipe's offsets to the rest pose.
/// Names are looked up in a <see cref="MotionLibrary"/>; a name it does not know is logged once and
/// leaves the track empty, never an exception, since the game sets names from scene data.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> tracks = new();

    internal AnimationState(MotionLibrary library)
    {
        Library = library;
    }

    public MotionLibrary Library { get; set; }

    /// <summary>Multiplies the speed of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    public int TrackCount => tracks.Count;

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    /// <summary>Plays <paramref name="animationName"/> on the track now, dropping what it was playing and its queue.</summary>
    public TrackEntry SetAnimation(int track, string? animationName, bool loop)
    {
        track = Math.Max(0, track);
        if (!Lookup(animationName, out var clip))
        {
            ClearTrack(track);
            return Detached(track, clip, loop);
        }
        var entry = new TrackEntry(this, track, clip, loop);
        Replace(track, entry);
        return entry;
    }

    /// <summary>
    /// Queues <paramref name="animationName"/> to start when what is before it on the track ends (a
    /// loop ends at the end of its current turn), plus <paramref name="delay"/> seconds. On an empty
    /// track it starts after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, string? animationName, bool loop, float delay)
    {
        track = Math.Max(0, track);
        if (!Lookup(animationName, out var clip))
        {
            return Detached(track, clip, loop);
        }
        var entry = new TrackEntry(this, track, clip, loop);
        Enqueue(track, entry, delay);
        return entry;
    }

    /// <summary>Fades the track out over <paramref name="mixDuration"/> seconds, then leaves it empty.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration)
    {
        track = Math.Max(0, track);
        var entry = new TrackEntry(this, track, MotionClip.Empty, false) { MixDuration = Math.Max(0, mixDuration) };
        if (GetCurrent(track) == null)
        {
            entry.ended = true;
            return entry;
        }
        Replace(track, entry);
        return entry;
    }

    /// <summary>Queues a fade to nothing after what is on the track.</summary>
    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay)
    {
        track = Math.Max(0, track);
        var entry = new TrackEntry(this, track, MotionClip.Empty, false) { MixDuration = Math.Max(0, mixDuration) };
        if (GetCurrent(track) == null)
        {
            entry.ended = true;
            return entry;
        }
        Enqueue(track, entry, delay);
        return entry;
    }

    /// <summary>Empties the track at once: its parts go back to their rest pose next frame.</summary>
    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current == null)
        {
            return;
        }
        tracks[track] = null;
        EndChain(current);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    private bool Lookup(string? name, out MotionClip clip)
    {
        if (Library.TryGet(name, out clip))
        {
            return true;
        }
        var key = name ?? "(none)";
        if (Library.FirstMiss(key))
        {
            Log.Warning($"No skeletal animation is called \"{key}\"; the track is left empty");
        }
        return false;
    }

    /// <summary>What a call with an unknown name hands back: an entry on no track, so the caller's settings land somewhere harmless.</summary>
    private TrackEntry Detached(int track, MotionClip clip, bool loop) => new(this, track, clip, loop) { ended = true };

    private void Replace(int track, TrackEntry entry)
    {
        while (tracks.Count <= track)
        {
            tracks.Add(null);
        }
        var old = tracks[track];
        if (old != null)
        {
            // The queue behind the old entry goes with it.
            var q = old.next;
            old.next = null;
            while (q != null)
            {
                var n = q.next;
                q.next = null;
                q.ended = true;
                q = n;
            }
        }
        tracks[track] = entry;
        if (old != null && entry.MixDuration > 0 && old.Animation.Recipe != null)
        {
            // Kept under the new entry until the fade is over; it ends then.
            entry.mixingFrom = old;
        }
        else if (old != null)
        {
            EndChain(old);
        }
        Begin(entry);
    }

    private void Enqueue(int track, TrackEntry entry, float delay)
    {
        entry.Delay = delay;
        var current = GetCurrent(track);
        if (current == null)
        {
            while (tracks.Count <= track)
            {
                tracks.Add(null);
            }
            entry.TrackTime = -Math.Max(0, delay);
            tracks[track] = entry;
            Begin(entry);
            return;
        }
        var last = current;
        while (last.next != null)
        {
            last = last.next;
        }
        last.next = entry;
        if (last == current)
        {
            current.nextStartsAt = StartAfter(current, entry);
        }
    }

    /// <summary>When, in the track time of <paramref name="before"/>, the entry queued after it starts.</summary>
    /// <remarks>
    /// A positive delay counts from the start of the entry before ("jump, and walk 1.75 s later");
    /// a delay of zero or less counts from its end (zero: right after it, negative: that much sooner).
    /// </remarks>
    private static float StartAfter(TrackEntry before, TrackEntry entry)
    {
        if (entry.Delay > 0)
        {
            return entry.Delay;
        }
        var d = before.Animation.Duration;
        float end;
        if (d <= 0)
        {
            end = Math.Max(0, before.TrackTime);
        }
        else if (before.Loop)
        {
            end = d * (MathF.Floor(Math.Max(0, before.TrackTime) / d) + 1f);
        }
        else
        {
            end = Math.Max(d, before.TrackTime);
        }
        return end + entry.Delay;
    }

    private void Begin(TrackEntry entry)
    {
        entry.RaiseStart();
        Start?.Invoke(entry);
    }

    private void Announce(TrackEntry entry)
    {
        if (entry.ended)
        {
            return;
        }
        entry.ended = true;
        entry.RaiseEnd();
        End?.Invoke(entry);
    }

    private void EndChain(TrackEntry entry)
    {
        var from = entry.mixingFrom;
        entry.mixingFrom = null;
        if (from != null)
        {
            EndChain(from);
        }
        var q = entry.next;
        entry.next = null;
        while (q != null)
        {
            var n = q.next;
            q.next = null;
            q.ended = true;
            q = n;
        }
        Announce(entry);
    }

    /// <summary>Advances every track by <paramref name="dt"/> seconds (already scaled by the component).</summary>
    internal void Update(float dt)
    {
        dt *= TimeScale;
        for (var i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null)
            {
                continue;
            }
            AdvanceMix(entry, dt);
            var before = entry.TrackTime;
            entry.TrackTime += dt * entry.TimeScale;
            CheckComplete(entry, before);
            if (tracks[i] != entry)
            {
                // A handler changed the track; the new entry starts counting next frame.
                continue;
            }
            // A queued entry starts on the frame its time comes, keeping the overshoot so timing does not drift.
            var guard = 0;
            while (entry.next != null && entry.TrackTime >= entry.nextStartsAt && guard++ < 16)
            {
                var next = entry.next;
                var overshoot = entry.TrackTime - entry.nextStartsAt;
                entry.next = null;
                tracks[i] = next;
                next.TrackTime = overshoot;
                if (next.MixDuration > 0 && entry.Animation.Recipe != null)
                {
                    next.mixingFrom = entry;
                }
                else
                {
                    EndChain(entry);
                }
                Begin(next);
                if (tracks[i] != next)
                {
                    break;
                }
                if (next.next != null)
                {
                    next.nextStartsAt = StartAfter(next, next.next);
                }
                CheckComplete(next, 0f);
                entry = next;
            }
            // An emptied track is cleared once its fade is over and nothing is queued behind it.
            var cur = tracks[i];
            if (cur != null && cur.Animation.Recipe == null && cur.next == null && cur.mixingFrom == null && cur.TrackTime >= 0)
            {
                tracks[i] = null;
                EndChain(cur);
            }
        }
    }

    private void AdvanceMix(TrackEntry entry, float dt)
    {
        var from = entry.mixingFrom;
        if (from == null)
        {
            return;
        }
        AdvanceMix(from, dt);
        from.TrackTime += dt * from.TimeScale;
        entry.MixTime += dt;
        if (entry.MixTime >= entry.MixDuration)
        {
            entry.mixingFrom = null;
            EndChain(from);
        }
    }

    private void CheckComplete(TrackEntry entry, float before)
    {
        if (entry.Animation.Recipe == null || entry.TrackTime < 0)
        {
            return;
        }
        var d = entry.Animation.Duration;
        bool reached;
        if (d <= 0)
        {
            reached = !entry.completedOnce;
        }
        else if (entry.Loop)
        {
            reached = MathF.Floor(entry.TrackTime / d) > MathF.Floor(Math.Max(0, before) / d);
        }
        else
        {
            reached = before < d && entry.TrackTime >= d;
        }
        if (!reached)
        {
            return;
        }
        entry.completedOnce = true;
        entry.RaiseComplete();
        Complete?.Invoke(entry);
    }

    /// <summary>Adds every track's motion to the pose, track 0 first.</summary>
    internal void Apply(MotionPose pose)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry != null)
            {
                ApplyEntry(pose, entry, 1f);
            }
        }
        pose.weight = 1f;
    }

    private static void ApplyEntry(MotionPose pose, TrackEntry entry, float weight)
    {
        var mix = 1f;
        if (entry.mixingFrom != null)
        {
            mix = entry.MixDuration > 0 ? Mathx.Clamp01(entry.MixTime / entry.MixDuration) : 1f;
            ApplyEntry(pose, entry.mixingFrom, weight * (1f - mix));
        }
        var recipe = entry.Animation.Recipe;
        var w = weight * mix;
        if (recipe == null || w <= 0f || entry.TrackTime < 0)
        {
            return;
        }
        pose.weight = w;
        recipe.apply(pose, entry.AnimationTime);
    }
}
