using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// One part of a skeleton as the game sees it: its colour (alpha included), multiplied into the
/// part's renderer every frame, and the picture it shows.
/// </summary>
public sealed class Slot
{
    internal Slot(Skeleton skeleton, int index, string name)
    {
        this.skeleton = skeleton;
        this.index = index;
        this.name = name;
    }

    internal readonly Skeleton skeleton;
    internal readonly int index;

    /// <summary>The picture shown, by name; null shows the part's own picture.</summary>
    internal string? attachment;

    public string name { get; }

    public Color color = Color.White;

    /// <summary>Shorthand for the alpha of <see cref="color"/>.</summary>
    public float A
    {
        get => color.a;
        set => color.a = value;
    }

    public void SetColor(Color c) => color = c;

    public SpriteRenderer? renderer => skeleton.RendererOf(index);

    public SceneObject? part => skeleton.TransformOf(index)?.sceneObject;

    public string? attachmentName => attachment ?? name;

    /// <summary>Shows another of this part's pictures (an alternate of the rig) by name; its own name or null restores it. False when there is none so named.</summary>
    public bool SetAttachment(string? attachmentName)
    {
        if (attachmentName == null || attachmentName == name)
        {
            attachment = null;
            return true;
        }
        if (skeleton.HasAlternate(index, attachmentName))
        {
            attachment = attachmentName;
            return true;
        }
        Log.Warning($"The skeleton '{skeleton.name}' has no picture \"{attachmentName}\" for the part \"{name}\"");
        return false;
    }

    public override string ToString() => $"Slot({name})";
}

/// <summary>
/// A figure made of parts: child scene objects with sprite renderers, posed every frame from their
/// rest pose plus what the skeletal animation adds. Parts are drawn in rig order (back to front),
/// which need not be their order in the hierarchy: an arm hangs from the body yet is drawn behind it.
/// </summary>
public sealed class Skeleton : Component
{
    internal struct PartInfo
    {
        public string name;
        public int parent;
        public Vector2 restPosition;
        public float restRotation;
        public Vector2 restScale;
        public bool isShadow;
    }

    // Engine references live in plain arrays, so copies of a skeleton point at their own parts.
    private Transform[] partTransforms = Array.Empty<Transform>();
    private SpriteRenderer[] partRenderers = Array.Empty<SpriteRenderer>();
    private Sprite?[] ownSprites = Array.Empty<Sprite?>();
    private PartInfo[] info = Array.Empty<PartInfo>();
    private Dictionary<string, int> index = new(StringComparer.Ordinal);
    private Dictionary<string, Sprite>[] alternates = Array.Empty<Dictionary<string, Sprite>>();
    private string?[] shownPicture = Array.Empty<string?>();
    private List<Slot> slots = new();
    private MotionPose? pose;
    private float unit = 0.01f;
    private Vector2 ground;
    private bool built;

    /// <summary>Multiplies every slot's colour (a blink of the whole figure).</summary>
    public Color color = Color.White;

    /// <summary>The name of the rig the figure was built from ("Kiro", ...); empty for one put together by hand.</summary>
    public string rigName { get; private set; } = "";

    /// <summary>Mirrors the figure left to right.</summary>
    public bool flipX;

    public int partCount => info.Length;

    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>World units per canvas pixel, the scale recipes are written in.</summary>
    public float unitsPerCanvasPixel => unit;

    public Slot? FindSlot(string name) => index.TryGetValue(name, out var i) ? slots[i] : null;

    public void SetColor(Color c) => color = c;

