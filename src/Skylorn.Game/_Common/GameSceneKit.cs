using System.Numerics;
using Skylorn.Engine;

/// <summary>The pieces every game scene starts from: the main camera, a backdrop that covers the screen, and the hero figure.</summary>
public static class GameSceneKit
{
    public static Camera MainCamera()
    {
        var camObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        return camObject.AddComponent<Camera>(c => c.backgroundColor = Color.Hex("#8ED6FF"));
    }

    /// <summary>A picture behind everything, scaled to cover the whole screen.</summary>
    public static SceneObject Backdrop(string path, int order)
    {
        var bg = new SceneObject("Background");
        bg.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(path);
            r.sortingOrder = order;
        });
        bg.AddComponent<Background>();
        return bg;
    }

    /// <summary>A figure from its rig folder, at a world point and scale, drawn at <paramref name="order"/>; null (logged) without its rig.</summary>
    public static SkeletonAnimation? Figure(string folder, string name, Transform? parent, Vector2 at, float scale, string animation, int order)
    {
        var figure = SkeletonAssets.Spawn(folder, name, parent, at, animation);
        if (figure == null)
        {
            return null;
        }
        figure.transform.localScale = new Vector2(scale, scale);
        SetOrder(figure.sceneObject, order);
        return figure;
    }

    public static void SetOrder(SceneObject figure, int order)
    {
        var r = figure.GetComponent<SkeletonRenderer>();
        if (r != null)
        {
            r.sortingOrder = order;
        }
    }

    /// <summary>A sprite of <paramref name="size"/> world units (local to the parent) at a local point, drawn at <paramref name="order"/>.</summary>
    public static SceneObject Sprite(string name, Transform? parent, Vector2 at, string path, Vector2 size, int order)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = at;
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(path);
            r.size = size;
            r.sortingOrder = order;
        });
        return o;
    }
}
