using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using Skylorn.Game.Tests.LookAndSound;

namespace Skylorn.Game.Tests.Fire;

/// <summary>
/// The core's clean run with the art one mission draws with copied in, the mission's scene loaded
/// over the game controller, and pointer helpers in world units: what the fire, recycle, river and
/// safari tests share.
/// </summary>
public abstract class MissionTestBase<TController> : CoreTestBase where TController : Level
{
    protected TController Game { get; private set; } = null!;

    protected Camera Cam => Camera.main!;

    /// <summary>
    /// Loads <paramref name="scene"/>; <paramref name="tweak"/> changes the controller's values
    /// before it starts. Most tests are about play, so the first-time hand is off unless asked for.
    /// </summary>
    protected TController LoadMission(string scene, Action<Scene> build, string[] art, Action<TController>? tweak = null, bool seenBefore = true)
    {
        CopyArt(art);
        var main = StartMain();
        if (seenBefore)
        {
            main.gamesHandNeeded.Add(scene);
        }
        Scenes.Register(scene, build);
        void OnLoaded(Scene s, LoadMode m)
        {
            if (s.name == scene)
            {
                tweak?.Invoke(SceneObject.FindFirst<TController>()!);
            }
        }
        Scenes.sceneLoaded += OnLoaded;
        try
        {
            Scenes.LoadSceneAsync(scene);
            for (var i = 0; i < 10 && SceneObject.FindFirst<TController>() == null; i++)
            {
                Host.Frames(1);
            }
            Host.Frames(1);
        }
        finally
        {
            Scenes.sceneLoaded -= OnLoaded;
        }
        Game = SceneObject.FindFirst<TController>()!;
        Assert.NotNull(Game);
        return Game;
    }

    /// <summary>Copies (never links: the test folder is deleted afterwards) the named art folders.</summary>
    private static void CopyArt(string[] folders)
    {
        var from = Path.Combine(ShippedAssets.Root, "art");
        var to = Path.Combine(AppData.AssetsPath, "art");
        foreach (var folder in folders)
        {
            CopyFolder(Path.Combine(from, folder), Path.Combine(to, folder));
        }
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

    protected Vector2 ScreenOf(Vector2 world) => Cam.WorldToScreenPoint(world);

    protected void Press(Vector2 world, int id = 0)
    {
        var s = ScreenOf(world);
        Host.Host.Inject(InputEvent.Down(id, s.X, s.Y));
    }

    protected void MoveTo(Vector2 world, int id = 0)
    {
        var s = ScreenOf(world);
        Host.Host.Inject(InputEvent.Move(id, s.X, s.Y));
    }

    protected void Lift(Vector2 world, int id = 0)
    {
        var s = ScreenOf(world);
        Host.Host.Inject(InputEvent.Up(id, s.X, s.Y));
    }

    /// <summary>Presses and lets go in the next frame, as a tap does.</summary>
    protected void Tap(Vector2 world, int id = 0)
    {
        Press(world, id);
        Host.Frames(1);
        Lift(world, id);
        Host.Frames(1);
    }

    protected static string? Playing(SkeletonAnimation? a) => a?.AnimationState.GetCurrent(0)?.Animation.Name;
}
