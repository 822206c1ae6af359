/*
 * Covers the screen with one of two images and animates its colour. The static methods find the
 * Fade instance and start a sequence on it, so callers return at once and learn of progress
 * through callbacks. FadeTo and its black and white forms go from start to end and back within one
 * sequence. FadeHalf only goes to the end colour and can leave it on screen, and FadeBack is the
 * second half that takes it away. Both paths show the image, step its colour frame by frame in
 * Raise and finish in Settle.
 */
using System.Collections;
using Skylorn.Engine;

/// <summary>
/// Tints the whole screen for a moment: raises a colour over the picture, holds it, and lowers it
/// again. The wrong-answer flash and the helicopter crash use it.
/// </summary>
public sealed class Fade : Singleton<Fade>
{
    public enum Option
    {
        Standard = 0,
        Additive = 1,
        Both = 2,
    }

    public Image? imageStandard;
    public Image? imageAdditive;

    protected override void OnAwakeCallback()
    {
        if (imageAdditive != null)
        {
            // The additive layer brightens the picture: a flash of light rather than a veil of paint.
            imageAdditive.blend = BlendMode.Additive;
        }
        Hide(imageStandard);
        Hide(imageAdditive);
    }

    /// <summary>
    /// Callbacks come in a fixed order: raiseCallback when the end colour is reached,
    /// durationCallback after the hold, endCallback once the colour is back at start. The raise
    /// time is spent twice, so raise 0.5 with duration 1 takes about 2 seconds.
    /// </summary>
    public static void FadeTo(Color start, Color end, Option option, float raise, float duration, Action? raiseCallback = null, Action? durationCallback = null, Action? endCallback = null)
    {
        var f = Instance;
        if (f == null)
        {
            Log.Warning("Fade: there is no fade screen; the callbacks run at once");
            raiseCallback?.Invoke();
            durationCallback?.Invoke();
            endCallback?.Invoke();
            return;
        }
        f.StartSequence(f.Routine(start, end, option, raise, duration, raiseCallback, durationCallback, endCallback));
    }

    public static void FadeToBlack(Option option, float raise, float duration, Action? raiseCallback = null, Action? durationCallback = null, Action? endCallback = null) =>
        FadeTo(ManagerPalette.TransparentBlack, Color.Black, option, raise, duration, raiseCallback, durationCallback, endCallback);

    public static void FadeToWhite(Option option, float raise, float duration, Action? raiseCallback = null, Action? durationCallback = null, Action? endCallback = null) =>
        FadeTo(ManagerPalette.TransparentWhite, Color.White, option, raise, duration, raiseCallback, durationCallback, endCallback);

    public static void FadeHalf(Color start, Color end, float raise, float duration, Action? raiseCallback = null, Action? durationCallback = null)
    {
        var f = Instance;
        f?.StartSequence(f.HalfRoutine(start, end, raise, duration, raiseCallback, durationCallback, true));
    }

    /// <summary>
    /// Start should match the colour FadeHalf left behind, because the image takes it at once and
    /// any difference shows as a jump.
    /// </summary>
    public static void FadeBack(Color start, Color end, float raise, Action? raiseCallback = null)
    {
        var f = Instance;
        f?.StartSequence(f.HalfRoutine(start, end, raise, 0, raiseCallback, null, false));
    }

    /// <summary>There and back: raise, hold (real time, so a paused game still gets its screen back), lower.</summary>
    public IEnumerator Routine(Color start, Color end, Option option, float raise, float duration, Action? raiseCallback, Action? durationCallback, Action? endCallback)
    {
        var image = option == Option.Standard ? imageStandard : imageAdditive;
        Show(image, start);
        yield return Raise(image, start, end, raise);
        raiseCallback?.Invoke();
        if (duration > 0)
        {
            yield return new WaitRealSeconds(duration);
        }
        durationCallback?.Invoke();
        yield return Raise(image, end, start, raise);
        endCallback?.Invoke();
        Settle(image, start);
    }

    private IEnumerator HalfRoutine(Color start, Color end, float raise, float duration, Action? raiseCallback, Action? durationCallback, bool hold)
    {
        var image = imageStandard;
        Show(image, start);
        yield return Raise(image, start, end, raise);
        raiseCallback?.Invoke();
        // Only FadeHalf holds; with a duration of 0 the wait is skipped but durationCallback still
        // runs.
        if (hold)
        {
            if (duration > 0)
            {
                yield return new WaitRealSeconds(duration);
            }
            durationCallback?.Invoke();
        }
        Settle(image, end);
    }

    private static IEnumerator Raise(Image? image, Color from, Color to, float raise)
    {
        // Written as a negation so that NaN also lands here, along with zero and negative times,
        // and never reaches the division below.
        if (!(raise > 0))
        {
            // No frame for an instant phase: the colour is simply there.
            SetColor(image, to);
            yield break;
        }
        var t = 0f;
        // The loop ends on the first frame where t reaches raise, so a long frame cuts the number
        // of steps but not the length of the fade.
        while (t < raise)
        {
            yield return null;
            t += Time.deltaTime;
            SetColor(image, Color.Lerp(from, to, t / raise));
        }
    }

    private static void Settle(Image? image, Color final)
    {
        if (image == null)
        {
            return;
        }
        // A final colour that is nearly clear switches the image off, while a visible one stays
        // until another fade changes it: alpha 0 hides, alpha 1 keeps the screen covered.
        if (final.a >= 0.05f)
        {
            image.color = final;
        }
        else
        {
            Hide(image);
        }
    }

    private static void Show(Image? image, Color c)
    {
        if (image != null)
        {
            image.color = c;
            image.enabled = true;
        }
    }

    private static void SetColor(Image? image, Color c)
    {
        if (image != null)
        {
            image.color = c;
        }
    }

    private static void Hide(Image? image)
    {
        if (image != null)
        {
            image.enabled = false;
        }
    }
}
