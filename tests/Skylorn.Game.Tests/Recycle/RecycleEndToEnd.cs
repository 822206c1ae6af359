using System.Numerics;
using Recycle;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.Fire;

namespace Skylorn.Game.Tests.Recycle;

/// <summary>
/// Recycle sorting from the map, in the real SDL renderer: one piece dropped on the wrong bin flies
/// back, then every piece is dragged onto its bin, by the mouse and a finger in turn.
/// </summary>
public sealed class RecycleEndToEnd : MissionEndToEnd
{
    public RecycleEndToEnd() : base("recycle")
    {
    }

    [EndToEndFact]
    public void The_child_sorts_every_piece_and_the_win_is_saved()
    {
        StartApp(seed: 12);
        var game = OpenFromMap<Controller>(11, Controller.SceneName);
        Run(1.2f);
        Assert.True(ManagerSound.NarrationsL.Exists(s => s.clip?.name == "instructionSound_" + Controller.SceneName));
        Assert.NotNull(game.hand);
        Shot("02-start-hand");

        // The wrong bin first: the piece flies back to its place.
        var piece = game.pieces[0];
        var home = piece.transform.position;
        var other = game.bins.First(b => b.isPlastic != piece.isPlastic);
        Drag(piece, other.transform.position, 1, midShot: "03-carry");
        Run(0.1f);
        Shot("04-flying-back");
        Run(0.4f);
        Assert.Equal(home, piece.transform.position);
        Assert.Equal(0, game.currentLevel);

        var n = 0;
        while (game.pieces.Count > 0 && !game.gameFinished)
        {
            var next = game.pieces[0];
            var bin = game.bins.First(b => b.isPlastic == next.isPlastic);
            Drag(next, bin.transform.position, n++ % 2 == 0 ? 0 : 1, midShot: n == 3 ? "05-over-bin" : null);
            Note($"sorted {n}: {next.sceneObject.name} plastic={next.isPlastic} level {game.currentLevel}/{game.iterations}");
            Run(0.3f);
        }
        Run(0.6f);
        Assert.True(game.gameFinished);
        Assert.True(game.victory);
        Assert.Equal(game.iterations, game.currentLevel);
        Shot("06-won");
        TakeStarsAndGoBack(Controller.SceneName);
    }

    /// <summary>Presses on a piece, carries it across in small moves as a finger does, and lets go.</summary>
    private void Drag(RecycleObjects piece, Vector2 to, int pointer, string? midShot)
    {
        var from = piece.transform.position;
        Down(from, pointer);
        Frame();
        const int Steps = 20;
        for (var i = 1; i <= Steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)Steps), pointer);
            Frame();
        }
        if (midShot != null)
        {
            Shot(midShot);
        }
        Up(to, pointer);
        Frame();
    }
}
