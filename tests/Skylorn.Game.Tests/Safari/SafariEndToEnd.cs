using System.Numerics;
using SafariSolko;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.Fire;

namespace Skylorn.Game.Tests.Safari;

/// <summary>
/// The photo safari from the map, in the real SDL renderer: one tap on the wrong kind, then a photo
/// of each asked kind as it shows itself, by the mouse and a finger in turn. Afterwards the saved
/// photos are opened as a parent would: each must be a real picture with its animal in it.
/// </summary>
public sealed class SafariEndToEnd : MissionEndToEnd
{
    /// <summary>The colour only each kind wears in the scene, so a photo of it must show some.</summary>
    private static readonly Dictionary<SafariSolko.Animal.Type, (byte r, byte g, byte b)> Signature = new()
    {
        [SafariSolko.Animal.Type.Capybara] = (0xC9, 0x8B, 0x5A),
        [SafariSolko.Animal.Type.Coati] = (0xFF, 0x8A, 0x3D),
        [SafariSolko.Animal.Type.Leopard] = (0xFF, 0xD2, 0x3F),
        [SafariSolko.Animal.Type.Monkey] = (0x9A, 0x62, 0x36),
        [SafariSolko.Animal.Type.Toucan] = (0x5B, 0x56, 0x80),
    };

    public SafariEndToEnd() : base("safari")
    {
    }

    [EndToEndFact]
    public void The_child_photographs_every_asked_animal_and_the_photos_are_real_pictures_of_them()
    {
        StartApp(seed: 14);
        var game = OpenFromMap<Controller>(13, Controller.SceneName);
        Run(1.2f);
        Assert.True(ManagerSound.NarrationsL.Exists(s => s.clip?.name == "instructionSound_" + Controller.SceneName));
        Shot("02-start");

        var taken = new List<(string path, SafariSolko.Animal.Type kind)>();
        var clock = 0f;
        var pointer = 0;
        var wrongDone = false;
        var tookHand = false;
        var tookCard = false;
        while (!game.gameFinished && clock < 150f)
        {
            if (!tookHand && game.hand!.sceneObject.activeSelf && clock > 1f)
            {
                tookHand = true;
                Shot("03-hand");
            }
            var asked = (SafariSolko.Animal.Type)game.animCount;
            var target = InView(game, a => a.animal == asked);
            var other = InView(game, a => a.animal != asked);
            if (!wrongDone && other != null)
            {
                wrongDone = true;
                var wrong = game.animCount;
                TapWorld(other.transform.position, 1);
                Assert.Equal(wrong, game.animCount);
                Note($"wrong kind {other.animal} tapped while {asked} was asked");
            }
            else if (target != null && wrongDone)
            {
                pointer = pointer == 0 ? 1 : 0;
                TapWorld(target.transform.position, pointer);
                var saved = game.safariCam!.lastSaved;
                Assert.NotNull(saved);
                taken.Add((saved!, asked));
                Note($"photo of {asked} at {clock:0.0}s: {saved}");
                if (!tookCard)
                {
                    tookCard = true;
                    Run(0.3f);
                    Shot("04-photo-card");
                    Run(2.2f);
                    Shot("05-card-in-place");
                }
            }
            else
            {
                Frame();
            }
            clock += Dt;
        }
        Assert.True(game.gameFinished, $"not won after {clock:0} s: {taken.Count} photos");
        Assert.True(game.victory);
        Assert.Equal(SafariScene.Kinds.Length, taken.Count);
        Run(0.3f);
        Shot("06-won");

        // The photos, opened from the data folder.
        for (var i = 0; i < taken.Count; i++)
        {
            var (path, kind) = taken[i];
            Assert.Equal(Path.Combine(DataPath, $"SafariPhoto_{i}.png"), path);
            Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var rgba, out var w, out var h, out var error), error);
            Assert.Equal((SafariScene.PhotoWidth, SafariScene.PhotoHeight), (w, h));
            var (share, colours) = Look(rgba, Signature[kind]);
            Note($"{Path.GetFileName(path)}: {kind}, {share:P1} of its colour, {colours} colours");
            Assert.True(colours > 50, $"{path} is nearly blank: {colours} colours");
            // Nothing else in the scene wears that colour: even a far, small animal leaves well over 1 %.
            Assert.True(share > 0.01, $"{path} hardly shows the {kind}: {share:P1} of its colour");
            File.Copy(path, Path.Combine(Output, $"safari-photo-{i}.png"), overwrite: true);
        }
        TakeStarsAndGoBack(Controller.SceneName);
    }

    /// <summary>A risen, touchable animal of the kind wanted, well inside the screen.</summary>
    private SafariSolko.Animal? InView(Controller game, Func<SafariSolko.Animal, bool> want)
    {
        var half = Cam.orthographicWidth - 0.8f;
        foreach (var a in game.onScene)
        {
            if (a.isDestroyed || a.col == null || !a.col.enabled || !want(a))
            {
                continue;
            }
            var p = a.transform.position;
            var risen = a is not AnimalShort s || s.up;
            if (risen && MathF.Abs(p.X) < half && p.Y > -2.3f)
            {
                return a;
            }
        }
        return null;
    }

    /// <summary>The share of pixels near <paramref name="c"/>, and how many different colours the picture has.</summary>
    private static (double share, int colours) Look(byte[] rgba, (byte r, byte g, byte b) c)
    {
        var near = 0;
        var seen = new HashSet<int>();
        var n = rgba.Length / 4;
        for (var i = 0; i < n; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            seen.Add((r << 16) | (g << 8) | b);
            if (Math.Abs(r - c.r) <= 10 && Math.Abs(g - c.g) <= 10 && Math.Abs(b - c.b) <= 10)
            {
                near++;
            }
        }
        return (near / (double)n, seen.Count);
    }
}
