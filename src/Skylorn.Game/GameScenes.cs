/*
 * Pairs scene names with the methods that build them, so that the engine's scene registry can find
 * a scene from its name alone. RegisterAll hands the pairs to Scenes.Register one after another,
 * and FirstScene starts as the splash scene's name, which is among those registered. A name
 * usually comes from a member of the scene's own class or of its controller, so code that refers
 * to that member stays in step with the registry.
 */
using Skylorn.Engine;

namespace Skylorn.Game;

/// <summary>Every scene of the game, registered by name with its builder.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in.</summary>
    public static string FirstScene { get; private set; } = SplashScene.Name;

    /// <summary>
    /// Passes the builders as delegates without calling them, so no scene is built here. The
    /// compiler checks only that a name is a string and that a builder fits the delegate: a name
    /// paired with another scene's builder would still compile.
    /// </summary>
    public static void RegisterAll()
    {
        // The one name written as a literal; renaming the EngineDemo class would leave this string
        // as it is.
        Scenes.Register("EngineDemo", EngineDemo.Build);
        Scenes.Register(ArtGallery.SceneName, ArtGallery.Build);
        Scenes.Register(SplashScene.Name, SplashScene.Build);
        Scenes.Register(Desplegable.SceneName, DesplegableScene.Build);
        Scenes.Register(Transition.SceneName, TransitionScene.Build);
        Scenes.Register(Menu.MainMenu.SceneName, Menu.MenuScene.Build);
        Scenes.Register(MissionMenu.SceneName, MissionsMenuScene.Build);
        // The name belongs to the controller and the builder to a separate scene class, so a new
        // scene of this shape needs both.
        Scenes.Register(GymMenu.Controller.SceneName, GymMenu.GymMenuScene.Build);
        Scenes.Register(Menu.Language.SceneName, Menu.LanguageScene.Build);
        Scenes.Register(FinishScreen.SceneName, FinishScreenScene.Build);
        Scenes.Register(TicTacToe.TicTacToeScene.Name, TicTacToe.TicTacToeScene.Build);
        Scenes.Register(Tatrix.TantrixScene.Name, Tatrix.TantrixScene.Build);
        // An editor is a scene of its own, with its own name and builder in the same class as the
        // playable one; Maze and Directions follow the same pattern.
        Scenes.Register(Tatrix.TantrixScene.EditorName, Tatrix.TantrixScene.BuildEditor);
        Scenes.Register(SpaceInvaders.SpaceInvadersScene.Name, SpaceInvaders.SpaceInvadersScene.Build);
        Scenes.Register(Pipes.PipesScene.Name, Pipes.PipesScene.Build);
        Scenes.Register(Maze.MazeScene.Name, Maze.MazeScene.Build);
        Scenes.Register(Maze.MazeScene.EditorName, Maze.MazeScene.BuildEditor);
        Scenes.Register(DrizzaFire.DrizzaFireScene.Name, DrizzaFire.DrizzaFireScene.Build);
        Scenes.Register(Collector.CollectorScene.Name, Collector.CollectorScene.Build);
        Scenes.Register(Puzzle.Controller.SceneName, Puzzle.PuzzleScene.Build);
        Scenes.Register(Lab.Controller.SceneName, Lab.LabScene.Build);
        // The roulette takes its name from its own controller but is built by LabScene, so changes
        // to that class can reach both scenes.
        Scenes.Register(Roulette.RouletteController.SceneName, Lab.LabScene.BuildRoulette);
        Scenes.Register(RushHour.RushHourScene.Name, RushHour.RushHourScene.Build);
        Scenes.Register(Directions.DirectionsScene.Name, Directions.DirectionsScene.Build);
        Scenes.Register(Directions.DirectionsScene.EditorName, Directions.DirectionsScene.BuildEditor);
        Scenes.Register(MazeCatch.MazeCatchScene.Name, MazeCatch.MazeCatchScene.Build);
        Scenes.Register(Helicopter.PlatformerScene.Name, Helicopter.PlatformerScene.Build);
        Scenes.Register(Recycle.RecycleScene.Name, Recycle.RecycleScene.Build);
        Scenes.Register(Eating.EatingScene.Name, Eating.EatingScene.Build);
        Scenes.Register(ParentalControl.SceneName, ParentalControlScene.Build);
        Scenes.Register(Tamagochi.TamagochiScene.Name, Tamagochi.TamagochiScene.Build);
        Scenes.Register(NewRecycle.NewRecycleScene.Name, NewRecycle.NewRecycleScene.Build);
        Scenes.Register(SafariSolko.SafariScene.Name, SafariSolko.SafariScene.Build);
        Scenes.Register(Resist.ResistScene.Name, Resist.ResistScene.Build);
        Scenes.Register(Runner.RunnerScene.Name, Runner.RunnerScene.Build);
        Scenes.Register(Dodger.DodgerScene.Name, Dodger.DodgerScene.Build);
        Scenes.Register(PlatformShapes.PlatformShapesScene.Name, PlatformShapes.PlatformShapesScene.Build);
        Scenes.Register(ParentsCorner.SceneName, ParentsScene.Build);
        // RestScreen supplies both the name and the builder itself, as ArtGallery does, with no
        // separate scene class.
        Scenes.Register(RestScreen.SceneName, RestScreen.Build);
    }
}
