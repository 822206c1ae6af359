/*
 * Puts a sprite button on a fresh screen, feeds it touch events and checks how often its listener
 * ran and how often the "click" sound played. MakeButton starts the game and returns the button,
 * and Ref turns its world position into the reference pixels that touches are given in. The tests
 * run at least one frame after an injected event before they check its effect.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Shared;

/// <summary>Buttons made of scene sprites with a collider: when their actions run and when they click.</summary>
public class SpriteButtonTests : SharedTestBase
{
    /// <summary>
    /// The button is made inside the screen's build callback, so it stays null until
    /// StartWithScreen has loaded the scene. With wired true and no action an empty listener is
    /// added, which still counts as wired; with wired false there is none.
    /// </summary>
    private T MakeButton<T>(Vector2 at, bool wired, Action? action = null)
        where T : SpriteButtonBase, new()
    {
        T? button = null;
        StartWithScreen(_ =>
        {
            var o = new SceneObject("SpriteButton");
            o.transform.position = at;
            o.AddComponent<BoxCollider>(c => c.size = new Vector2(1, 1));
            SpriteButtonBase.AddLooks(o);
            button = o.AddComponent<T>();
            if (wired)
            {
                button.onClick.AddListener(action ?? (() => { }));
            }
        });
        Host.Frames(2);
        return button!;
    }

    // The world origin is the middle of the reference screen; one world unit is 100 reference pixels.
    private static Vector2 Ref(Vector2 world) => new(667 + world.X * 100, 375 - world.Y * 100);

    [Fact]
    public void A_press_slid_off_and_released_elsewhere_runs_nothing_and_one_slid_back_on_runs_it()
    {
        var runs = 0;
        var b = MakeButton<ButtonSprite>(Vector2.Zero, true, () => runs++);
        var on = Ref(Vector2.Zero);
        // Three units right is x = 667 + 3 * 100 = 967, well outside the one-unit collider.
        var off = Ref(new Vector2(3, 0));

        Host.Host.Inject(InputEvent.Down(0, on.X, on.Y));
        Host.Frames(1);
        Assert.True(b.clicked);
        Host.Host.Inject(InputEvent.Move(0, off.X, off.Y));
        Host.Frames(2);
        Assert.Equal("Normal", b.anim!.GetCurrentStateName());
        Host.Host.Inject(InputEvent.Up(0, off.X, off.Y));
        Host.Frames(1);
        Assert.Equal(0, runs);
        Assert.False(b.clicked);

        // The finger now goes from 667 to 967 and back to 667 before lifting, so the action runs.
        // The single click counted at the end also shows that the abandoned first press was
        // silent.
        Host.Host.Inject(InputEvent.Down(0, on.X, on.Y));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Move(0, off.X, off.Y));
        Host.Frames(2);
        Host.Host.Inject(InputEvent.Move(0, on.X, on.Y));
        Host.Frames(2);
        Assert.Equal("Pressed", b.anim.GetCurrentStateName());
        Host.Host.Inject(InputEvent.Up(0, on.X, on.Y));
        Host.Frames(1);
        Assert.Equal(1, runs);
        Assert.Equal(1, PlayedCount("click"));
    }

    [Fact]
    public void The_touch_down_button_acts_at_the_touch_before_any_release()
    {
        var runs = 0;
        MakeButton<ButtonSpriteDown>(new Vector2(-2, 1), true, () => runs++);
        var on = Ref(new Vector2(-2, 1));

        Host.Host.Inject(InputEvent.Down(0, on.X, on.Y));
        Host.Frames(1);

        Assert.Equal(1, runs);
        Assert.Equal(1, PlayedCount("click"));
        // The lift must not run the action a second time.
        Host.Host.Inject(InputEvent.Up(0, on.X, on.Y));
        Host.Frames(1);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_button_with_nothing_wired_makes_no_sound_and_the_hex_button_never_clicks()
    {
        MakeButton<ButtonSprite>(Vector2.Zero, false);
        Tap(Ref(Vector2.Zero));
        Assert.Equal(0, PlayedCount("click"));

        // The second MakeButton call loads another screen in place of the first. One tap then
        // fires the press listener and the click listener once each, yet the sound count stays at
        // zero.
        var downs = 0;
        var taps = 0;
        var hex = MakeButton<HexButtonSprite>(new Vector2(2, 0), true, () => taps++);
        hex.onMouseDown.AddListener(() => downs++);
        Tap(Ref(new Vector2(2, 0)));
        Assert.Equal((1, 1), (downs, taps));
        Assert.Equal(0, PlayedCount("click"));
    }
}
