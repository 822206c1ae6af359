/*
 * Measures the bytes allocated on the current thread while a progress bar steps through the
 * amounts 0.2 to 0.9, first for the call that sets the amount and then for the frames in which the
 * bar fills.
 */
using System.Globalization;
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Shared;

/// <summary>A game that moves its bar on every step pays for the bar's log line and nothing more.</summary>
public class ProgressBarCostTests : SharedTestBase
{
    [Fact]
    public void Setting_the_amount_costs_no_more_than_its_log_line_and_the_fill_that_follows_costs_nothing()
    {
        ProgressBar? bar = null;
        StartWithScreen(_ => bar = ProgressBar.Create(null, new Vector2(0, -3)));
        // One amount and its fill run unmeasured, so what is allocated only the first time stays
        // out of the figures.
        bar!.SetAmount(0.1f);
        Host.Seconds(0.6f);

        long worst = 0;
        long fill = 0;
        for (var i = 2; i <= 9; i++)
        {
            var f = i / 10f;
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Writing the same text directly gives the price of the log line, which is subtracted
            // from the cost of SetAmount below.
            Log.Info("ProgressBar SetAmount: " + f.ToString(CultureInfo.InvariantCulture));
            var line = GC.GetAllocatedBytesForCurrentThread() - before;

            before = GC.GetAllocatedBytesForCurrentThread();
            bar.SetAmount(f);
            var set = GC.GetAllocatedBytesForCurrentThread() - before;
            worst = Math.Max(worst, set - line);

            before = GC.GetAllocatedBytesForCurrentThread();
            Host.Seconds(0.5f);
            fill += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(f, bar.amount, 5);
        }
        Assert.True(worst <= 0, $"a SetAmount cost {worst} B more than its log line");
        Assert.Equal(0, fill);
    }
}
