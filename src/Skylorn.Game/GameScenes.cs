using Skylorn.Engine;

namespace Skylorn.Game;

/// <summary>Every scene of the game, registered by name with its builder.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in.</summary>
    public static string FirstScene { get; private set; } = SplashScene.Name;

    public static void RegisterAll()
    {
        Scenes.Register("EngineDemo", EngineDemo.Build);
        Scenes.Register(SplashScene.Name, SplashScene.Build);
        Scenes.Register(Desplegable.SceneName, DesplegableScene.Build);
        Scenes.Register(Transition.SceneName, TransitionScene.Build);
    }
}
