/*
 * Drives a real SDL back end and checks its start-up failure, its single-window rule, the window
 * state the game controls, and its clock. Each test opens a back end through SdlRun and disposes
 * it on leaving, since a second one is refused while the first is open. The video driver is chosen
 * by a process-wide environment variable, so a test that changes it must restore it before another
 * window is opened.
 */
using System.Diagnostics;
using Skylorn.Engine;
using static SDL.SDL3;

namespace Skylorn.Sdl.Tests;

public class PlatformTests
{
    [Fact]
    public void Without_a_display_opening_fails_with_a_message_naming_the_offscreen_driver()
    {
        Log.ToConsole = false;
        try
        {
            Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "nonexistent");
            Assert.False(SdlBackend.TryCreate(new SdlOptions(), out var backend, out var error));
            Assert.Null(backend);
            Assert.StartsWith("No display could be opened (", error);
            Assert.Contains("To run without a screen set SDL_VIDEO_DRIVER=offscreen (and SDL_AUDIO_DRIVER=dummy).", error);
        }
        finally
        {
            // Runs even when an assertion above fails, so later tests do not inherit the driver
            // name that cannot open.
            SdlRun.UseHeadlessDrivers();
        }

        // SDL was left shut down cleanly: a window opens now.
        using var run = new SdlRun();
        Assert.Equal("offscreen", run.Backend.VideoDriver);
    }

    [Fact]
    public void One_window_at_a_time_and_a_closed_one_makes_room_for_the_next()
    {
        using (var run = new SdlRun())
        {
            Assert.False(SdlBackend.TryCreate(new SdlOptions(), out var second, out var error));
            Assert.Null(second);
            Assert.Contains("already open", error);
        }
        using var again = new SdlRun(options: new SdlOptions { Width = 800, Height = 600 });
        Assert.Equal((800, 600), (again.Backend.Render.OutputWidth, again.Backend.Render.OutputHeight));
        Assert.Equal((800, 600), (Screen.width, Screen.height));
    }

    [Fact]
    public unsafe void The_window_is_named_and_full_screen_and_screen_saver_follow_the_game()
    {
        using var run = new SdlRun();
        var p = run.Backend.Platform;
        var windows = SDL_GetWindows();
        Assert.Equal(1, windows!.Count);
        Assert.Equal("Skylorn", SDL_GetWindowTitle(windows[0]));
        // No size was passed to SdlRun, so 1334 by 750 is what the default options must give.
        Assert.Equal((1334, 750), (p.WindowWidth, p.WindowHeight));

        p.SetKeepScreenOn(true);
        Assert.False(SDL_ScreenSaverEnabled());
        p.SetKeepScreenOn(false);
        Assert.True(SDL_ScreenSaverEnabled());

        Assert.False(p.Fullscreen);
        p.Fullscreen = true;
        Assert.True(p.Fullscreen);
        p.Fullscreen = false;
        Assert.False(p.Fullscreen);
        Assert.InRange(p.RefreshRate, 0, 1000);
    }

    [Fact]
    public void The_real_loop_is_paced_by_the_clock_and_waiting_does_not_spin_a_core()
    {
        using var run = new SdlRun(_ => SdlRun.Camera(Color.Black));
        // With no fixed frame time the loop follows the real clock. A cap of 50 over 0.4 s makes
        // about 20 frames, and the bounds of 15 to 25 leave room for a busy machine.
        run.Host.FixedFrameTime = null;
        run.Host.FrameRateCap = 50;
        var p = run.Backend.Platform;
        var t0 = p.Now;
        var frames0 = run.Host.FrameNumber;
        run.Host.Run(0.4);
        var wall = p.Now - t0;
        var frames = run.Host.FrameNumber - frames0;
        Assert.InRange(wall, 0.38, 1.5);
        Assert.InRange(frames, 15, 25);

        // Nothing else runs while the loop waits, so the process should be all but idle.
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var start = p.Now;
        p.WaitUntil(start + 0.2);
        var waited = p.Now - start;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        Assert.InRange(waited, 0.199, 0.3);
        // A wait that spun would use close to 0.2 s of processor time, so 0.08 s tells the two
        // apart with some slack.
        Assert.True(cpu < 0.08, $"waiting 0.2 s used {cpu:0.000} s of processor");

        var before = p.Now;
        p.WaitUntil(before - 1);
        Assert.True(p.Now - before < 0.005, "waiting for a time already past returns at once");
    }
}