    /// <summary>Puts every slot back to white and its own picture.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var s in slots)
        {
            s.color = Color.White;
            s.attachment = null;
        }
    }

    internal SpriteRenderer? RendererOf(int i) => i >= 0 && i < partRenderers.Length ? partRenderers[i] : null;

    internal Transform? TransformOf(int i) => i >= 0 && i < partTransforms.Length ? partTransforms[i] : null;

    internal bool HasAlternate(int i, string attachment) => i >= 0 && i < alternates.Length && alternates[i].ContainsKey(attachment);

    internal MotionPose Pose
    {
        get
        {
            EnsureBuilt();
            return pose ??= new MotionPose(index, info.Length);
        }
    }

    // ----- building -----

    /// <summary>
    /// Makes the parts of <paramref name="rig"/> under <paramref name="root"/> and the skeleton that
    /// poses them. <paramref name="loadPart"/> turns a part's file into a sprite of the whole canvas
    /// (null, or an exception, when it cannot: that part is logged and left out, and what hung from it
    /// hangs from the next part up). Parts draw through a <see cref="SkeletonRenderer"/> in the world,
    /// or a <see cref="SkeletonGraphic"/> when the root is an interface element.
    /// </summary>
    public static Skeleton Build(SceneObject root, RigData rig, Func<string, Sprite?> loadPart)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(loadPart);
        var existing = root.GetComponent<Skeleton>();
        if (existing != null)
        {
            existing.DestroyParts();
        }

        var canvas = rig.canvas > 0 ? rig.canvas : 256f;
        var origin = rig.Origin;
        var loaded = new List<(RigPart part, Sprite sprite)>();
        foreach (var part in rig.parts)
        {
            var sprite = Load(rig, part, loadPart, canvas);
            if (sprite != null)
            {
                loaded.Add((part, sprite));
            }
        }

        // One scale for the whole figure, from the first picture: every part is drawn on the same canvas.
        var unit = loaded.Count > 0 ? loaded[0].sprite.texture.width / loaded[0].sprite.pixelsPerUnit / canvas : 0.01f;
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < loaded.Count; i++)
        {
            byName[loaded[i].part.name] = i;
        }

        var n = loaded.Count;
        var parents = new int[n];
        for (var i = 0; i < n; i++)
        {
            parents[i] = ResolveParent(rig, loaded[i].part, byName, i);
        }

        // Parents are made before their children, whatever order the rig lists them in.
        var transforms = new Transform[n];
        var renderers = new SpriteRenderer[n];
        var infos = new PartInfo[n];
        var made = new bool[n];
        var inUi = root.GetComponent<UiRect>() != null;
        for (var i = 0; i < n; i++)
        {
            Make(i);
        }

        void Make(int i)
        {
            if (made[i])
            {
                return;
            }
            made[i] = true;
            var parent = parents[i];
            if (parent >= 0)
            {
                Make(parent);
            }
            var (part, sprite) = loaded[i];
            var from = parent >= 0 ? loaded[parent].part.pivot : origin;
            var rest = new Vector2((part.pivot.X - from.X) * unit, (from.Y - part.pivot.Y) * unit);
            var obj = new SceneObject(part.name, parent >= 0 ? transforms[parent] : root.transform) { layer = root.layer };
            obj.transform.localPosition = rest;
            var r = obj.AddComponent<SpriteRenderer>(sr =>
            {
                sr.drawnByOwner = true;
                sr.sprite = sprite;
            });
            transforms[i] = obj.transform;
            renderers[i] = r;
            infos[i] = new PartInfo
            {
                name = part.name,
                parent = parent,
                restPosition = rest,
                restRotation = 0f,
                restScale = Vector2.One,
                isShadow = part.name == "shadow",
            };
        }

        var alts = new Dictionary<string, Sprite>[n];
        for (var i = 0; i < n; i++)
        {
            alts[i] = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        }
        foreach (var alt in rig.alternates)
        {
            var target = alt.replaces ?? alt.parent;
            if (target == null || !byName.TryGetValue(target, out var slotIndex))
            {
                Log.Warning($"The rig '{rig.name}': the alternate \"{alt.name}\" replaces no part that was loaded; skipped");
                continue;
            }
            var sprite = Load(rig, alt, loadPart, canvas);
            if (sprite == null)
            {
                continue;
            }
            // Drawn in the place of the part it replaces, so it turns about that part's pivot.
            var own = loaded[slotIndex].part.pivot;
            alts[slotIndex][alt.name] = Trimmed(sprite, own, canvas, alt.name);
            // Uploaded now rather than on the first sad face, so a swap mid-animation costs nothing.
            _ = sprite.texture.Id;
        }

        var ground = byName.TryGetValue("body", out var body) && parents[body] < 0 ? infos[body].restPosition : Vector2.Zero;
        var skeleton = existing ?? root.AddComponent<Skeleton>(s => s.Setup(transforms, renderers, infos, byName, alts, unit, ground));
        if (existing != null)
        {
            existing.Setup(transforms, renderers, infos, byName, alts, unit, ground);
        }
        skeleton.rigName = rig.name ?? "";
        if (inUi)
        {
            if (root.GetComponent<SkeletonGraphic>() == null)
            {
                root.AddComponent<SkeletonGraphic>();
            }
        }
        else if (root.GetComponent<SkeletonRenderer>() == null)
        {
            root.AddComponent<SkeletonRenderer>();
        }
        return skeleton;
    }

    private static Sprite? Load(RigData rig, RigPart part, Func<string, Sprite?> loadPart, float canvas)
    {
        Sprite? sprite;
        try
        {
            sprite = loadPart(part.file);
        }
        catch (Exception e)
        {
            Log.Warning($"The rig '{rig.name}': the part \"{part.name}\" ({part.file}) cannot be loaded: {e.Message}; skipped");
            return null;
        }
        if (sprite == null)
        {
            Log.Warning($"The rig '{rig.name}': the part \"{part.name}\" ({part.file}) is missing; skipped");
            return null;
        }
        // A fresh sprite: a loader that caches must not see its sprite's pivot moved.
        return Trimmed(sprite, part.pivot, canvas, part.name);
    }

    /// <summary>
    /// The part's picture cut down to what it really draws, turning about <paramref name="pivot"/>
    /// (canvas pixels, y down). Every part is painted on the whole canvas, mostly empty: drawing only
    /// the painted box draws the same picture and saves the renderer most of the fill.
    /// </summary>
    private static Sprite Trimmed(Sprite sprite, Vector2 pivot, float canvas, string name)
    {
        var tex = sprite.texture;
        var full = sprite.rect;
        var k = full.width / canvas;
        var px = full.x + pivot.X * k;
        var py = full.y + pivot.Y * k;
        var rect = full;
        if (full.x == 0 && full.y == 0 && full.width == tex.width && full.height == tex.height && tex.TryGetOpaqueBounds(out var b) && b.width > 0 && b.height > 0)
        {
            // One pixel of margin keeps the soft edge the filter blends with.
            var x0 = Math.Max(0, b.x - 1);
            var y0 = Math.Max(0, b.y - 1);
            var x1 = Math.Min(tex.width, b.xMax + 1);
            var y1 = Math.Min(tex.height, b.yMax + 1);
            rect = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        var normalised = new Vector2((px - rect.x) / rect.width, 1f - (py - rect.y) / rect.height);
        if (!rect.Equals(full) && tex.Crop(rect) is { } box)
        {
            // Only the painted box is kept and uploaded; the whole canvas is let go.
            tex.DropPixels();
            return new Sprite(box, new Rect(0, 0, box.width, box.height), normalised, sprite.pixelsPerUnit, name);
        }
        return new Sprite(tex, rect, normalised, sprite.pixelsPerUnit, name);
    }

    private static int ResolveParent(RigData rig, RigPart part, Dictionary<string, int> byName, int self)
    {
        // A missing parent hands its children to its own parent, so a head whose body failed still sits on the figure.
        var name = part.parent;
        var guard = 0;
        while (name != null && guard++ < 32)
        {
            if (byName.TryGetValue(name, out var i))
            {
                return i == self ? -1 : i;
            }
            var next = rig.parts.Find(p => p.name == name);
            if (next == null)
            {
                Log.Warning($"The rig '{rig.name}': the part \"{part.name}\" hangs from the unknown part \"{name}\"; it hangs from the figure instead");
                return -1;
            }
            name = next.parent;
        }
        return -1;
    }

    private void Setup(Transform[] transforms, SpriteRenderer[] renderers, PartInfo[] infos, Dictionary<string, int> byName, Dictionary<string, Sprite>[] alts, float unitSize, Vector2 groundPoint)
    {
        partTransforms = transforms;
        partRenderers = renderers;
        info = infos;
        index = byName;
        alternates = alts;
        unit = unitSize;
        ground = groundPoint;
        ownSprites = new Sprite?[renderers.Length];
        for (var i = 0; i < renderers.Length; i++)
        {
            ownSprites[i] = renderers[i].sprite;
        }
        shownPicture = new string?[renderers.Length];
        slots = new List<Slot>(infos.Length);
        for (var i = 0; i < infos.Length; i++)
        {
            // A hand-made part keeps the colour it was given as its slot colour.
            slots.Add(new Slot(this, i, infos[i].name) { color = renderers[i].drawnByOwner ? Color.White : renderers[i].color });
        }
        pose = null;
        built = true;
    }

    private void DestroyParts()
    {
        foreach (var t in partTransforms)
        {
            if (t != null && !t.sceneObject.destroyed && t.parent == transform)
            {
                SceneObject.DestroyImmediate(t.sceneObject);
            }
        }
        built = false;
    }

    /// <summary>
    /// A skeleton put together by hand (no rig) takes every descendant with a sprite renderer as a
    /// part, posed from where it stands now; those parts keep drawing themselves.
    /// </summary>
    private void EnsureBuilt()
    {
        if (built)
        {
            return;
        }
        var found = new List<SpriteRenderer>();
        Collect(transform, found);
        var n = found.Count;
        var transforms = new Transform[n];
        var infos = new PartInfo[n];
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        var alts = new Dictionary<string, Sprite>[n];
        for (var i = 0; i < n; i++)
        {
            var t = found[i].transform;
            transforms[i] = t;
            byName.TryAdd(t.sceneObject.name, i);
            alts[i] = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        }
        for (var i = 0; i < n; i++)
        {
            var t = transforms[i];
            var parent = -1;
            for (var p = t.parent; p != null && p != transform; p = p.parent)
            {
                var k = Array.IndexOf(transforms, p);
                if (k >= 0)
                {
                    parent = k;
                    break;
                }
            }
            infos[i] = new PartInfo
            {
                name = t.sceneObject.name,
                parent = parent,
                restPosition = t.localPosition,
                restRotation = t.localRotation,
                restScale = t.localScale,
                isShadow = t.sceneObject.name == "shadow",
            };
        }
        var s = n > 0 ? found[0].sprite : null;
        var unitSize = s != null ? 1f / s.pixelsPerUnit : 0.01f;
        Setup(transforms, found.ToArray(), infos, byName, alts, unitSize, Vector2.Zero);
    }

    private static void Collect(Transform t, List<SpriteRenderer> into)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var r = c.sceneObject.GetComponent<SpriteRenderer>();
            if (r != null)
            {
                into.Add(r);
            }
            Collect(c, into);
        }
    }

    // ----- every frame -----

    protected override void Awake() => EnsureBuilt();

    protected override void LateUpdate() => ApplyPose();

    /// <summary>Writes rest pose + this frame's offsets into the parts' transforms, colours and pictures.</summary>
    internal void ApplyPose()
    {
        var p = Pose;
        ref readonly var root = ref p.RootOffset;
        var rootPos = root.position * unit;
        var (sin, cos) = MathF.SinCos(root.rotation * Mathx.Deg2Rad);
        for (var i = 0; i < info.Length; i++)
        {
            var t = partTransforms[i];
            var r = partRenderers[i];
            if (t == null || r == null || r.isDestroyed)
            {
                continue;
            }
            ref readonly var inf = ref info[i];
            ref readonly var o = ref p.PartAt(i);
            var pos = inf.restPosition + o.position * unit;
            var rot = inf.restRotation + o.rotation;
            var scl = inf.restScale * o.scale;
            var tint = o.tint;
            if (inf.parent < 0)
            {
                if (!inf.isShadow)
                {
                    // The whole figure turns and squashes about its feet.
                    var d = (pos - ground) * root.scale;
                    pos = ground + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos) + rootPos;
                    rot += root.rotation;
                    scl *= root.scale;
                    tint = tint * root.tint;
                }
                else
                {
                    tint.a *= root.tint.a;
                }
                if (flipX)
                {
                    pos.X = -pos.X;
                    rot = -rot;
                    scl.X = -scl.X;
                }
            }
            t.localPosition = pos;
            t.localRotation = rot;
            t.localScale = scl;
            var slot = slots[i];
            r.color = slot.color * color * tint;
            // Pictures are set only when the choice changes, so a sprite the scene puts on a part itself stays.
            var pic = o.swap ?? slot.attachment;
            if (!ReferenceEquals(pic, shownPicture[i]) && pic != shownPicture[i])
            {
                shownPicture[i] = pic;
                r.sprite = pic != null && alternates[i].TryGetValue(pic, out var alt) ? alt : ownSprites[i];
            }
        }
    }

    /// <summary>Draws the parts in rig order, each tinted by <paramref name="tint"/> for this draw only.</summary>
    internal void DrawParts(DrawBatch batch, in Matrix3x2 toPixels, Color tint)
    {
        var plain = tint == Color.White;
        for (var i = 0; i < partRenderers.Length; i++)
        {
            var r = partRenderers[i];
            if (r == null || !r.drawnByOwner || !r.isActiveAndEnabled)
            {
                continue;
            }
            if (plain)
            {
                r.Draw(batch, toPixels);
                continue;
            }
            var keep = r.color;
            r.color = keep * tint;
            r.Draw(batch, toPixels);
            r.color = keep;
        }
    }

    /// <summary>Draws the parts placed relative to the skeleton itself, through <paramref name="skeletonToPixels"/>.</summary>
    internal void DrawPartsLocal(DrawBatch batch, in Matrix3x2 skeletonToPixels, Color tint)
    {
        if (!Matrix3x2.Invert(transform.localToWorld, out var worldToSkeleton))
        {
            return;
        }
        DrawParts(batch, worldToSkeleton * skeletonToPixels, tint);
    }

    protected override void OnCloned()
    {
        // The copy's arrays are pointed at its own parts after this; it needs its own slots and pose.
        var copied = new List<Slot>(slots.Count);
        for (var i = 0; i < slots.Count; i++)
        {
            copied.Add(new Slot(this, i, slots[i].name) { color = slots[i].color, attachment = slots[i].attachment });
        }
        slots = copied;
        pose = null;
    }
}

