using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using SpaceInvaders;

namespace Skylorn.Game.Tests.Shooter;

/// <summary>
/// The core's clean run with the shipped art copied in (the mission's figures and shapes come from
/// it), the mission loaded over the game controller, and helpers to reach into its state.
/// </summary>
public abstract class ShooterTestBase : WorldGameTestBase
{
    protected const string Instruction = "instructionSound_" + Controller.SceneName;

    protected Controller Game { get; private set; } = null!;

    protected Transform Hero => Game.gustel!;

    /// <summary>Loads the mission; <paramref name="tweak"/> changes the scene's values before it starts.</summary>
    protected Controller LoadShooter(Action<Controller>? tweak = null, bool seenBefore = true)
    {
        CopyShippedArt();
        // The mission's spoken instruction, as the narration folder of the language holds it.
        File.WriteAllBytes(Path.Combine(AppData.AssetsPath, "Narrations", "en", Instruction + ".wav"), SoundFiles.EncodeWav(Clip(Instruction, 1.5f)));
        var main = StartMain();
        if (seenBefore)
        {
            // Most tests are about play, not the first-time hand.
            main.gamesHandNeeded.Add(Controller.SceneName);
        }
        Scenes.Register(SpaceInvadersScene.Name, SpaceInvadersScene.Build);
        void OnLoaded(Scene s, LoadMode m)
        {
            if (s.name == SpaceInvadersScene.Name)
            {
                var c = SceneObject.FindFirst<Controller>()!;
                tweak?.Invoke(c);
            }
        }
        Scenes.sceneLoaded += OnLoaded;
        try
        {
            Scenes.LoadSceneAsync(SpaceInvadersScene.Name);
            for (var i = 0; i < 10 && (SceneObject.FindFirst<Controller>()?.parentBlotviks == null); i++)
            {
                Host.Frames(1);
            }
        }
        finally
        {
            Scenes.sceneLoaded -= OnLoaded;
        }
        Game = SceneObject.FindFirst<Controller>()!;
        Assert.NotNull(Game.parentBlotviks);
        return Game;
    }

    /// <summary>Keeps the enemies' own sequences out of a test's way.</summary>
    protected static void Calm(Controller c)
    {
        c.diveCooldown = 1000f;
        c.blotwigShootCooldown = 1000f;
    }

    private static void CopyShippedArt() => CopyShippedArt("heroes/Gustel", "ui", "games/shooter");

    protected List<T> Live<T>() where T : Pooled
    {
        var all = new List<T>();
        foreach (var p in Game.poolRoot!.sceneObject.GetComponentsInChildren<T>())
        {
            if (p.live)
            {
                all.Add(p);
            }
        }
        return all;
    }

    protected List<Dron> Drones()
    {
        var list = Game.parentBlotviks!.sceneObject.GetComponentsInChildren<Dron>();
        return list.FindAll(d => d.standing);
    }

    /// <summary>Blows a tornado whose wind is on a world point; it meets what is there at the next physics step.</summary>
    protected void TornadoAt(Vector2 at) => Game.SpawnTornado(at - new Vector2(0, SpaceInvadersScene.TornadoLift));
}
