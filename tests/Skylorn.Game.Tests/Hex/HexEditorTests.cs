/*
 * Drives the hex puzzle's scene in its editor mode through injected pointer moves, taps and key
 * presses, then reads back the controller's state. Each test begins with StartEditor, which loads
 * the scene with no layout active, so the hexes list holds just what the test has placed. PointAt
 * lights a slot and the Space key then puts the chosen kind of tile there, while SetHex or a
 * toggle decides the kind.
 */
using System.Numerics;
using Skylorn.Engine;
using Tatrix;

namespace Skylorn.Game.Tests.Hex;

/// <summary>The scene as the designer's level editor: slots lit under the pointer, keys to place, undo and clear.</summary>
public class HexEditorTests : HexTestBase
{
    private Controller StartEditor()
    {
        StartMain();
        Scenes.Register(TantrixScene.EditorName, _ => TantrixScene.Create(true));
        Scenes.LoadSceneAsync(TantrixScene.EditorName);
        Host.Frames(4);
        var c = SceneObject.FindFirst<Controller>()!;
        Assert.True(c.inEditor);
        Assert.Null(c.activePrefab);
        return c;
    }

    private void PointAt(Vector2 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        Host.Host.Inject(InputEvent.Move(0, s.X, s.Y));
        Host.Frames(1);
    }

    private static Show Slot(int q, int r) => SceneObject.Find($"Slot_{q}_{r}")!.GetComponent<Show>()!;

    [Fact]
    public void Space_drops_the_chosen_tile_on_the_lit_slot_backspace_takes_one_back_and_r_clears()
    {
        var editor = StartEditor();
        var a = Slot(0, 0);
        var b = Slot(1, 0);
        PointAt(a.transform.position);
        Assert.True(a.sp!.activeSelf);
        Assert.False(b.sp!.activeSelf);

        Host.Key(Key.Space);
        Assert.Single(editor.hexes);
        Assert.Equal(a.transform.position, editor.hexes[0].transform.position);
        Assert.IsType<ShortCurve>(editor.hexes[0].GetComponent<Piece>());

        editor.SetHex(2);
        PointAt(b.transform.position);
        Assert.False(a.sp.activeSelf);
        Host.Key(Key.Space);
        Assert.Equal(2, editor.hexes.Count);
        Assert.IsType<OpenCurve>(editor.hexes[1].GetComponent<Piece>());

        // Every slot hears the key; one placement is undone, once.
        Host.Key(Key.Backspace);
        Assert.Single(editor.hexes);
        Assert.Equal(1, Lines.Count(l => l.Message == "Hexes Count - 1 = 1"));
        // The undo covers one placement only, so a second press with nothing newly placed leaves
        // the first tile alone.
        Host.Key(Key.Backspace);
        Assert.Single(editor.hexes);

        editor.SetHex(7);
        Assert.Same(editor.bigCurve, editor.activeHex);
        editor.SetHex(1);
        // The pointer still rests on b, whose tile was undone, so the new tile takes index 1
        // again.
        Host.Key(Key.Space);
        Assert.IsType<Straight>(editor.hexes[1].GetComponent<Piece>());

        Host.Key(Key.R);
        Assert.Empty(editor.hexes);
        // The list empties at once, but the tile objects are looked for only after a frame in
        // which their removal can finish.
        Host.Frames(1);
        Assert.Null(SceneObject.FindFirst<Straight>());
    }

    [Fact]
    public void A_tap_on_a_placed_tile_turns_it_and_takes_the_solution_along()
    {
        var editor = StartEditor();
        PointAt(Slot(-1, 1).transform.position);
        Host.Key(Key.Space);
        var p = editor.hexes[0].GetComponent<Piece>()!;
        for (var i = 0; i < 2; i++)
        {
            Tap(p);
            // The wait lets the turn end before the next tap, since taps during a turn are
            // dropped. Two turns of 60 degrees make the 120 checked below.
            Host.Seconds(0.4f);
        }
        Assert.Equal(Piece.Side.BottomRight, p.actualRotation);
        Assert.Equal(p.actualRotation, p.desiredRotation);
        Assert.Equal(120f, Controller.Normalise(p.transform.localRotation), 3);
    }

    [Fact]
    public void Choosing_a_tile_switches_the_others_off_and_starts_a_layout_when_there_is_none()
    {
        var editor = StartEditor();
        var t2 = SceneObject.Find("Tile2")!.GetComponent<Toggle>()!;
        var t0 = SceneObject.Find("Tile0")!.GetComponent<Toggle>()!;
        Assert.True(t0.isOn);

        t2.isOn = true;
        Assert.False(t0.isOn);
        Assert.Same(editor.bigCurve, editor.activeHex);
        Assert.Single(editor.hexes);
        Assert.IsType<OpenCurve>(editor.hexes[0].GetComponent<Piece>());
        Assert.Equal(editor.prefabParent!.position, editor.hexes[0].transform.position);

        t0.isOn = true;
        Assert.False(t2.isOn);
        // A layout exists by now, so this choice changes the kind without placing a second tile.
        Assert.Single(editor.hexes);
    }
}
