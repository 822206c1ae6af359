using Skylorn.Engine;

namespace Skylorn.Bench;

/// <summary>What every game's benchmark shares: the figures it prints and the way it starts a game.</summary>
public static class BenchKit
{
    public const float Dt = 1f / 60f;

    public static double Mean(double[] xs) => xs.Average();

    public static double P99(double[] xs) => Pct(xs, 0.99);

    /// <summary>The value below which the share <paramref name="p"/> of the samples lie (nearest rank).</summary>
    public static double Pct(double[] xs, double p)
    {
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s[(int)Math.Min(s.Length - 1, Math.Ceiling(s.Length * p) - 1)];
    }

    /// <summary>
    /// Starts the game's controller and corner menu as the program does, then loads
    /// <paramref name="scene"/>; <paramref name="prepare"/> sees its level as it loads (to make it
    /// endless: a measured minute must not end in a win). <paramref name="laterPlay"/> measures a
    /// later play, without the first play's teaching hand. Throws when the scene never starts.
    /// </summary>
    public static GameHost BootGame(IBackend backend, string data, string scene, Action<Scene> build, Action<Level> prepare, int settleFrames, bool laterPlay = false)
    {
        Runtime.Reset();
        AppData.DataPath = data;
        var host = new GameHost(backend) { FixedFrameTime = Dt };
        Scenes.Register("Desplegable", DesplegableScene.Build);
        Scenes.Register("Transition", TransitionScene.Build);
        Scenes.Register("BenchBoot", _ => SplashScene.BuildMain());
        Scenes.Register(scene, build);
        host.Start("BenchBoot");
        for (var i = 0; i < 10; i++)
        {
            host.Frame(Dt);
        }
        if (laterPlay)
        {
            Main.Instance?.gamesHandNeeded.Add(scene);
        }
        void OnLoaded(Scene s, LoadMode m)
        {
            var c = SceneObject.FindFirst<Level>();
            if (s.name == scene && c != null)
            {
                prepare(c);
            }
        }
        Scenes.sceneLoaded += OnLoaded;
        Scenes.LoadSceneAsync(scene);
        for (var i = 0; i < 120 && SceneObject.FindFirst<Level>() == null; i++)
        {
            host.Frame(Dt);
        }
        Scenes.sceneLoaded -= OnLoaded;
        if (SceneObject.FindFirst<Level>() == null)
        {
            throw new InvalidOperationException($"the scene {scene} did not start");
        }
        // Its first frames: the game starts and lays itself out.
        for (var i = 0; i < settleFrames; i++)
        {
            host.Frame(Dt);
        }
        return host;
    }
}
