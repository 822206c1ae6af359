using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>
/// The safari's camera. A photo moves it over the tapped point, draws what it sees into its own
/// picture, saves that as a PNG file in the data folder and hands it to the controller for the card.
/// A photo is never written over an earlier one, and a photo that cannot be saved is logged while
/// the game goes on.
/// </summary>
public sealed class SafariCapture : Component
{
    public const string FilePrefix = "SafariPhoto_";

    public static Controller? cc;

    public Camera? cam;
    public int ammount;

    /// <summary>How far the camera may go from the middle, so a photo never shows past the scene's edge.</summary>
    public Vector2 clamp = new(9f, 3f);

    /// <summary>The path of the last photo saved, or none when it could not be written.</summary>
    public string? lastSaved;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
    }

    /// <summary>Takes a photo where the screen point <paramref name="screen"/> is.</summary>
    public void SetPhoto(Vector2 screen)
    {
        var c = cc;
        var main = Camera.main;
        if (c == null || c.gameFinished || main == null)
        {
            return;
        }
        var point = main.ScreenToWorldPoint(screen);
        transform.position = new Vector2(Math.Clamp(point.X, -clamp.X, clamp.X), Math.Clamp(point.Y, -clamp.Y, clamp.Y));
        c.StartSequence(Reward(c, point));
        var name = NextName();
        if (cam != null)
        {
            Capture(name, cam, screen);
        }
        c.SetAnimalToShoot();
    }

    private static IEnumerator Reward(Controller c, Vector2 point)
    {
        yield return new WaitSeconds(1f);
        Main.Instance?.OnAnswerGoodLevel(c);
        Wallet.instance?.StarsExplosion(60, point, true);
    }

    /// <summary>
    /// "SafariPhoto_" and the next running number. The count starts again with every visit, so the
    /// numbers already on disk are stepped over: a parent's earlier photos are never replaced.
    /// </summary>
    private string NextName()
    {
        string name;
        do
        {
            name = FilePrefix + ammount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
            ammount += 1;
        }
        while (File.Exists(Path.Combine(AppData.DataPath, name)));
        return name;
    }

    /// <summary>Draws the camera's picture, saves it under <paramref name="name"/> and shows its card at <paramref name="screen"/>.</summary>
    public void Capture(string name, Camera camera, Vector2 screen)
    {
        lastSaved = null;
        var rgba = Graphics.Capture(camera, out var w, out var h);
        if (rgba == null)
        {
            Log.Error($"Safari: the camera gave no picture for {name}");
            return;
        }
        var path = AppData.DataPath + Path.DirectorySeparatorChar + name;
        try
        {
            Directory.CreateDirectory(AppData.DataPath);
            File.WriteAllBytes(path, Png.Encode(rgba, w, h));
            lastSaved = path;
            Log.Info($"Safari: photo saved as {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a folder that cannot be written: the child still sees the photo.
            Log.Error($"Safari: the photo {path} could not be saved: {e.Message}");
        }
        cc?.AnimalPhoto(new Texture(w, h, rgba, name), screen);
    }
}
