using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.Platformer;

/// <summary>
/// The core's clean run with the shipped art and level areas of the sky games copied in, one of
/// them loaded over the game controller, and the presses a child makes on it.
/// </summary>
public abstract class SkyGameTestBase : CoreTestBase
{
    protected Camera Cam => Camera.main!;

    /// <summary>Loads <paramref name="scene"/>; <paramref name="tweak"/> changes the scene's values before it starts.</summary>
    protected T LoadGame<T>(string scene, Action<Scene> build, string[] shipped, Action<T>? tweak = null, bool seenBefore = true)
        where T : Level
    {
        foreach (var folder in shipped)
        {
            CopyShipped(folder);
        }
        var main = StartMain();
        if (seenBefore)
        {
            // Most tests are about play, not the first-time hand.
            main.gamesHandNeeded.Add(scene);
        }
        Scenes.Register(scene, build);
        void OnLoaded(Scene s, LoadMode m)
        {
            if (s.name == scene)
            {
                tweak?.Invoke(SceneObject.FindFirst<T>()!);
            }
        }
        Scenes.sceneLoaded += OnLoaded;
        try
        {
            Scenes.LoadSceneAsync(scene);
            for (var i = 0; i < 10 && SceneObject.FindFirst<T>() == null; i++)
            {
                Host.Frames(1);
            }
            Host.Frames(1);
        }
        finally
        {
            Scenes.sceneLoaded -= OnLoaded;
        }
        return SceneObject.FindFirst<T>()!;
    }

    /// <summary>Copies (never links: the test folder is deleted afterwards) a folder of the shipped assets.</summary>
    protected static void CopyShipped(string folder)
    {
        CopyFolder(Path.Combine(FindShippedAssets(), folder), Path.Combine(AppData.AssetsPath, folder));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    private static string FindShippedAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, ".assets-root")))
            {
                return candidate;
            }
        }
        throw new InvalidOperationException("the shipped assets folder was not found above the test binaries");
    }

    /// <summary>A press at a reference-screen point (1334 × 750, y down).</summary>
    protected void Down(Vector2 reference, int id = 0)
    {
        var s = Screen.ReferenceToScreen(reference);
        Host.Host.Inject(InputEvent.Down(id, s.X, s.Y));
    }

    protected void Up(Vector2 reference, int id = 0)
    {
        var s = Screen.ReferenceToScreen(reference);
        Host.Host.Inject(InputEvent.Up(id, s.X, s.Y));
    }

    protected void TapAt(Vector2 reference, int id = 0)
    {
        Down(reference, id);
        Host.Frames(1);
        Up(reference, id);
        Host.Frames(1);
    }

    /// <summary>A tap on the middle of an interface element.</summary>
    protected void TapOn(string name, int id = 0) => TapAt(Centre(name), id);

    protected static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<UiRect>()!.referenceCenter;

    protected static string? Playing(SkeletonAnimation? a) => a?.AnimationState.GetCurrent(0)?.Animation.Name;

    protected void RunUntil(Func<bool> done, float seconds, string what)
    {
        for (var t = 0f; t < seconds; t += TestHost.Dt)
        {
            if (done())
            {
                return;
            }
            Host.Frames(1);
        }
        Assert.True(done(), $"waited {seconds} s for {what}");
    }
}
