/*
 * Builds and runs the tree of scene objects: activity, components, lookups, destruction and
 * copying. Activity is cached per object and pushed from parent to child by
 * OnHierarchyActiveChanged, which wakes, enables or disables components when the cached value
 * flips. Destruction is normally scheduled with the world and carried out by DestroyNow, which
 * takes a subtree apart from the leaves up. Copying builds an inactive tree along with a map from
 * originals to copies, lets Cloning redirect the fields through that map, and then activates the
 * tree. That order matters, because a hook that ran earlier could still reach the template's
 * objects.
 */
using System.Reflection;

namespace Skylorn.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a transform and the components that give it behaviour and looks.
/// New objects go into the scene being built, or else into the active scene.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// List order is the order of waking and lookup; teardown runs through it backwards. A
    /// component that is being torn down can still be listed, so lookups test its destroyed flag.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool selfActive = true;
    /// <summary>
    /// Cached result of ComputeActive. Children read their parent's cached value, so a parent has
    /// to be updated before its children.
    /// </summary>
    private bool hierarchyActive;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        if (parent != null)
        {
            // The scene comes from the parent, and a child is not entered in the scene's roots;
            // that list holds parentless objects.
            scene = parent.sceneObject.scene;
            transform.SetParent(parent);
        }
        else
        {
            // With no scene to go to, the object belongs to none and stays inactive, because
            // ComputeActive treats a missing scene as not live.
            scene = Scenes.SceneForNewObjects;
            scene?.roots.Add(this);
        }
        hierarchyActive = ComputeActive();
    }

    public string name { get; set; }

    /// <summary>Names the party of physics contacts and lookups ("Player", "Enemy", ...).</summary>
    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public Transform transform { get; }

    public Scene? scene { get; internal set; }

    public bool destroyed { get; private set; }

    public bool activeSelf => selfActive;

    /// <summary>Active itself, all its parents active, and in a scene that has been activated.</summary>
    public bool activeInHierarchy => hierarchyActive;

    /// <summary>
    /// False without a scene. It tells a scene that is still being built from one where inactive
    /// really means switched off.
    /// </summary>
    internal bool live => scene != null && scene.live;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        // A destroyed object keeps its last flag and can't be switched on again.
        if (selfActive == value || destroyed)
        {
            return;
        }
        var was = activeInHierarchy;
        selfActive = value;
        // Under an inactive parent the old and new states are both false, so no hook runs; the
        // flag is kept and takes effect when the parent is activated.
        OnHierarchyActiveChanged(was);
    }

    /// <summary>
    /// The scene's live flag counts just for a root. With a parent, the parent's cached state
    /// stands in for the whole chain above.
    /// </summary>
    private bool ComputeActive() => selfActive && !destroyed && (transform.parent?.sceneObject.activeInHierarchy ?? (scene?.live ?? false));

    /// <summary>Re-evaluates this object and its descendants after something above them changed.</summary>
    internal void OnHierarchyActiveChanged(bool was)
    {
        var now = ComputeActive();
        // Stored before any hook or child runs: HierarchyActivated checks it again after Awake,
        // and the children's ComputeActive reads it.
        hierarchyActive = now;
        if (now && !was)
        {
            // Count is read again on each pass, so a component added by a hook is reached too.
            // AddComponent has already woken it by then, and the second HierarchyActivated finds
            // nothing left to do.
            for (var i = 0; i < components.Count; i++)
            {
                components[i].HierarchyActivated();
            }
        }
        else if (!now && was)
        {
            for (var i = 0; i < components.Count; i++)
            {
                components[i].HierarchyDeactivated();
            }
        }
        for (var i = 0; i < transform.children.Count; i++)
        {
            var child = transform.children[i].sceneObject;
            // Each child brings its own cached state as the old one, so a child switched off by
            // its own flag goes from false to false and its components hear nothing.
            child.OnHierarchyActiveChanged(child.activeInHierarchy);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component and sets it up before it wakes, so its wake already sees the values.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        // Attached before init so that init can use sceneObject and transform. On an inactive
        // object the wake waits for OnHierarchyActiveChanged.
        Attach(c);
        init?.Invoke(c);
        if (activeInHierarchy)
        {
            c.HierarchyActivated();
        }
        return c;
    }

    /// <summary>
    /// Links component and object without waking anything, which lets CloneShape fill a copy
    /// quietly.
    /// </summary>
    internal void Attach(Component c)
    {
        if (destroyed)
        {
            throw new InvalidOperationException($"cannot add a component to the destroyed object '{name}'");
        }
        c.sceneObject = this;
        components.Add(c);
    }

    /// <summary>
    /// Returns the earliest added match. T may be an interface, since the test is a plain type
    /// check.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its non-nullable type, so test the result
        // first.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it; CollectInChildren depends on this to
    /// gather a whole subtree.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
            {
                into.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // In a scene that is not live no object counts as active, so the last test lets lookups
        // work while a scene is being built.
        if (includeInactive || activeInHierarchy || !live)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }
        for (var i = 0; i < transform.children.Count; i++)
        {
            var child = transform.children[i].sceneObject;
            if (!includeInactive && !child.activeSelf)
            {
                continue;
            }
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tests the object's own flag, not its parents'. A switched-off object cuts off its whole
        // subtree.
        if (!includeInactive && !activeSelf)
        {
            return;
        }
        GetComponents(list);
        for (var i = 0; i < transform.children.Count; i++)
        {
            transform.children[i].sceneObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and ignores activity on the way up.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public bool CompareTag(string value) => tag == value;

    // ----- lifetime -----

    /// <summary>Destroys the object (and its children) at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        // The destroyed flag is set in DestroyNow, not here, so a scheduled object still passes
        // this test.
        if (obj == null || obj.destroyed)
        {
            return;
        }
        Runtime.World.ScheduleDestroy(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed)
        {
            return;
        }
        Runtime.World.ScheduleDestroy(component);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame. Used by scene unloads and tests.</summary>
    public static void DestroyImmediate(SceneObject obj) => obj.DestroyNow();

    internal void DestroyNow()
    {
        if (destroyed)
        {
            return;
        }
        // Children first, so a parent's teardown can still rely on nothing above it being gone.
        for (var i = transform.children.Count - 1; i >= 0; i--)
        {
            // Counting down keeps the remaining indexes valid when a child leaves the list during
            // its own destruction.
            transform.children[i].sceneObject.DestroyNow();
        }
        var wasActive = activeInHierarchy;
        // Both flags change before any hook runs, so OnDisable and OnDestroy see the object as
        // gone, a nested DestroyNow returns at once and Attach throws.
        destroyed = true;
        hierarchyActive = false;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            // Last added goes first. With components A then B, B's OnDestroy can still find A
            // through GetComponent, but A's no longer finds B.
            components[i].Teardown(wasActive);
        }
        components.Clear();
        if (transform.parent != null)
        {
            transform.DetachForDestroy();
        }
        else
        {
            scene?.roots.Remove(this);
        }
        // Cleared last, so teardown hooks can still read the scene and the roots list above can be
        // reached.
        scene = null;
    }

    /// <summary>Makes a root object survive every later scene load.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // Climbs to the top because a tree shares one scene: passing a child carries its whole
        // tree over.
        var root = obj;
        while (root.transform.parent != null)
        {
            root = root.transform.parent.sceneObject;
        }
        if (root.scene == Scenes.Persistent)
        {
            return;
        }
        root.MoveToScene(Scenes.Persistent);
    }

    internal void MoveToScene(Scene? target)
    {
        if (scene == target)
        {
            return;
        }
        // Moving an active-flagged root from a scene that is not live to a live one turns false
        // into true and wakes its tree; a null target switches it off.
        var was = activeInHierarchy;
        if (transform.parent == null)
        {
            scene?.roots.Remove(this);
            target?.roots.Add(this);
        }
        // Must come before the re-evaluation, which reads the new scene's live flag.
        SetSceneRecursive(target);
        if (transform.parent == null)
        {
            OnHierarchyActiveChanged(was);
        }
    }

    private void SetSceneRecursive(Scene? target)
    {
        scene = target;
        for (var i = 0; i < transform.children.Count; i++)
        {
            transform.children[i].sceneObject.SetSceneRecursive(target);
        }
    }

    /// <summary>The first active object with that name in any loaded scene, or none.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var s in Scenes.LoadedScenes())
        {
            foreach (var root in s.roots)
            {
                var found = FindIn(root, name);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        // Nothing below an inactive object can be active, so the whole branch is skipped.
        if (!o.activeInHierarchy)
        {
            return null;
        }
        if (o.name == name)
        {
            return o;
        }
        for (var i = 0; i < o.transform.children.Count; i++)
        {
            var f = FindIn(o.transform.children[i].sceneObject, name);
            if (f != null)
            {
                return f;
            }
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var s in Scenes.LoadedScenes())
        {
            foreach (var root in s.roots)
            {
                var found = FindTagIn(root, tag);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (!o.activeInHierarchy)
        {
            return null;
        }
        if (o.tag == tag)
        {
            return o;
        }
        for (var i = 0; i < o.transform.children.Count; i++)
        {
            var f = FindTagIn(o.transform.children[i].sceneObject, tag);
            if (f != null)
            {
                return f;
            }
        }
        return null;
    }

    public static T? FindFirst<T>() where T : class
    {
        foreach (var s in Scenes.LoadedScenes())
        {
            foreach (var root in s.roots)
            {
                // Follows the rules of GetComponentInChildren, so it can also find components in a
                // loaded scene that is not live, where Find matches nothing.
                var c = root.GetComponentInChildren<T>();
                if (c != null)
                {
                    return c;
                }
            }
        }
        return null;
    }

    // ----- templates and copies -----

    /// <summary>
    /// Copies an object with its children and components. References between the copied components
    /// (and to the copied objects) are pointed at the copies; references elsewhere stay as they are.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        // Maps each original object, transform and component to its copy, by identity, so an
        // overridden Equals can't mix two up.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The whole tree is built before any remapping, since a component may refer to one that is
        // copied later.
        var copy = CloneShape(template, parent, map);
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
            {
                Cloning.Remap(c, map);
            }
        }
        copy.ActivateCopy();
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector2 position, Transform? parent = null)
    {
        var copy = Instantiate(template, parent);
        // Set after activation, so in a live scene Awake and OnEnable run before the copy has this
        // position.
        copy.transform.position = position;
        return copy;
    }

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(template.sceneObject, parent);
        // Copies are attached in the originals' order, so index 2 in the template is index 2 in
        // the copy. This needs no destroyed component ahead of it, as CloneShape leaves those out.
        var index = template.sceneObject.components.IndexOf(template);
        return (T)copy.components[index];
    }

    private static SceneObject CloneShape(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        // Built inactive so nothing wakes before every reference has been pointed at the copies.
        var dst = new SceneObject(src.name, parent) { tag = src.tag, layer = src.layer };
        // The constructor starts with the flag on, and under an active parent the cached state is
        // already true. Left so, ActivateCopy would see no change and the components would not
        // wake.
        dst.selfActive = false;
        dst.hierarchyActive = false;
        dst.copyWantsActive = src.activeSelf;
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            if (c.destroyed)
            {
                continue;
            }
            // A shallow copy: its reference fields still point at the template's objects until
            // Remap runs.
            var cc = c.CloneShallow();
            dst.Attach(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children)
        {
            CloneShape(child.sceneObject, dst.transform, map);
        }
        return dst;
    }

    /// <summary>
    /// Carries the template's own flag from CloneShape to SetCopyFlags; it means nothing for
    /// objects made otherwise.
    /// </summary>
    private bool copyWantsActive;

    private void ActivateCopy()
    {
        // Children first take their own flag, then the root switches on, which wakes the whole copy.
        SetCopyFlags(this);
        // False here, since CloneShape cleared it and SetCopyFlags touches just the own flags. A
        // template that was switched off gives a copy that stays asleep.
        var was = activeInHierarchy;
        OnHierarchyActiveChanged(was);
    }

    private static void SetCopyFlags(SceneObject o)
    {
        o.selfActive = o.copyWantsActive;
        for (var i = 0; i < o.transform.children.Count; i++)
        {
            SetCopyFlags(o.transform.children[i].sceneObject);
        }
    }

    public override string ToString() => $"SceneObject({name})";
}

