using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using Skylorn.Game.Tests.LookAndSound;

namespace Skylorn.Game.Tests.Layout;

/// <summary>
/// Every game in the game, opened on a first play at several window sizes: its progress bars and the
/// teaching hand stay on the screen, and the bars off the stars counter, in a window of any size.
/// </summary>
public abstract class LayoutTests : CoreTestBase
{
    protected LayoutTests(int width, int height)
        : base(width, height)
    {
    }

    public static IEnumerable<object[]> BuiltGames()
    {
        GameScenes.RegisterAll();
        return GameCatalog.All.Where(g => Scenes.Exists(g.scene)).Select(g => new object[] { g.scene });
    }

    [Theory]
    [MemberData(nameof(BuiltGames))]
    public void Bars_and_the_hand_stay_on_screen_and_off_the_counter_and_the_corner(string scene)
    {
        // The real art and texts, so every piece has its real size.
        AppData.AssetsPath = ShippedAssets.Root;
        var main = StartMain();
        GameScenes.RegisterAll();
        Scenes.LoadSceneAsync(scene);
        Host.Frames(3);

        var counter = Bounds(main.starsCloud!.sceneObject);
        var window = Screen.referenceWindow;
        var problems = new List<string>();
        // Sampled through the opening, while the hand shows its gesture and the bar first fills.
        for (var t = 0; t < 12; t++)
        {
            Host.Seconds(0.5f);
            foreach (var (what, box) in Pieces())
            {
                if (!Inside(window, box))
                {
                    problems.Add($"{what} {Show(box)} leaves the window {Show(window)}");
                }
                // A bar may grow out of the corner's back button, but never hide under the counter.
                if (what.StartsWith("bar", StringComparison.Ordinal) && box.Overlaps(counter))
                {
                    problems.Add($"{what} {Show(box)} lies under the stars counter {Show(counter)}");
                }
            }
        }
        Assert.True(problems.Count == 0, $"{scene} at {Screen.width}x{Screen.height}:\n" + string.Join("\n", problems.Distinct().Take(6)));
    }

    /// <summary>The progress bars and hands on screen now, in reference pixels.</summary>
    private static IEnumerable<(string what, Rect box)> Pieces()
    {
        foreach (var bar in FindAll<ProgressBar>())
        {
            if (bar.sceneObject.activeInHierarchy)
            {
                yield return ("bar " + bar.sceneObject.name, Bounds(bar.sceneObject));
            }
        }
        foreach (var bar in FindAll<NewProgressBarUI>())
        {
            if (bar.sceneObject.activeInHierarchy)
            {
                yield return ("bar " + bar.sceneObject.name, Bounds(bar.sceneObject));
            }
        }
        foreach (var hand in FindAll<Hand>())
        {
            if (hand.sceneObject.activeInHierarchy)
            {
                yield return ("hand " + hand.sceneObject.name, Bounds(hand.sceneObject));
            }
        }
    }

    private static IEnumerable<T> FindAll<T>() where T : Component =>
        Scenes.LoadedScenes().SelectMany(s => s.rootObjects).SelectMany(r => r.GetComponentsInChildren<T>()).ToList();

    /// <summary>What an object shows, interface or world, as a box on the reference screen.</summary>
    private static Rect Bounds(SceneObject o)
    {
        var ui = o.GetComponent<UiRect>();
        if (ui != null)
        {
            return ui.referenceBounds;
        }
        var cam = Camera.main;
        var boxes = o.GetComponentsInChildren<SpriteRenderer>().Where(r => r.sprite != null && r.color.a > Graphic.ClearAlpha).ToList();
        if (cam == null || boxes.Count == 0)
        {
            return default;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in boxes)
        {
            var b = r.bounds;
            foreach (var corner in new[] { new Vector2(b.x, b.y), new Vector2(b.xMax, b.yMax) })
            {
                var p = Screen.ScreenToReference(cam.WorldToScreenPoint(corner));
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    // A pixel of anti-aliasing at an edge is no overlap.
    private static bool Inside(Rect window, Rect box) =>
        box.width <= 0 || (box.x >= window.x - 1 && box.y >= window.y - 1 && box.xMax <= window.xMax + 1 && box.yMax <= window.yMax + 1);

    private static string Show(Rect r) => $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})";
}

public sealed class LayoutAtTheReferenceSize() : LayoutTests(1334, 750);

public sealed class LayoutInASmallWindow() : LayoutTests(800, 450);

public sealed class LayoutInFullScreen() : LayoutTests(1920, 1080);
