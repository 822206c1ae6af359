/*
 * Runs the progress bars and the scrolling, drifting, swinging and floating pieces on the host's
 * clock and checks where they are after known times. Each piece is made inside the StartWithScreen
 * callback, by MakeBar or AddLayer where several tests need the same one, and kept in a local for
 * the checks. Host.Seconds then moves time on, so expected values follow from speed times time or
 * from a fraction of the fill time. Parallax keeps its speed factor and its switch in static
 * members, so one change reaches all layers.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Shared;

/// <summary>The progress bars and the self-running motion pieces.</summary>
public class ProgressAndMotionTests : SharedTestBase
{
    private ProgressBar MakeBar()
    {
        ProgressBar? bar = null;
        // The callback has run by the time StartWithScreen returns, so the local is set by then.
        // The height of -3 is kept by the bar, but the 0 for x is not, as the line-up test shows.
        StartWithScreen(_ => bar = ProgressBar.Create(null, new Vector2(0, -3)));
        return bar!;
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void A_fill_ends_exactly_on_its_clamped_value_and_the_sparkles_only_run_meanwhile(float asked, float expected)
    {
        var bar = MakeBar();
        Assert.False(bar.barParticles!.emissionEnabled);

        bar.SetAmount(asked);
        // Falls inside the fill, and the next 0.3 seconds pass its end. The -1 case runs just as
        // long although an empty bar has nowhere to go, so the routine ends by time and not by
        // reaching its value.
        Host.Seconds(0.2f);
        Assert.True(bar.routineRunning);
        Assert.True(bar.barParticles.emissionEnabled);
        Host.Seconds(0.3f);

        Assert.Equal(expected, bar.amount);
        Assert.False(bar.routineRunning);
        Assert.False(bar.barParticles.emissionEnabled);
    }

    [Fact]
    public void A_new_amount_during_a_fill_goes_on_from_where_the_bar_is_and_takes_the_whole_time_again()
    {
        var bar = MakeBar();

        bar.SetAmount(1);
        Host.Seconds(0.21f);
        var part = bar.amount;
        Assert.InRange(part, 0.4f, 0.6f);
        bar.SetAmount(0);
        Host.Seconds(0.21f);
        // About half the time has gone, so about half of part must be left: 0.2 to 0.3 for a part
        // of 0.5. A fill restarted from 1 would stand near 0.5, and one that kept the old end time
        // would already be close to 0.
        Assert.InRange(bar.amount, part * 0.4f, part * 0.6f);
        Host.Seconds(0.25f);
        Assert.Equal(0, bar.amount);
    }

    [Fact]
    public void The_developer_arrows_fill_the_bar_and_it_stays_full_past_the_top()
    {
        var bar = MakeBar();
        Developer.Enabled = true;

        for (var i = 0; i < 12; i++)
        {
            Host.Key(Key.Up);
            Host.Seconds(0.5f);
            // Each press adds 0.1 and the wait lets that fill finish. From the tenth press on the
            // amount stays at 1, while total is not clamped and reaches 12 * 0.1 = 1.2.
            Assert.Equal(Math.Min(1f, 0.1f * (i + 1)), bar.amount, 3);
        }
        Assert.Equal(1.2f, bar.total, 3);
    }

    [Fact]
    public void The_bar_lines_up_with_the_corner_back_button()
    {
        var bar = MakeBar();
        var back = Desplegable.Instance!.backButton!.GetComponent<UiRect>()!;
        // The button lives in interface units and the bar in the world, so its centre goes through
        // screen pixels before the two can be compared.
        var x = Camera.main!.ScreenToWorldPoint(Screen.ReferenceToScreen(back.referenceCenter)).X;

        Assert.Equal(x, bar.transform.position.X, 3);
        Assert.Equal(-3, bar.transform.position.Y, 3);
    }

    [Fact]
    public void The_interface_bar_fills_its_image()
    {
        NewProgressBarUI? bar = null;
        StartWithScreen(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            bar = NewProgressBarUI.Create(canvas.transform, 667, 700);
        });

        // Asks for twice the full amount, which must end at 1 after the animated fill. The instant
        // call below is checked without running a frame.
        bar!.SetAmount(2);
        Host.Seconds(0.5f);
        Assert.Equal(1f, bar.contentMask!.fillAmount);
        bar.SetAmountInstant(0.25f);
        Assert.Equal(0.25f, bar.contentMask.fillAmount);
    }

    private Parallax AddLayer(string name, float speed, int type = 1, Parallax? relativeTo = null)
    {
        var o = new SceneObject(name);
        // 200 pixels make a layer 2 units wide, the length that the wrapping checks rely on; the
        // texture takes four bytes per pixel.
        var sprite = Sprite.Create(new Texture(200, 100, new byte[200 * 100 * 4]));
        o.AddComponent<SpriteRenderer>(r => r.sprite = sprite);
        return o.AddComponent<Parallax>(p =>
        {
            p.speed = speed;
            p.type = type;
            p.relativeTo = relativeTo;
            p.direction = new Vector2(-1, 0);
        });
    }

    [Fact]
    public void Scrolling_layers_share_their_speed_factor_and_their_switch()
    {
        Parallax? far = null, near = null;
        StartWithScreen(_ =>
        {
            // The relative layer starts first and sets up its reference on demand.
            near = AddLayer("Near", 0, type: 0);
            far = AddLayer("Far", 2);
            // Set afterwards because far does not exist yet when near is made. near has a speed of
            // 0, so its speed_abs of 2.4 cannot come from its own speed alone.
            near.relativeTo = far;
        });
        Assert.Equal(2.4f, near!.speed_abs, 3);
        // Two 2-unit copies: the wrap comes after one copy's length.
        Assert.Equal(2f, far!.duration, 3);
        Assert.Equal(new Vector2(-2, 0), far.offsetPos);
        Assert.Equal(far.transform.localPosition + new Vector2(2, 0), far.copy!.localPosition);

        var x0 = far.transform.localPosition.X;
        Host.Seconds(0.5f);
        // Speed 2 for half a second is 1 unit to the left, and half that once speedScale is 0.5.
        // The two runs add up to about 1.5 units, short of the 2-unit wrap, so no jump spoils the
        // differences.
        Assert.Equal(-1f, far.transform.localPosition.X - x0, 1);

        Parallax.speedScale = 0.5f;
        x0 = far.transform.localPosition.X;
        Host.Seconds(0.5f);
        Assert.Equal(-0.5f, far.transform.localPosition.X - x0, 1);

        Parallax.isMoving = false;
        x0 = far.transform.localPosition.X;
        Host.Seconds(0.5f);
        Assert.Equal(x0, far.transform.localPosition.X);
    }

    [Fact]
    public void A_scrolling_layer_keeps_its_two_copies_one_length_apart_for_ever()
    {
        Parallax? layer = null;
        StartWithScreen(_ => layer = AddLayer("Sky", 3));

        for (var i = 0; i < 20; i++)
        {
            // At speed 3 this is 2.31 units, more than one copy's length, so each step contains a
            // wrap and the samples fall at different points of the cycle.
            Host.Seconds(0.77f);
            var a = layer!.transform.localPosition.X;
            var b = layer.copy!.localPosition.X;
            Assert.Equal(2f, MathF.Abs(a - b), 3);
            // The pair always covers the start: neither copy has run a whole length past it.
            Assert.InRange(MathF.Max(a, b), -0.01f, 2.01f);
        }
    }

    [Fact]
    public void A_cloud_past_the_edge_comes_back_on_the_other_side_at_the_same_height()
    {
        Cloud? cloud = null;
        StartWithScreen(_ =>
        {
            var o = new SceneObject("Cloud");
            o.transform.position = new Vector2(4.9f, 1.5f);
            cloud = o.AddComponent<Cloud>(c =>
            {
                // Equal limits leave no room for chance: at speed 1 the cloud goes from 4.9 to 5
                // in 0.1 seconds, wraps to -5 and drifts to about -4.9 in the rest.
                c.minSpeed = c.maxSpeed = 1;
                c.maxPos = 5;
            });
        });

        Host.Seconds(0.2f);

        // It wrapped a tenth of a second in and drifted on from the far edge.
        Assert.InRange(cloud!.transform.position.X, -5f, -4.85f);
        Assert.Equal(1.5f, cloud.transform.position.Y);
    }

    [Fact]
    public void The_swinging_target_without_sideways_frequency_stays_in_the_middle()
    {
        Diana? d = null;
        StartWithScreen(_ => d = new SceneObject("Diana").AddComponent<Diana>(x => x.horizontalFreq = 0));

        Host.Seconds(1.3f);

        Assert.Equal(0f, d!.transform.position.X);
        // Uses the clock's own reading, as time may have passed before the wait. At 1.3 seconds
        // the height would be 3 + 0.3 * sin(0.41), about 3.12.
        Assert.Equal(3f + 0.3f * MathF.Sin(MathF.PI * Time.time / 10f), d.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Floating_stays_within_its_ranges_of_place_and_size()
    {
        FloatingMovement? f = null;
        StartWithScreen(_ =>
        {
            var o = new SceneObject("Balloon");
            o.transform.localPosition = new Vector2(1, 1);
            f = o.AddComponent<FloatingMovement>();
        });

        var moved = false;
        for (var i = 0; i < 60; i++)
        {
            Host.Seconds(0.1f);
            // Offsets are taken from the starting place (1, 1) and from a scale of 1, so the
            // ranges apply to the deviation; 1e-4 allows for rounding.
            var p = f!.transform.localPosition - new Vector2(1, 1);
            var s = f.transform.localScale - Vector2.One;
            Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)), 0, f.randomMovementMax + 1e-4f);
            Assert.InRange(MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), 0, f.scaleVariance + 1e-4f);
            // Without this a balloon that never moved would pass all sixty range checks.
            moved |= p.Length() > 0.01f;
        }
        Assert.True(moved);
    }
}
