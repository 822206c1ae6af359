/*
 * Drives the maze editor scene through injected pointer and key input, then checks the maze data,
 * the saved file and the log. StartEditor must run first in tests that need the scene, since it
 * registers and loads it and returns the creator. The file name test works on the maze data
 * directly, without a scene.
 */
using System.Numerics;
using Maze;
using Skylorn.Engine;
using MazeData = Maze.Maze;

namespace Skylorn.Game.Tests.Maze;

/// <summary>The scene as the maze editor: strokes toggle walls, keys place start and exit, mazes are saved and read back.</summary>
public class MazeEditorTests : MazeTestBase
{
    /// <summary>
    /// The scene is registered before it is loaded by name, and a few frames run so that its
    /// creator exists when looked up.
    /// </summary>
    private MazeCreator StartEditor()
    {
        StartMain();
        Scenes.Register(MazeScene.EditorName, _ => MazeScene.Create(true));
        Scenes.LoadSceneAsync(MazeScene.EditorName);
        Host.Frames(4);
        var creator = SceneObject.FindFirst<MazeCreator>()!;
        Assert.True(creator.editing);
        Assert.True(Line.editing);
        return creator;
    }

    /// <summary>
    /// Takes lowercase a to z and digits only, as each key is an offset from Key.A or Key.Alpha0:
    /// 'm' is Key.A + 12, '2' is Key.Alpha0 + 2. Return must end the focus.
    /// </summary>
    private void Type(FileNameField field, string name)
    {
        field.focused = true;
        foreach (var c in name)
        {
            Host.Key(char.IsDigit(c) ? Key.Alpha0 + (c - '0') : Key.A + (c - 'a'));
        }
        Host.Key(Key.Return);
        Assert.False(field.focused);
    }

    [Fact]
    public void A_drawn_maze_is_saved_as_json_read_back_and_opened_again_next_time()
    {
        var creator = StartEditor();
        var maze = creator.maze!;
        Assert.Equal((7, 5), (maze.width, maze.height));
        Assert.All(maze.horizontals, Assert.True);

        // A stroke along the bottom row crosses the walls between its cells: each goes once.
        var drive = new BallDriver(Host.Host, n => Host.Frames(n));
        // The stroke starts in column 0 and ends in column 4, so it crosses the vertical walls 1
        // to 4.
        drive.Press(0, new Vector2(-2.8f, -2f));
        var s = BallDriver.Screen(new Vector2(1.2f, -2f));
        // Twenty small moves, each 0.2 world units, take the pointer over every wall on the way
        // instead of jumping to the end.
        for (var i = 1; i <= 20; i++)
        {
            var p = Vector2.Lerp(BallDriver.Screen(new Vector2(-2.8f, -2f)), s, i / 20f);
            Host.Host.Inject(InputEvent.Move(0, p.X, p.Y));
            Host.Frames(1);
        }
        drive.Release(0, new Vector2(1.2f, -2f));
        for (var x = 1; x <= 4; x++)
        {
            Assert.False(maze.GetVertical(x, 0), $"wall left of ({x}, 0)");
        }
        // The stroke stops short of wall 5, which shows that only crossed walls go.
        Assert.True(maze.GetVertical(5, 0));
        Assert.Contains(Lines, l => l.Message == "Mouse over: (1 , 0) vertical");

        // E and S under the pointer put the exit and the start on half cells.
        var at = BallDriver.Screen(new Vector2(0.3f, -2f));
        // The move comes first because the keys act at the pointer's position. Both keys are
        // pressed at the same spot, so start and exit end up equal.
        Host.Host.Inject(InputEvent.Move(0, at.X, at.Y));
        Host.Key(Key.E);
        Assert.Equal((3.5f, 0f), (maze.endX, maze.endY));
        Host.Key(Key.S);
        Assert.Equal((3.5f, 0f), (maze.startX, maze.startY));

        Type(creator.filenameInput!, "mine2");
        Assert.True(creator.Save());
        var file = Path.Combine(MazeData.SAVE_PATH, "mine2.json");
        Assert.True(File.Exists(file));
        var saved = MazeData.Parse(File.ReadAllText(file), out _)!;
        Assert.Equal(maze.verticals, saved.verticals);

        // A fresh maze, then Load: the saved one comes back, and the setting remembers it.
        creator.CreateEmptyMaze();
        // The wall is back in the new maze, so its absence after Load can only come from the file.
        // The maze is read from the creator again, as the local variable still holds the drawn
        // one.
        Assert.True(creator.maze!.GetVertical(1, 0));
        creator.Load();
        Assert.False(creator.maze!.GetVertical(1, 0));
        Assert.Equal("mine2", Settings.GetString(MazeData.PreviousMazeKey));

        // Loading the scene anew shows that the remembered name alone brings the maze back, with
        // no call to Load here.
        Scenes.LoadSceneAsync(MazeScene.EditorName);
        Host.Frames(4);
        var again = SceneObject.FindFirst<MazeCreator>()!;
        Assert.Equal("mine2", again.filenameInput!.text);
        Assert.False(again.maze!.GetVertical(2, 0));
    }

    /// <summary>
    /// Each name must be refused by both Save and Load, and the recursive search confirms that no
    /// maze file was written anywhere under the data folder.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("c:\\x")]
    public void A_file_name_is_a_name_never_a_path(string name)
    {
        var m = new MazeData(3, 3);
        Assert.False(m.Save(name));
        Assert.Null(MazeData.Load(name));
        Assert.False(Directory.Exists(Path.Combine(AppData.DataPath, "Resources", "escape.json")));
        Assert.DoesNotContain(Directory.GetFiles(AppData.DataPath, "*.json", SearchOption.AllDirectories), f => !f.EndsWith("settings.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_a_name_with_no_maze_says_so_and_builds_nothing()
    {
        var creator = StartEditor();
        var before = creator.maze;
        creator.filenameInput!.text = "nothere";
        creator.Load();
        // The same object, not merely an equal one: a failed load must leave the current maze in
        // place.
        Assert.Same(before, creator.maze);
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message == "File <nothere> not found.");
    }
}
