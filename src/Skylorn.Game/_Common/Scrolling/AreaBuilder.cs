using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// What a prop of an area file may look like: its type, its picture with the picture's drawn size
/// and offset, and its touching shape (a box, or a circle of the box's width) with its offset.
/// A look without a picture is an invisible trigger; a look of type "Decor" only shows.
/// </summary>
public readonly record struct PropLook(string type, string sprite, Vector2 size, Vector2 box, bool round = false, Vector2 spriteOffset = default, Vector2 boxOffset = default);

/// <summary>
/// Makes the area templates of a sky game from its area files: each area a kinematic body with its
/// props as children (picture, animator, trigger and the game's prop component), and "Decor"
/// pictures that only show. Areas whose width differs from the first are logged by name and left
/// out, since areas are laid one area width apart.
/// </summary>
public static class AreaBuilder
{
    public const string Decor = "Decor";

    /// <param name="defaultLook">The look of a prop that names none, by type (null: it must name one).</param>
    /// <param name="addProp">Adds the game's prop component for a type to the object made for it.</param>
    /// <param name="motions">Sets up the animator of a prop's picture, by look name.</param>
    public static SceneObject[] Build(string owner, string folder, IReadOnlyDictionary<string, PropLook> looks, Func<string, string?> defaultLook,
        Action<SceneObject, string> addProp, Action<Animator, string> motions, Func<AreaFile, SceneObject, ScrollArea> addArea, int propOrder, int decorOrder)
    {
        var types = new HashSet<string>(StringComparer.Ordinal) { Decor };
        foreach (var l in looks.Values)
        {
            types.Add(l.type);
        }
        var files = AreaFiles.Load(folder, owner, types, (type, look) =>
        {
            var name = look.Length > 0 ? look : defaultLook(type);
            return name != null && looks.TryGetValue(name, out var l) && l.type == type;
        });
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var result = new List<SceneObject>();
        var width = 0f;
        foreach (var f in files)
        {
            if (width == 0)
            {
                width = f.width;
            }
            else if (MathF.Abs(f.width - width) > 0.001f)
            {
                Log.Warning($"{owner}: the area file '{folder}/{f.name}' is left out: its width {f.width} is not the {width} of the others");
                continue;
            }
            var root = new SceneObject("Area_" + f.name, templates.transform);
            root.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
            var order = 0;
            foreach (var item in f.items)
            {
                var lookName = item.look.Length > 0 ? item.look : defaultLook(item.type)!;
                AddProp(root.transform, item, lookName, looks[lookName], addProp, motions, (item.type == Decor ? decorOrder : propOrder) + order++ % 8);
            }
            result.Add(addArea(f, root).sceneObject);
        }
        return result.ToArray();
    }

    private static void AddProp(Transform area, AreaItem item, string lookName, PropLook look, Action<SceneObject, string> addProp, Action<Animator, string> motions, int order)
    {
        var o = new SceneObject(item.type + "_" + lookName, area);
        o.transform.localPosition = new Vector2(item.x, item.y);
        if (look.sprite.Length > 0)
        {
            var picture = new SceneObject("Look", o.transform);
            picture.transform.localPosition = look.spriteOffset;
            picture.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = Resources.LoadSprite(look.sprite);
                r.size = look.size;
                r.sortingOrder = order;
            });
            if (item.type != Decor)
            {
                picture.AddComponent<Animator>(a => motions(a, lookName));
            }
        }
        if (item.type == Decor)
        {
            return;
        }
        if (look.round)
        {
            o.AddComponent<CircleCollider>(c =>
            {
                c.isTrigger = true;
                c.radius = look.box.X / 2;
                c.offset = look.boxOffset;
            });
        }
        else
        {
            o.AddComponent<BoxCollider>(c =>
            {
                c.isTrigger = true;
                c.size = look.box;
                c.offset = look.boxOffset;
            });
        }
        addProp(o, item.type);
    }
}