/// <summary>Points the reference fields of copied components at the copies (see <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>).</summary>
internal static class Cloning
{
    /// <summary>
    /// Field lists per concrete type, so reflection runs once for each. There is no lock, so
    /// copying belongs on one thread.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    internal static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null)
            {
                continue;
            }
            if (value is SceneObject or Transform or Component)
            {
                // A reference missing from the map points outside the copied tree and is left
                // alone.
                if (map.TryGetValue(value, out var mapped))
                {
                    f.SetValue(c, mapped);
                }
            }
            else if (value is System.Collections.IList list && (value.GetType().IsArray || value.GetType().IsGenericType))
            {
                // Replaced even when no element is mapped, so template and copy don't share a
                // list. Dictionaries and sets are not IList and stay shared unless OnCloned has
                // replaced them.
                f.SetValue(c, CopyList(list, map));
            }
        }
    }

    private static object CopyList(System.Collections.IList list, Dictionary<object, object> map)
    {
        System.Collections.IList copy;
        if (list is Array arr)
        {
            // An array has a fixed length and can't be filled with Add; Clone keeps its length and
            // element type.
            copy = (Array)arr.Clone();
        }
        else
        {
            // Needs a list type with a parameterless constructor.
            copy = (System.Collections.IList)Activator.CreateInstance(list.GetType())!;
            foreach (var item in list)
            {
                copy.Add(item);
            }
        }
        for (var i = 0; i < copy.Count; i++)
        {
            var item = copy[i];
            // A list of own child, outside object and null becomes the child's copy, the same
            // outside object and null. Lists nested inside are not copied.
            if (item != null && map.TryGetValue(item, out var mapped))
            {
                copy[i] = mapped;
            }
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        if (Fields.TryGetValue(t, out var fs))
        {
            return fs;
        }
        var list = new List<FieldInfo>();
        // Goes up level by level because reflection on a derived type does not return a base
        // class's private fields. It stops before Component, whose own fields CloneShallow and
        // Attach have already set.
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Structs are skipped, so references held inside them are not redirected;
                // delegates keep their original targets.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    list.Add(f);
                }
            }
        }
        fs = list.ToArray();
        Fields[t] = fs;
        return fs;
    }
}
