/*
 * Supplies the font and the scene that the UI tests share. TestFonts finds the font by walking up
 * from the test binaries and loads it once. UiScene puts a canvas into a TestHost, lets the
 * caller's build callback fill it, and turns pointer positions in reference pixels into input
 * events. Press, Move and Release each end with a frame, so the widgets have handled the event
 * when the call returns.
 */
using System.Numerics;

namespace Skylorn.Engine.Tests.Ui;

/// <summary>The shipped font, baked once for the whole run (baking takes tens of milliseconds).</summary>
internal static class TestFonts
{
    private static Font? andika;

    public static string FontsFolder
    {
        get
        {
            // Looks in each parent folder up to the root and stops at the first that holds the
            // font file.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "fonts");
                if (File.Exists(Path.Combine(candidate, "Andika-Regular.ttf")))
                {
                    return candidate;
                }
            }
            throw new FileNotFoundException("assets/fonts/Andika-Regular.ttf not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// The first read loads the font and later reads return the same instance, so glyphs baked on
    /// demand stay baked.
    /// </summary>
    public static Font Andika => andika ??= Font.Load(Path.Combine(FontsFolder, "Andika-Regular.ttf"));
}

/// <summary>A headless run with one canvas; elements are placed in reference pixels.</summary>
internal sealed class UiScene
{
    public UiScene(Action<Transform> build)
    {
        Host = new TestHost("Ui", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            build(canvas.transform);
        });
    }

    public TestHost Host { get; }

    public static SceneObject Element(Transform parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        return o;
    }

    /// <summary>A press and release at reference points, a frame after each.</summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        Press(down);
        Release(up ?? down);
    }

    public void Press(Vector2 at)
    {
        // Input events carry screen pixels, so the point has to be converted first.
        var p = Screen.ReferenceToScreen(at);
        Host.Host.Inject(InputEvent.Down(1, p.X, p.Y));
        Host.Frames(1);
    }

    public void Move(Vector2 to)
    {
        var p = Screen.ReferenceToScreen(to);
        Host.Host.Inject(InputEvent.Move(1, p.X, p.Y));
        Host.Frames(1);
    }

    public void Release(Vector2 at)
    {
        var p = Screen.ReferenceToScreen(at);
        Host.Host.Inject(InputEvent.Up(1, p.X, p.Y));
        Host.Frames(1);
    }
}
