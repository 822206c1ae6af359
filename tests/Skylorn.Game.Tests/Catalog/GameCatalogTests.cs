/*
 * Cross-checks the game catalogue against the mission and gym menus, the shipped asset files and
 * the finish screen's table. The theory starts from the menus, so a game added there without a
 * catalogue entry, icon or voiced line fails under its own scene name; the fact starts from the
 * catalogue and checks its order.
 */
using GymMenu;
using Skylorn.Game.Tests.LookAndSound;

namespace Skylorn.Game.Tests.Catalog;

/// <summary>Every game on the map and in the gym ends on Wimbo's whole panel: an icon and a line in every language.</summary>
public class GameCatalogTests
{
    /// <summary>
    /// Missions come first, then the gym's games; each scene becomes a test case of its own.
    /// </summary>
    public static IEnumerable<object[]> PlayableScenes() =>
        MissionsMenuScene.Missions.Concat(GymMenuScene.Games.Select(g => g.scene)).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(PlayableScenes))]
    public void Every_playable_game_has_an_icon_file_and_Wimbos_line_in_all_eight_languages(string scene)
    {
        Assert.True(GameCatalog.TryFind(scene, out var game), $"'{scene}' is not in the game catalogue");
        Assert.True(File.Exists(Path.Combine(ShippedAssets.Root, game.IconPath + ".svg")), $"no icon for '{scene}' at {game.IconPath}");
        foreach (var code in ShippedAssets.Codes)
        {
            var rows = ShippedAssets.ReadTable(Path.Combine(ShippedAssets.Root, "text", "narrations", code + ".tsv"));
            // A row with the key but blank text does not count.
            Assert.Contains(rows, r => r.key == game.WimboKey && !string.IsNullOrWhiteSpace(r.text));
            Assert.True(File.Exists(Path.Combine(ShippedAssets.Root, "Narrations", code, game.WimboKey + ".ogg")), $"{code}/{game.WimboKey}.ogg is not voiced");
        }
        // The catalogue's mission flag must agree with the mission menu in both directions.
        Assert.Equal(game.isMission, MissionsMenuScene.Missions.Contains(scene));
    }

    [Fact]
    public void Wimbos_lines_follow_the_finish_screens_table_one_each()
    {
        // A game's position, its wimboLine and its place in GameTable must be the same number, so
        // inserting a game in the middle means renumbering all that follow.
        for (var i = 0; i < GameCatalog.All.Length; i++)
        {
            Assert.Equal(i, GameCatalog.All[i].wimboLine);
            Assert.Equal(GameCatalog.All[i].scene, FinishScreen.GameTable[i]);
        }
        // The twelve missions of the original table keep their places.
        Assert.Equal(new[] { "Platformer", "Maze", "MazeCatch", "Pipes", "DrizzaFire", "NewRecycle", "RushHour", "Safari", "SpaceInvaders", "Tamagochi", "Directions", "Tic-Tac-Toe" },
            FinishScreen.GameTable.Take(12));
        Assert.Equal(GameCatalog.All.Length, GameCatalog.All.Select(g => g.scene).Distinct().Count());
    }
}