/// <summary>Draws a skeleton's parts in the world, as one renderer with one drawing order.</summary>
public sealed class SkeletonRenderer : Renderer
{
    private Skeleton? skeleton;

    public Skeleton? Skeleton => skeleton ??= GetComponent<Skeleton>();

    internal override void Draw(DrawBatch batch, in Matrix3x2 toPixels) => Skeleton?.DrawParts(batch, toPixels, Color.White);

    protected override void OnCloned() => skeleton = null;
}

/// <summary>
/// Draws a skeleton inside an interface canvas. One world unit of the figure is one reference unit
/// (100 reference pixels) times <see cref="scale"/>, drawn about the element's pivot.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private Skeleton? skeleton;

    public float scale = 1f;

    public SkeletonGraphic()
    {
        // Decoration by default: a figure over a button must not swallow the button's presses.
        raycastTarget = false;
    }

    public Skeleton? Skeleton => skeleton ??= GetComponent<Skeleton>();

    internal override void DrawGraphic(DrawBatch batch, in Matrix3x2 toPixels, Rect rect, float alpha)
    {
        var s = Skeleton;
        if (s == null)
        {
            return;
        }
        // Figure space is y up in world units; the element's space is y down in reference pixels.
        var k = Screen.ReferencePixelsPerUnit * scale;
        var m = Matrix3x2.CreateScale(k, -k) * toPixels;
        s.DrawPartsLocal(batch, m, new Color(color.r, color.g, color.b, color.a * alpha));
    }

    protected override void OnCloned() => skeleton = null;
}
