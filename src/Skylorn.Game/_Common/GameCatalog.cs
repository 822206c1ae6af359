using Skylorn.Engine;

/// <summary>
/// Every game a child can play, by its scene name: whether it is a mission or a gym game, the
/// icon that stands for it on the map and on Wimbo's panel, and Wimbo's line after a win.
/// One table, so the map, the finish screen and their tests can never disagree about a game.
/// </summary>
public static class GameCatalog
{
    /// <summary>One playable game.</summary>
    public readonly record struct Entry(string scene, bool isMission, int wimboLine)
    {
        /// <summary>The icon's resource path; one picture per game, shared by the map and the finish screen.</summary>
        public string IconPath => "art/icons/" + IconName(scene);

        /// <summary>Wimbo's narration key after a win.</summary>
        public string WimboKey => "wimboAudios_" + wimboLine;
    }

    /// <summary>
    /// Wimbo's lines 0 to 11 follow the finish screen's table of missions; the games that table
    /// leaves out (the hex puzzle, recycle sorting and the gym) come after, so that no game ends
    /// on a blank half of his panel.
    /// </summary>
    public static readonly Entry[] All =
    {
        new("Platformer", true, 0),
        new("Maze", true, 1),
        new("MazeCatch", true, 2),
        new("Pipes", true, 3),
        new("DrizzaFire", true, 4),
        new("NewRecycle", true, 5),
        new("RushHour", true, 6),
        new("Safari", true, 7),
        new("SpaceInvaders", true, 8),
        new("Tamagochi", true, 9),
        new("Directions", true, 10),
        new("Tic-Tac-Toe", true, 11),
        new("Tantrix", true, 12),
        new("Recycle", true, 13),
        new("Kiro", false, 14),
        new("Helicopter", false, 15),
        new("Runner", false, 16),
        new("Resist", false, 17),
        new("Dodger", false, 18),
        new("Collector", false, 19),
    };

    /// <summary>How many lines Wimbo has; his narration keys run from 0 to this less one.</summary>
    public static int WimboLines => All.Length;

    /// <summary>The game of a scene name; false for anything that is not a game.</summary>
    public static bool TryFind(string? scene, out Entry entry)
    {
        foreach (var e in All)
        {
            if (e.scene == scene)
            {
                entry = e;
                return true;
            }
        }
        entry = default;
        return false;
    }

    /// <summary>The icon of a game, or null (logged once by the resources) when it is not a game.</summary>
    public static Sprite? Icon(string? scene) => TryFind(scene, out var e) ? Resources.LoadSprite(e.IconPath) : null;

    // "Tic-Tac-Toe" becomes "tic-tac-toe": file names are lower case, as all the art is.
    private static string IconName(string scene) => scene.ToLowerInvariant();
}
