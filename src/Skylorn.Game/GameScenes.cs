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
        Scenes.Register(ArtGallery.SceneName, ArtGallery.Build);
        Scenes.Register(SplashScene.Name, SplashScene.Build);
        Scenes.Register(Desplegable.SceneName, DesplegableScene.Build);
        Scenes.Register(Transition.SceneName, TransitionScene.Build);
        Scenes.Register(Menu.MainMenu.SceneName, Menu.MenuScene.Build);
        Scenes.Register(MissionMenu.SceneName, MissionsMenuScene.Build);
        Scenes.Register(GymMenu.Controller.SceneName, GymMenu.GymMenuScene.Build);
        Scenes.Register(Menu.Language.SceneName, Menu.LanguageScene.Build);
        Scenes.Register(FinishScreen.SceneName, FinishScreenScene.Build);
        Scenes.Register(TicTacToe.TicTacToeScene.Name, TicTacToe.TicTacToeScene.Build);
        Scenes.Register(Tatrix.TantrixScene.Name, Tatrix.TantrixScene.Build);
        Scenes.Register(Tatrix.TantrixScene.EditorName, Tatrix.TantrixScene.BuildEditor);
        Scenes.Register(SpaceInvaders.SpaceInvadersScene.Name, SpaceInvaders.SpaceInvadersScene.Build);
        Scenes.Register(Helicopter.PlatformerScene.Name, Helicopter.PlatformerScene.Build);
        Scenes.Register(Dodger.DodgerScene.Name, Dodger.DodgerScene.Build);
        Scenes.Register(PlatformShapes.PlatformShapesScene.Name, PlatformShapes.PlatformShapesScene.Build);
    }
}
