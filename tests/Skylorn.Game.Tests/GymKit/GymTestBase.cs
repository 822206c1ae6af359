using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using Skylorn.Game.Tests.LookAndSound;

namespace Skylorn.Game.Tests.GymKit;

/// <summary>
/// The core's clean run with the art a gym game draws with copied in, the game's scene loaded over
/// the game controller, its countdown played through, and the pointer driven in world points.
/// </summary>
public abstract class GymTestBase : WorldGameTestBase
{
    /// <summary>Loads a gym scene; <paramref name="tweak"/> changes the controller's values before it wakes.</summary>
    protected T LoadGym<T>(string scene, Action<Scene> build, string hero, string art, Action<T>? tweak = null, bool seenBefore = true, params string[] narrations)
        where T : GymLevel
    {
        CopyShippedArt("heroes/" + hero, "ui", "games/" + art);
        // The game's own lines, as the narration folder of the language holds them.
        foreach (var n in narrations.Append("instructionSound_" + scene))
        {
            File.WriteAllBytes(Path.Combine(AppData.AssetsPath, "Narrations", "en", n + ".wav"), SoundFiles.EncodeWav(Clip(n, 0.8f)));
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
            Host.Frames(2);
        }
        finally
        {
            Scenes.sceneLoaded -= OnLoaded;
        }
        var game = SceneObject.FindFirst<T>();
        Assert.NotNull(game);
        return game!;
    }

    /// <summary>Presses play and waits out "3", "2", "1", "GO!".</summary>
    protected void PlayThroughCountdown(GymLevel game)
    {
        game.Countdown();
        Host.Seconds(game.countdownTimer + 1.05f);
        Assert.True(game.begun);
    }
}
