using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.LookAndSound;

namespace Skylorn.Game.Tests.Core;

/// <summary>
/// The core's clean run for a game played in the world: the shipped art a game draws with copied
/// in, and the pointer driven in world points through the main camera.
/// </summary>
public abstract class WorldGameTestBase : CoreTestBase
{
    protected Camera Cam => Camera.main!;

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

    protected static string? Playing(SkeletonAnimation? a) => a?.AnimationState.GetCurrent(0)?.Animation.Name;

    /// <summary>Copies (never links: the test folder is deleted afterwards) the art folders a game draws with.</summary>
    protected static void CopyShippedArt(params string[] folders)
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
}
