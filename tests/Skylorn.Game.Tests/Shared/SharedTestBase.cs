using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.Shared;

/// <summary>The core's clean run, plus a screen with a main camera to put the shared pieces on.</summary>
public abstract class SharedTestBase : CoreTestBase
{
    private int screens;

    /// <summary>Starts the game controller and its persistent layer, then a screen with a main camera.</summary>
    protected Main StartWithScreen(Action<Scene>? build = null, Vector2? cameraAt = null)
    {
        var main = StartMain();
        LoadScreen(build, cameraAt);
        return main;
    }

    /// <summary>Loads a new screen (in single mode) holding a main camera and whatever <paramref name="build"/> adds.</summary>
    protected Camera LoadScreen(Action<Scene>? build = null, Vector2? cameraAt = null, string? name = null)
    {
        var sceneName = name ?? "Screen" + screens++;
        Scenes.Register(sceneName, s =>
        {
            var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = cameraAt ?? Vector2.Zero;
            build?.Invoke(s);
        });
        Scenes.LoadSceneAsync(sceneName);
        Host.Frames(3);
        return Camera.main!;
    }

    protected int SavedStars() => ProfileReader.ReadFile(ProfilePath).User!.starsAmount;

    protected void Tap(Vector2 reference)
    {
        Host.Host.Inject(InputEvent.Down(0, reference.X, reference.Y));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(0, reference.X, reference.Y));
        Host.Frames(1);
    }
}
