/*
 * Keeps a two-way tree of parents and children and turns local position, rotation and scale into a
 * world matrix on demand. The local setters and SetParent go through MarkDirty, which flags the
 * whole subtree, and localToWorld rebuilds a flagged matrix on the next read, pulling in its
 * ancestors' matrices first. World-space setters convert back through the parent and store only
 * local values. Sibling order lives in the parent's child list, or in the scene's root list for an
 * object without a parent.
 */
using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// Where a scene object sits: position, rotation (degrees, counter-clockwise) and scale relative to its
/// parent, and its place among its siblings (which is also the drawing order of interface elements).
/// World coordinates have y pointing up.
/// </summary>
public sealed class Transform
{
    private Vector2 pos;
    private float rot;
    private Vector2 scl = Vector2.One;
    private Matrix3x2 world = Matrix3x2.Identity;
    /// <summary>
    /// True while the cached matrix is out of date; starts true so that the first read builds it.
    /// </summary>
    private bool dirty = true;
    internal readonly List<Transform> children = new();

    internal Transform(SceneObject owner)
    {
        sceneObject = owner;
    }

    public SceneObject sceneObject { get; }

    public Transform? parent { get; private set; }

    /// <summary>Bumped whenever this transform or an ancestor moves; lets caches know when to refresh.</summary>
    public int version { get; private set; }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector2 localPosition
    {
        get => pos;
        set
        {
            pos = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about the axis out of the screen, in degrees; positive turns counter-clockwise.</summary>
    public float localRotation
    {
        get => rot;
        set
        {
            rot = value;
            MarkDirty();
        }
    }

    public Vector2 localScale
    {
        get => scl;
        set
        {
            scl = value;
            MarkDirty();
        }
    }

    public Matrix3x2 localToWorld
    {
        get
        {
            if (dirty)
            {
                // Vectors multiply from the left, so scale applies first, then rotation, then
                // translation, then the parent. With scale 2, rotation 90 and position (5, 0), the
                // local point (1, 0) becomes (2, 0), (0, 2) and finally (5, 2).
                var local = Matrix3x2.CreateScale(scl) * Matrix3x2.CreateRotation(rot * Mathx.Deg2Rad) * Matrix3x2.CreateTranslation(pos);
                world = parent == null ? local : local * parent.localToWorld;
                dirty = false;
            }
            return world;
        }
    }

    public Vector2 position
    {
        get => localToWorld.Translation;
        set
        {
            if (parent == null)
            {
                localPosition = value;
            }
            else
            {
                // Undoes the parent's matrix: under an unrotated parent at (10, 0) with scale 2,
                // world (14, 0) is stored as local (2, 0).
                Matrix3x2.Invert(parent.localToWorld, out var inv);
                localPosition = Vector2.Transform(value, inv);
            }
        }
    }

    public float rotation
    {
        // Sums the angles up the chain without wrapping, so the result can exceed 360.
        get => parent == null ? localRotation : localRotation + parent.rotation;
        set => localRotation = parent == null ? value : value - parent.rotation;
    }

    /// <summary>The scale in the world, ignoring any skew a rotated parent with unequal scale may add.</summary>
    public Vector2 lossyScale => parent == null ? localScale : localScale * parent.lossyScale;

    /// <summary>
    /// Unit vector whatever the scale: (1, 0) at rotation 0, (0, 1) at 90.
    /// </summary>
    public Vector2 right
    {
        get
        {
            var (s, c) = MathF.SinCos(rotation * Mathx.Deg2Rad);
            return new Vector2(c, s);
        }
    }

    public Vector2 up
    {
        get
        {
            var (s, c) = MathF.SinCos(rotation * Mathx.Deg2Rad);
            return new Vector2(-s, c);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorld);

    public Vector2 InverseTransformPoint(Vector2 worldPoint)
    {
        Matrix3x2.Invert(localToWorld, out var inv);
        return Vector2.Transform(worldPoint, inv);
    }

    /// <summary>
    /// Moves along the parent's axes; the object's own rotation does not turn the delta.
    /// </summary>
    public void Translate(Vector2 delta) => localPosition += delta;

    public void Rotate(float degrees) => localRotation += degrees;

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent)
        {
            return;
        }
        // Walks up from the new parent, itself included. A cycle would make the recursion in
        // MarkDirty and localToWorld endless.
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{sceneObject.name}' cannot become a child of its own descendant");
            }
        }
        // These getters read through the parent, so they must run before the link changes.
        var keepPos = position;
        var keepRot = rotation;
        var keepScale = lossyScale;
        var wasActive = sceneObject.activeInHierarchy;
        if (parent != null)
        {
            parent.children.Remove(this);
        }
        else
        {
            sceneObject.scene?.roots.Remove(sceneObject);
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.sceneObject.scene != sceneObject.scene)
            {
                sceneObject.MoveToScene(newParent.sceneObject.scene);
            }
        }
        else
        {
            sceneObject.scene?.roots.Add(sceneObject);
        }
        // The cached matrices still contain the old parent's, even when the local values stay the
        // same.
        MarkDirty();
        if (worldPositionStays)
        {
            position = keepPos;
            rotation = keepRot;
            var ps = parent?.lossyScale ?? Vector2.One;
            // World scale 3 under a parent of scale 2 gives local 1.5; a zero parent axis gives 0
            // instead of a division by zero.
            localScale = new Vector2(ps.X == 0 ? 0 : keepScale.X / ps.X, ps.Y == 0 ? 0 : keepScale.Y / ps.Y);
        }
        sceneObject.OnHierarchyActiveChanged(wasActive);
    }

    public int GetSiblingIndex()
    {
        if (parent != null)
        {
            return parent.children.IndexOf(this);
        }
        return sceneObject.scene?.roots.IndexOf(sceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent != null)
        {
            var list = parent.children;
            list.Remove(this);
            // The count is taken after the removal, so the index refers to the list without this
            // item: moving A to 1 in A, B, C gives B, A, C, and int.MaxValue lands at the end.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (sceneObject.scene != null)
        {
            var list = sceneObject.scene.roots;
            list.Remove(sceneObject);
            list.Insert(Math.Clamp(index, 0, list.Count), sceneObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of names separated by '/', like "Panel/Play".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Takes the first child with a matching name and never backtracks, so a later sibling
            // of the same name is not searched.
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.sceneObject.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Starts at this transform, so it is also true for itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Recurses even when already dirty, so that version counts each change; the cost grows with
    /// the subtree.
    /// </summary>
    private void MarkDirty()
    {
        dirty = true;
        version++;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    /// <summary>
    /// Unlike SetParent(null), this does not add the object to the scene's roots.
    /// </summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }
}
