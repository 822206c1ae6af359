namespace Skylorn.Engine;

/// <summary>Builds figures from the shipped art: a folder with a rig.json and one SVG per part.</summary>
public static class SkeletonAssets
{
    /// <summary>
    /// Builds the figure of <paramref name="folder"/> (for example "art/heroes/Kiro") under
    /// <paramref name="root"/>; null (logged) when the rig cannot be read.
    /// </summary>
    public static Skeleton? Build(SceneObject root, string folder)
    {
        var rigPath = Path.Combine(AppData.AssetsPath, folder, "rig.json");
        var rig = RigData.Load(rigPath);
        if (rig == null)
        {
            return null;
        }
        return Skeleton.Build(root, rig, file => Resources.LoadSprite(folder + "/" + Path.GetFileNameWithoutExtension(file)));
    }

    /// <summary>
    /// A figure with its animation component, playing <paramref name="animation"/> in a loop. Under an
    /// interface element the figure is an interface element too, placed at <paramref name="position"/>
    /// in reference pixels of its parent; in the world, at <paramref name="position"/> in world units.
    /// </summary>
    public static SkeletonAnimation? Spawn(string folder, string name, Transform? parent, System.Numerics.Vector2 position, string? animation = null)
    {
        var root = new SceneObject(name, parent);
        if (parent?.sceneObject.GetComponent<UiRect>() != null)
        {
            root.AddComponent<UiRect>().Place(position.X, position.Y, 256, 256);
        }
        else
        {
            root.transform.localPosition = position;
        }
        if (Build(root, folder) == null)
        {
            return null;
        }
        var anim = root.AddComponent<SkeletonAnimation>(a => a.startingAnimation = animation);
        return anim;
    }
}
