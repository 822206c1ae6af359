using System.Numerics;

namespace Skylorn.Engine;

public enum ConditionMode
{
    /// <summary>The bool parameter is true (or the trigger is set).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One named state of an animator: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimationClip? clip { get; set; }

    public float speed { get; set; } = 1f;

    public float length => clip?.length ?? 0f;

    public bool loop => clip?.loop ?? false;

    public override string ToString() => $"AnimatorState({name})";
}

/// <summary>
/// A way out of a state (or of any state): taken on the first frame all its conditions hold, and,
/// when it has an exit time, not before the state has played that far.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<(string parameter, ConditionMode mode, float threshold, bool trigger)> conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        this.from = from;
        this.to = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? from { get; }

    public AnimatorState to { get; }

    /// <summary>Normalised time (1 = the end of one play) the state must reach first, or null for none.</summary>
    public float? exitTime { get; private set; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorTransition OnTrigger(string trigger)
    {
        conditions.Add((trigger, ConditionMode.If, 0, true));
        return this;
    }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0)
    {
        conditions.Add((parameter, mode, threshold, false));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition ExitTime(float normalizedTime = 1f)
    {
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>
/// Plays keyframed clips as named states and moves between them on triggers and parameters, the
/// way interface panels, board cells and props are animated: <c>Play("Out")</c>, <c>SetTrigger("Show")</c>.
/// States, clips and transitions are made in code by the scene that owns the animator.
/// </summary>
public sealed class Animator : Component
{
    private sealed class Binding
    {
        public Transform? transform;
        public UiRect? ui;
        public SpriteRenderer? sprite;
        public Graphic? graphic;
        public Image? image;
        public CanvasGroup? group;
    }

    private List<AnimatorState> states = new();
    private List<AnimatorTransition> anyTransitions = new();
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private HashSet<string> triggers = new(StringComparer.Ordinal);
    private HashSet<string> warned = new(StringComparer.Ordinal);
    private Dictionary<AnimationClip, Binding[]> bindings = new();
    private float[] baseValues = new float[16];

    private AnimatorState? current;
    private AnimatorState? defaultState;
    private float time;
    private float lastEventTime = -1f;
    private bool endAnnounced;
    private bool endWritten;
    private bool entered;
    private bool enabledBefore;
    private bool setWhileDisabled;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    /// <summary>Plays on real time (interface panels that must move while the game is paused).</summary>
    public bool useUnscaledTime;

    /// <summary>Goes back to the default state each time it is enabled, as a panel shown again starts afresh.</summary>
    public bool resetOnEnable = true;

    /// <summary>A non-looping state played to its end; the state's name.</summary>
    public event Action<string>? StateEnded;

    /// <summary>A clip's named event was passed; the event's name.</summary>
    public event Action<string>? AnimationEvent;

    public AnimatorState? currentState => current;

    /// <summary>Seconds into the current state.</summary>
    public float stateTime => time;

    /// <summary>Plays of the current state so far: 0.5 is half way through the first; a loop goes on past 1; a finished state stays at 1.</summary>
    public float normalizedTime
    {
        get
        {
            if (current == null)
            {
                return 0;
            }
            var len = current.length;
            if (len <= 0)
            {
                return 1;
            }
            return current.loop ? time / len : Math.Min(1f, time / len);
        }
    }

    public IReadOnlyList<AnimatorState> States => states;

    // ----- setting up -----

    /// <summary>Adds a state; the first one added is the default state.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip)
    {
        var existing = FindState(stateName);
        if (existing != null)
        {
            existing.clip = clip;
            return existing;
        }
        var s = new AnimatorState(stateName, clip);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>Adds a state named after its clip.</summary>
    public AnimatorState AddClip(AnimationClip clip) => AddState(clip.name, clip);

    /// <summary>Adds a state under another name than its clip's ("test" for a one-off flight).</summary>
    public AnimatorState AddClip(AnimationClip clip, string stateName) => AddState(stateName, clip);

    public void SetDefaultState(string stateName)
    {
        var s = FindState(stateName);
        if (s != null)
        {
            defaultState = s;
        }
        else
        {
            Log.Warning($"The animator on '{name}' has no state \"{stateName}\" to start in");
        }
    }

    /// <summary>A transition between two states added before; a name that is not a state is logged and the transition never fires.</summary>
    public AnimatorTransition AddTransition(string fromState, string toState)
    {
        var from = FindState(fromState);
        var to = FindState(toState);
        if (from == null || to == null)
        {
            return Unplaced(from == null ? fromState : toState);
        }
        var t = new AnimatorTransition(from, to);
        from.transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string toState)
    {
        var to = FindState(toState);
        if (to == null)
        {
            return Unplaced(toState);
        }
        var t = new AnimatorTransition(null, to);
        anyTransitions.Add(t);
        return t;
    }

    /// <summary>Handed back for a transition that names a missing state, so the scene's set-up goes on.</summary>
    private AnimatorTransition Unplaced(string missing)
    {
        Log.Error($"The animator on '{name}' has no state \"{missing}\"; the transition is left out");
        return new AnimatorTransition(null, new AnimatorState(missing, null));
    }

    public AnimatorState? FindState(string stateName)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].name == stateName)
            {
                return states[i];
            }
        }
        return null;
    }

    public bool HasState(string stateName) => FindState(stateName) != null;

    // ----- playing -----

    /// <summary>Starts a state from its beginning (or at <paramref name="normalizedStart"/>). An unknown name is logged once and ignored.</summary>
    public void Play(string stateName, float normalizedStart = 0f)
    {
        var s = FindState(stateName);
        if (s == null)
        {
            if (warned.Add(stateName))
            {
                Log.Warning($"The animator on '{name}' has no state \"{stateName}\"");
            }
            return;
        }
        Enter(s, normalizedStart * s.length);
        if (!isActiveAndEnabled)
        {
            setWhileDisabled = true;
        }
    }

    public string? GetCurrentStateName() => Current()?.name;

    public bool IsInState(string stateName) => Current()?.name == stateName;

    public void SetTrigger(string trigger) => triggers.Add(trigger);

    public void ResetTrigger(string trigger) => triggers.Remove(trigger);

    public bool IsTriggerSet(string trigger) => triggers.Contains(trigger);

    public void SetBool(string parameter, bool value) => bools[parameter] = value;

    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;

    public void SetFloat(string parameter, float value) => floats[parameter] = value;

    public float GetFloat(string parameter) => floats.TryGetValue(parameter, out var v) ? v : 0f;

    public void SetInteger(string parameter, int value) => ints[parameter] = value;

    public int GetInteger(string parameter) => ints.TryGetValue(parameter, out var v) ? v : 0;

    private AnimatorState? Current()
    {
        if (!entered && current == null && defaultState != null)
        {
            Enter(defaultState, 0);
        }
        return current;
    }

    private void Enter(AnimatorState s, float at)
    {
        current = s;
        entered = true;
        time = Math.Max(0, at);
        lastEventTime = time > 0 ? time : -1f;
        endAnnounced = false;
        endWritten = false;
        if (s.clip != null)
        {
            CaptureBase(s.clip);
        }
    }

    protected override void OnEnable()
    {
        // Shown again, a panel starts from its default state, unless it was told what to play while hidden.
        if (resetOnEnable && enabledBefore && !setWhileDisabled)
        {
            current = null;
            entered = false;
        }
        enabledBefore = true;
        setWhileDisabled = false;
    }

    protected override void Update()
    {
        var s = Current();
        if (s == null)
        {
            return;
        }
        var dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed * s.speed;
        var before = time;
        time += dt;
        var clip = s.clip;
        if (clip != null)
        {
            FireEvents(clip, before);
            if (current != s)
            {
                // An event handler moved the animator on.
                Sample(current);
                return;
            }
        }
        if (!s.loop && !endAnnounced && time >= s.length)
        {
            endAnnounced = true;
            StateEnded?.Invoke(s.name);
            if (current != s)
            {
                Sample(current);
                return;
            }
        }
        var next = FindTransition(s);
        if (next != null)
        {
            ConsumeTriggers(next);
            Enter(next.to, 0);
        }
        Sample(current);
    }

    private AnimatorTransition? FindTransition(AnimatorState s)
    {
        for (var i = 0; i < anyTransitions.Count; i++)
        {
            var t = anyTransitions[i];
            if ((t.to != s || t.canTransitionToSelf) && Holds(t, s))
            {
                return t;
            }
        }
        for (var i = 0; i < s.transitions.Count; i++)
        {
            var t = s.transitions[i];
            if (Holds(t, s))
            {
                return t;
            }
        }
        return null;
    }

    private bool Holds(AnimatorTransition t, AnimatorState s)
    {
        if (t.exitTime is { } exit && normalizedTime < exit - 1e-5f)
        {
            return false;
        }
        if (t.conditions.Count == 0)
        {
            // With neither conditions nor an exit time a transition would fire at once, every frame.
            return t.exitTime != null;
        }
        foreach (var (p, mode, threshold, trigger) in t.conditions)
        {
            if (trigger)
            {
                if (!triggers.Contains(p))
                {
                    return false;
                }
                continue;
            }
            var ok = mode switch
            {
                ConditionMode.If => GetBool(p),
                ConditionMode.IfNot => !GetBool(p),
                ConditionMode.Greater => Value(p) > threshold,
                ConditionMode.Less => Value(p) < threshold,
                ConditionMode.Equals => Value(p) == threshold,
                ConditionMode.NotEqual => Value(p) != threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private float Value(string p) => floats.TryGetValue(p, out var f) ? f : ints.TryGetValue(p, out var i) ? i : bools.TryGetValue(p, out var b) && b ? 1f : 0f;

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            if (c.trigger)
            {
                triggers.Remove(c.parameter);
            }
        }
    }

    private void FireEvents(AnimationClip clip, float before)
    {
        if (clip.events.Length == 0 || clip.length <= 0)
        {
            return;
        }
        var state = current;
        if (!clip.loop)
        {
            Fire(clip, lastEventTime, Math.Min(time, clip.length), state);
            lastEventTime = Math.Min(time, clip.length);
            return;
        }
        // A loop fires each event once per turn, however long the frame.
        var from = lastEventTime;
        var to = time;
        var guard = 0;
        while (guard++ < 64 && current == state)
        {
            var turnStart = MathF.Floor(Math.Max(0, from) / clip.length) * clip.length;
            var turnEnd = turnStart + clip.length;
            if (to < turnEnd)
            {
                Fire(clip, from - turnStart, to - turnStart, state);
                break;
            }
            Fire(clip, from - turnStart, clip.length, state);
            from = turnEnd;
            // Events at 0 belong to the start of the next turn.
            if (from >= to)
            {
                break;
            }
            Fire(clip, -1f, 0f, state);
        }
        lastEventTime = time;
    }

    private void Fire(AnimationClip clip, float after, float upTo, AnimatorState? state)
    {
        var evs = clip.events;
        for (var i = 0; i < evs.Length && current == state; i++)
        {
            var e = evs[i];
            if (e.time > after && e.time <= upTo)
            {
                e.action?.Invoke();
                AnimationEvent?.Invoke(e.name);
            }
        }
    }

    // ----- writing the clip into the objects -----

    private Binding[] Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var b))
        {
            return b;
        }
        b = new Binding[clip.paths.Length];
        for (var i = 0; i < b.Length; i++)
        {
            var path = clip.paths[i];
            var t = path.Length == 0 ? transform : transform.Find(path);
            if (t == null)
            {
                Log.Warning($"The clip \"{clip.name}\" of the animator on '{name}' animates \"{path}\", which is not there");
            }
            var o = t?.sceneObject;
            b[i] = new Binding
            {
                transform = t,
                ui = o?.GetComponent<UiRect>(),
                sprite = o?.GetComponent<SpriteRenderer>(),
                graphic = o?.GetComponent<Graphic>(),
                image = o?.GetComponent<Image>(),
                group = o?.GetComponent<CanvasGroup>(),
            };
        }
        bindings[clip] = b;
        return b;
    }

    private void CaptureBase(AnimationClip clip)
    {
        if (!clip.relative)
        {
            return;
        }
        var b = Bind(clip);
        if (baseValues.Length < clip.curves.Length)
        {
            baseValues = new float[clip.curves.Length * 2];
        }
        for (var i = 0; i < clip.curves.Length; i++)
        {
            var c = clip.curves[i];
            baseValues[i] = Read(b[c.path], c.property);
        }
    }

    private void Sample(AnimatorState? s)
    {
        var clip = s?.clip;
        if (clip == null)
        {
            return;
        }
        if (!s!.loop && time >= clip.length)
        {
            // A finished state has written its last frame once; after that the scene may change those values itself.
            if (endWritten)
            {
                return;
            }
            endWritten = true;
        }
        var b = Bind(clip);
        var t = ClipTime(s, clip);
        for (var i = 0; i < clip.curves.Length; i++)
        {
            var c = clip.curves[i];
            var target = b[c.path];
            if (target.transform == null)
            {
                continue;
            }
            var v = c.Evaluate(t);
            if (clip.relative)
            {
                v = c.property is ClipProperty.PositionX or ClipProperty.PositionY or ClipProperty.Rotation ? baseValues[i] + v : baseValues[i] * v;
            }
            Write(target, c.property, v);
        }
        for (var i = 0; i < clip.sprites.Length; i++)
        {
            var k = clip.sprites[i];
            var target = b[k.path];
            if (!k.TryEvaluate(t, out var sprite))
            {
                continue;
            }
            if (target.sprite != null)
            {
                target.sprite.sprite = sprite;
            }
            else if (target.image != null)
            {
                target.image.sprite = sprite;
            }
        }
    }

    private float ClipTime(AnimatorState s, AnimationClip clip)
    {
        if (clip.length <= 0)
        {
            return 0;
        }
        if (s.loop)
        {
            return time % clip.length;
        }
        return Math.Min(time, clip.length);
    }

    private static float Read(Binding b, ClipProperty p)
    {
        var t = b.transform;
        if (t == null)
        {
            return 0;
        }
        return p switch
        {
            ClipProperty.PositionX => b.ui != null ? b.ui.anchoredPosition.X : t.localPosition.X,
            ClipProperty.PositionY => b.ui != null ? b.ui.anchoredPosition.Y : t.localPosition.Y,
            ClipProperty.Rotation => t.localRotation,
            ClipProperty.ScaleX => t.localScale.X,
            ClipProperty.ScaleY => t.localScale.Y,
            ClipProperty.ColorR => ColorOf(b).r,
            ClipProperty.ColorG => ColorOf(b).g,
            ClipProperty.ColorB => ColorOf(b).b,
            ClipProperty.Alpha => b.group != null ? b.group.alpha : ColorOf(b).a,
            _ => 0,
        };
    }

    private static Color ColorOf(Binding b) => b.sprite?.color ?? b.graphic?.color ?? Color.White;

    private static void Write(Binding b, ClipProperty p, float v)
    {
        var t = b.transform!;
        switch (p)
        {
            case ClipProperty.PositionX:
                if (b.ui != null)
                {
                    b.ui.anchoredPosition = new Vector2(v, b.ui.anchoredPosition.Y);
                }
                else
                {
                    t.localPosition = new Vector2(v, t.localPosition.Y);
                }
                break;
            case ClipProperty.PositionY:
                if (b.ui != null)
                {
                    b.ui.anchoredPosition = new Vector2(b.ui.anchoredPosition.X, v);
                }
                else
                {
                    t.localPosition = new Vector2(t.localPosition.X, v);
                }
                break;
            case ClipProperty.Rotation:
                t.localRotation = v;
                break;
            case ClipProperty.ScaleX:
                t.localScale = new Vector2(v, t.localScale.Y);
                break;
            case ClipProperty.ScaleY:
                t.localScale = new Vector2(t.localScale.X, v);
                break;
            case ClipProperty.Alpha when b.group != null:
                b.group.alpha = v;
                break;
            default:
                SetColor(b, p, v);
                break;
        }
    }

    private static void SetColor(Binding b, ClipProperty p, float v)
    {
        var c = ColorOf(b);
        switch (p)
        {
            case ClipProperty.ColorR:
                c.r = v;
                break;
            case ClipProperty.ColorG:
                c.g = v;
                break;
            case ClipProperty.ColorB:
                c.b = v;
                break;
            default:
                c.a = v;
                break;
        }
        if (b.sprite != null)
        {
            b.sprite.color = c;
        }
        else if (b.graphic != null)
        {
            b.graphic.color = c;
        }
    }

    protected override void OnCloned()
    {
        // States and clips are shared descriptions; parameters, caches and the playing state are the copy's own.
        floats = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        ints = new Dictionary<string, int>(ints, StringComparer.Ordinal);
        bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        triggers = new HashSet<string>(triggers, StringComparer.Ordinal);
        warned = new HashSet<string>(StringComparer.Ordinal);
        bindings = new Dictionary<AnimationClip, Binding[]>();
        baseValues = new float[baseValues.Length];
        current = null;
        entered = false;
        enabledBefore = false;
        setWhileDisabled = false;
    }
}
