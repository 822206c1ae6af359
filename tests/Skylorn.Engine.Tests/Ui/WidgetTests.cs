/*
 * Drives buttons, toggles and grid layouts in a simulated scene and checks what they show and what
 * their listeners hear. Each test builds its widgets in the callback handed to UiScene, steps at
 * least one frame on the scene's Host, then taps, drags or changes properties and asserts on the
 * result. Animation and layout move on with those frames, so the frame counts between an action
 * and its assertion matter. Element takes the centre of the new element, measured from its
 * parent's corner, followed by its size.
 */
using System.Numerics;

namespace Skylorn.Engine.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// The button built below is 200 x 100 around this point, so it covers 300 to 500 across and
    /// 250 to 350 down. Outside lies well clear of that.
    /// </summary>
    private static readonly Vector2 Center = new(400, 300);
    private static readonly Vector2 Outside = new(900, 600);

    /// <summary>
    /// The optional setup is passed on to AddComponent, for properties a test wants in place from
    /// the beginning. The null! locals are filled by the scene's callback, so they are returned
    /// only after the first frame has run.
    /// </summary>
    private static (UiScene scene, Button button, Image image) MakeButton(Action<Button>? setup = null)
    {
        Button button = null!;
        Image image = null!;
        var scene = new UiScene(canvas =>
        {
            var o = UiScene.Element(canvas, "Play", Center.X, Center.Y, 200, 100);
            image = o.AddComponent<Image>();
            button = o.AddComponent<Button>(setup);
            var text = UiScene.Element(o.transform, "Text", 100, 50, 200, 100);
            // The label covers the whole button, so the taps in these tests land over the text as
            // well as the image and must still reach the button.
            text.AddComponent<Label>(l =>
            {
                l.font = TestFonts.Andika;
                l.text = "¡Jugar!";
            });
        });
        scene.Host.Frames(1);
        return (scene, button, image);
    }

    [Fact]
    public void A_tap_at_its_centre_fires_once()
    {
        var (scene, button, _) = MakeButton();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.Tap(Center);
        // The extra frames would expose a click that is delivered late or a second time.
        scene.Host.Frames(5);
        Assert.Equal(1, clicks);
        // 90 and 40 are just inside the half extents of 100 and 50, so a tap near the corner
        // counts like one at the centre.
        scene.Tap(Center + new Vector2(90, 40));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Releasing_elsewhere_does_not_fire_and_neither_does_a_press_that_began_elsewhere()
    {
        var (scene, button, _) = MakeButton();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Two halves of a click: first a press on the button let go elsewhere, then a press begun
        // elsewhere and let go on the button. Only a press and a release that both hit it may
        // fire.
        scene.Press(Center);
        scene.Move(Outside);
        scene.Release(Outside);
        scene.Tap(Outside, Center);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_fires_nor_squashes()
    {
        var (scene, button, image) = MakeButton(b => b.interactable = false);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The comparison below is exact, so the frames must be enough for the tint to arrive at
        // the disabled colour, not just come near it.
        scene.Host.Frames(10);
        Assert.Equal(button.disabledColor, image.color);
        scene.Press(Center);
        scene.Host.Frames(5);
        Assert.Equal(Vector2.One, button.transform.localScale);
        scene.Release(Center);
        Assert.Equal(0, clicks);

        // The same button is switched back on, which shows that the disabled state leaves nothing
        // behind: the tint returns to white and clicks count again.
        button.interactable = true;
        scene.Host.Frames(10);
        Assert.Equal(Color.White, image.color);
        scene.Tap(Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_any_handler_a_press_still_tints_and_squashes_and_then_springs_back()
    {
        var (scene, button, image) = MakeButton();
        // A resting size other than 1 shows that the squash multiplies the size the button had,
        // and that the release returns to 1.5 and not to 1.
        button.transform.localScale = new Vector2(1.5f, 1.5f);
        scene.Press(Center);
        scene.Host.Frames(12);
        Assert.Equal(1.5f * button.pressScale, button.transform.localScale.X, 2);
        Assert.Equal(button.pressedColor, image.color);
        scene.Release(Center);
        var peak = 0f;
        // The overshoot lasts only a few frames, so the largest scale is sampled on every one of
        // them. After all 60 the spring must have settled on exactly the old size, as the
        // comparison below the loop has no tolerance.
        for (var i = 0; i < 60; i++)
        {
            scene.Host.Frames(1);
            peak = MathF.Max(peak, button.transform.localScale.X);
        }
        Assert.True(peak > 1.5f, "springs a little past its size on release");
        Assert.Equal(new Vector2(1.5f, 1.5f), button.transform.localScale);
        Assert.Equal(Color.White, image.color);
    }

    [Fact]
    public void Sliding_off_while_held_releases_the_squash_and_sliding_back_shows_it_again()
    {
        var (scene, button, _) = MakeButton();
        scene.Press(Center);
        scene.Host.Frames(12);
        Assert.True(button.isPressed);
        // The pointer stays down throughout: leaving the button ends the pressed look without a
        // release, and coming back brings it on again without a new press.
        scene.Move(Outside);
        scene.Host.Frames(60);
        Assert.False(button.isPressed);
        Assert.Equal(1f, button.transform.localScale.X, 3);
        scene.Move(Center);
        scene.Host.Frames(12);
        Assert.True(button.transform.localScale.X < 0.95f);
    }

    [Fact]
    public void A_colour_the_game_sets_while_pressed_is_kept_after_the_tint_goes()
    {
        var (scene, _, image) = MakeButton();
        scene.Press(Center);
        scene.Host.Frames(12);
        var heroColour = new Color(0.2f, 0.6f, 1f);
        // Written while the button's own tint is on the image. The button has to notice that the
        // colour is no longer the one it set, or it would put white back on release. The two
        // frames that follow give it the chance to overwrite the new colour.
        image.color = heroColour;
        scene.Host.Frames(2);
        scene.Release(Center);
        scene.Host.Frames(30);
        Assert.Equal(heroColour, image.color);
    }

    /// <summary>
    /// Columns: the image's own alpha, its group's alpha, takesPressesWhenClear, expected clicks.
    /// An alpha of 0.005 in either place is enough to let the press through, while 0.5 in both
    /// still counts as visible. The flag makes even an alpha of 0 take the press.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0)]
    [InlineData(0.005f, 1f, false, 0)]
    [InlineData(1f, 0.005f, false, 0)]
    [InlineData(0f, 1f, true, 1)]
    [InlineData(0.5f, 0.5f, false, 1)]
    public void An_element_a_child_cannot_see_takes_no_press_unless_it_says_so(float ownAlpha, float groupAlpha, bool whenClear, int expected)
    {
        var (scene, button, image) = MakeButton();
        image.color = Color.White.WithAlpha(ownAlpha);
        image.takesPressesWhenClear = whenClear;
        button.sceneObject.AddComponent<CanvasGroup>().alpha = groupAlpha;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.Host.Frames(1);
        scene.Tap(Center);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var (scene, button, _) = MakeButton();
        var ran = new List<string>();
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Kept in a variable because RemoveListener needs the same delegate; a second lambda with
        // the same body would not match it.
        Action second = () => ran.Add("second");
        button.onClick.AddListener(second);
        // Removes a listener while the list is being run. On the first tap "second" has already
        // had its turn, so it is recorded once; on the second tap it is gone and the list still
        // holds one entry.
        button.onClick.AddListener(() => button.onClick.RemoveListener(second));
        scene.Tap(Center);
        Assert.Equal(new[] { "second" }, ran);
        Assert.Equal(1, Runtime.ExceptionCount);
        scene.Tap(Center);
        Assert.Single(ran);
        button.onClick.RemoveAllListeners();
        Assert.Equal(0, button.onClick.listenerCount);
    }

    [Fact]
    public void A_copy_has_its_own_click_list()
    {
        var (_, button, _) = MakeButton();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The copy takes along the listener added before it was made, but later additions stay
        // with one button. The original's Invoke therefore adds 1, and the copy's adds 1 + 10,
        // which makes 12 in all.
        var copy = SceneObject.Instantiate(button.sceneObject, button.transform.parent).GetComponent<Button>()!;
        copy.onClick.AddListener(() => clicks += 10);
        button.onClick.Invoke();
        Assert.Equal(1, clicks);
        copy.onClick.Invoke();
        Assert.Equal(12, clicks);
    }
}

public class ToggleTests
{
    /// <summary>
    /// Builds a toggle with a check mark as its child and hands that image over as the graphic to
    /// show or hide. A null group makes a toggle that stands alone.
    /// </summary>
    private static Toggle AddToggle(Transform canvas, string name, float x, ToggleGroup? group, bool on)
    {
        var o = UiScene.Element(canvas, name, x, 300, 100, 100);
        o.AddComponent<Image>();
        var check = UiScene.Element(o.transform, "Check", 50, 50, 60, 60).AddComponent<Image>();
        return o.AddComponent<Toggle>(t =>
        {
            t.graphic = check;
            t.group = group;
            t.isOn = on;
        });
    }

    [Fact]
    public void A_tap_flips_it_shows_the_check_mark_and_tells_the_listeners()
    {
        Toggle toggle = null!;
        var scene = new UiScene(c => toggle = AddToggle(c, "Music", 300, null, false));
        scene.Host.Frames(1);
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);
        Assert.False(toggle.graphic!.enabled);
        scene.Tap(new Vector2(300, 300));
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled);
        scene.Tap(new Vector2(300, 300));
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic.enabled);
        // Changes the state and the check mark but tells nobody, so the list compared below holds
        // just the two taps.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.graphic.enabled);
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void In_a_group_only_one_is_on_and_the_one_on_stays_on_when_tapped()
    {
        Toggle a = null!, b = null!, c = null!;
        ToggleGroup group = null!;
        var scene = new UiScene(canvas =>
        {
            group = canvas.sceneObject.AddComponent<ToggleGroup>();
            // A and B both ask to be on. After the first frame the group has kept A, the earlier
            // one, and turned B off.
            a = AddToggle(canvas, "A", 200, group, true);
            b = AddToggle(canvas, "B", 400, group, true);
            c = AddToggle(canvas, "C", 600, group, false);
        });
        scene.Host.Frames(1);
        Assert.True(a.isOn);
        Assert.False(b.isOn);
        var heard = new List<string>();
        a.onValueChanged.AddListener(v => heard.Add(v ? "a on" : "a off"));
        c.onValueChanged.AddListener(v => heard.Add(v ? "c on" : "c off"));
        scene.Tap(new Vector2(600, 300));
        Assert.Equal((false, false, true), (a.isOn, b.isOn, c.isOn));
        Assert.Same(c, group.ActiveToggle());
        // The order counts: the toggle that loses its place reports before the one that takes it.
        Assert.Equal(new[] { "a off", "c on" }, heard);
        scene.Tap(new Vector2(600, 300));
        Assert.True(c.isOn);

        // Until now a tap on the toggle that was on left it on; with this set, the same tap leaves
        // the whole group off.
        group.allowSwitchOff = true;
        scene.Tap(new Vector2(600, 300));
        Assert.False(group.AnyTogglesOn());
    }
}

public class GridLayoutTests
{
    /// <summary>
    /// Lays out count bare cells in a grid of w x h. The cells get no size of their own, so any
    /// size or place they have afterwards comes from the layout, and the list keeps them in child
    /// order.
    /// </summary>
    private static (TestHost host, GridLayout grid, List<UiRect> cells) MakeGrid(int count, float w, float h, Action<GridLayout> setup)
    {
        GridLayout grid = null!;
        var cells = new List<UiRect>();
        var host = new UiScene(canvas =>
        {
            var g = UiScene.Element(canvas, "Grid", 667, 375, w, h);
            grid = g.AddComponent<GridLayout>(setup);
            for (var i = 0; i < count; i++)
            {
                cells.Add(new SceneObject("Cell" + i, g.transform).AddComponent<UiRect>());
            }
        }).Host;
        host.Frames(1);
        return (host, grid, cells);
    }

    /// <summary>Top-left corners of the cells, from the grid's top-left, in reference pixels.</summary>
    private static string Corners(GridLayout grid, List<UiRect> cells)
    {
        var origin = Vector2.Transform(new Vector2(grid.rectTransform.rect.x, grid.rectTransform.rect.y), grid.rectTransform.localToReference);
        // Hidden cells are left out, so the text lists the visible ones in child order and does
        // not show which were skipped.
        return string.Join(" ", cells.Where(c => c.sceneObject.activeSelf).Select(c =>
        {
            var p = Vector2.Transform(new Vector2(c.rect.x, c.rect.y), c.localToReference) - origin;
            return $"{MathF.Round(p.X)},{MathF.Round(p.Y)}";
        }));
    }

    /// <summary>
    /// Each row holds a label, a setup and the expected corners of five cells in a 900 x 400 grid.
    /// </summary>
    public static TheoryData<string, Action<GridLayout>, string> Layouts => new()
    {
        {
            "three fixed columns, spacing 30, 270 x 135 cells",
            g =>
            {
                // Columns step by 270 + 30 = 300 and rows by 135 + 30 = 165, so the fourth cell
                // begins the second row at 0,165.
                g.constraint = GridConstraint.FixedColumnCount;
                g.constraintCount = 3;
                g.cellSize = new Vector2(270, 135);
                g.spacing = new Vector2(30, 30);
            },
            "0,0 300,0 600,0 0,165 300,165"
        },
        {
            "flexible: as many 200-wide columns as fit 900 with padding 10",
            g =>
            {
                // Padding leaves 880 of the 900, which holds four whole columns of 200; the fifth
                // cell wraps to 10 + 100 = 110 down.
                g.cellSize = new Vector2(200, 100);
                g.padding = new Padding(10);
            },
            "10,10 210,10 410,10 610,10 10,110"
        },
        {
            "from the bottom-right corner",
            g =>
            {
                // Five cells in two columns make a block of 200 x 300 at the grid's top-left.
                // Filling starts in the block's own bottom-right cell, 100,200, and goes left,
                // then up.
                g.constraint = GridConstraint.FixedColumnCount;
                g.constraintCount = 2;
                g.cellSize = new Vector2(100, 100);
                g.startCorner = GridCorner.BottomRight;
            },
            "100,200 0,200 100,100 0,100 100,0"
        },
        {
            "two fixed rows filled column by column, centred",
            g =>
            {
                // Five cells in two rows need three columns, a block of 300 x 200. Centring puts
                // it at (900 - 300) / 2 = 300 and (400 - 200) / 2 = 100, and each column is filled
                // downwards before the next.
                g.constraint = GridConstraint.FixedRowCount;
                g.constraintCount = 2;
                g.startAxis = GridAxis.Vertical;
                g.cellSize = new Vector2(100, 100);
                g.childAlignment = Alignment.MiddleCenter;
            },
            "300,100 300,200 400,100 400,200 500,100"
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Children_go_into_their_cells(string what, Action<GridLayout> setup, string expected)
    {
        _ = what;
        var (_, grid, cells) = MakeGrid(5, 900, 400, setup);
        Assert.Equal(expected, Corners(grid, cells));
        Assert.All(cells, c => Assert.Equal(grid.cellSize, c.Size));
    }

    [Fact]
    public void Cells_follow_added_hidden_children_and_a_new_cell_size()
    {
        var (host, grid, cells) = MakeGrid(2, 900, 400, g =>
        {
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 2;
            g.cellSize = new Vector2(100, 50);
        });
        cells.Add(new SceneObject("Late", grid.transform).AddComponent<UiRect>());
        host.Frames(1);
        Assert.Equal("0,0 100,0 0,50", Corners(grid, cells));
        // A hidden child gives up its cell: the other two move forward into the first row, which
        // is why one row is counted at the end.
        cells[0].sceneObject.SetActive(false);
        host.Frames(1);
        Assert.Equal("0,0 100,0", Corners(grid, cells));
        grid.cellSize = new Vector2(300, 150);
        host.Frames(1);
        Assert.Equal("0,0 300,0", Corners(grid, cells));
        Assert.Equal((2, 1), (grid.columns, grid.rows));
    }

    [Fact]
    public void A_flexible_grid_reflows_when_its_own_width_changes()
    {
        var (host, grid, cells) = MakeGrid(4, 400, 400, g => g.cellSize = new Vector2(100, 100));
        Assert.Equal("0,0 100,0 200,0 300,0", Corners(grid, cells));
        // 250 holds two whole columns of 100 where 400 held four, so the last two cells drop to a
        // second row. Corners measures from the grid's own corner, so it does not matter where the
        // narrower grid lies on the canvas.
        grid.rectTransform.sizeDelta = new Vector2(250, 400);
        host.Frames(1);
        Assert.Equal("0,0 100,0 0,100 100,100", Corners(grid, cells));
    }
}
