using System.Numerics;
using Skylorn.Engine;

namespace TicTacToe;

/// <summary>The scene "Tic-Tac-Toe": Kiro on his snow hill, the ice board beside him, the hand for a first game.</summary>
public static class TicTacToeScene
{
    public const string Name = Controller.SceneName;

    /// <summary>
    /// Percent of the computer's moves that follow the rule. Played against a child who plays
    /// anywhere, the child wins about half the missions; one who spots half of its own wins, about
    /// two in three (the tests measure it): a five-year-old wins, but not every time.
    /// </summary>
    public const int Probability = 30;

    public const string Art = "art/games/tictactoe/";

    /// <summary>The board's centre and the distance between two cells, in world units.</summary>
    public static readonly Vector2 BoardCentre = new(1.3f, -0.47f);

    public const float Pitch = 1.88f;

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#8ED6FF");

        var bg = new SceneObject("Background");
        bg.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "background");
            r.sortingOrder = -100;
        });
        bg.AddComponent<Background>();

        var board = new SceneObject("Board");
        board.transform.localPosition = BoardCentre;
        board.AddComponent<SpriteRenderer>(r => r.sprite = Resources.LoadSprite(Art + "board"));

        var glow = Resources.LoadSprite(Art + "glow");
        var cells = new SpriteRenderer[Board.Cells];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = MakeCell(i, glow);
        }

        var kiro = SkeletonAssets.Spawn("art/heroes/Kiro", "Kiro", null, new Vector2(-4.5f, -1.05f), "Kiro_Idle");
        if (kiro != null)
        {
            kiro.transform.localScale = new Vector2(1.6f, 1.6f);
            kiro.sceneObject.AddComponent<BoxCollider>(b =>
            {
                b.size = new Vector2(1.5f, 2.1f);
                b.offset = new Vector2(0, 0.1f);
                b.isTrigger = true;
            });
            kiro.sceneObject.AddComponent<HeroTap>(t =>
            {
                t.anim = kiro;
                t.sound = SoundBank.Get("pop");
            });
        }

        var overlay = new SceneObject("GameCanvas");
        overlay.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Screen + 10);
        var hand = Hand.CreateUi(overlay.transform);

        new SceneObject("Controller").AddComponent<Controller>(c =>
        {
            c.gameName = Name;
            c.isMision = true;
            c.puzzleID = 0;
            c.character = Level.Character.Kiro;
            c.iterations = 1;
            c.backgroundSound = SoundBank.Get("music_game_1");
            c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Name);
            c.spriteCells = cells;
            c.player = Resources.LoadSprite(Art + "piece_x");
            c.enemy = Resources.LoadSprite(Art + "piece_o");
            c.probability = Probability;
            c.drawFX = SoundBank.Get("whoosh");
            c.enemyClick = SoundBank.Get("pop");
            c.ownClick = SoundBank.Get("tap");
            c.hand = hand;
            c.pieces = Color.White;
            c.anim = kiro;
        });
    }

    /// <summary>The world point of a cell's centre.</summary>
    public static Vector2 CellPosition(int index) =>
        BoardCentre + new Vector2((index % 3 - 1) * Pitch, (1 - index / 3) * Pitch);

    private static SpriteRenderer MakeCell(int index, Sprite? glow)
    {
        var o = new SceneObject("Cell" + index);
        o.transform.localPosition = CellPosition(index);
        var light = new SceneObject("Glow", o.transform);
        light.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = glow;
            r.sortingOrder = 1;
            r.color = Color.White.WithAlpha(0);
        });
        var piece = o.AddComponent<SpriteRenderer>(r => r.sortingOrder = 2);
        o.AddComponent<Animator>(a =>
        {
            a.AddState("Idle", AnimationClip.Create("Idle", 0.1f).Scale(0, 1).On("Glow").Alpha(0, 0).Build());
            a.SetDefaultState("Idle");
            a.AddState("Appear", AnimationClip.Create("Appear", 0.35f).Smooth()
                .Scale(0, 0.2f).Scale(0.2f, 1.18f).Scale(0.35f, 1f)
                .Rotation(0, -25).Rotation(0.35f, 0).Build());
            // The line that won keeps pulsing in a warm light until the finish screen comes.
            a.AddState("WinBucle", AnimationClip.Create("WinBucle", 0.8f).Looping().Smooth()
                .Scale(0, 1f).Scale(0.4f, 1.15f).Scale(0.8f, 1f)
                .On("Glow").Alpha(0, 0.7f).Alpha(0.4f, 1f).Alpha(0.8f, 0.7f)
                .Scale(0, 0.9f).Scale(0.4f, 1.1f).Scale(0.8f, 0.9f).Build());
        });
        o.AddComponent<BoxCollider>(b =>
        {
            // A little short of the pitch, so a finger between two cells picks neither.
            b.size = new Vector2(1.7f, 1.7f);
            b.isTrigger = true;
        });
        o.AddComponent<Cell>(c => c.index = index);
        return piece;
    }
}
