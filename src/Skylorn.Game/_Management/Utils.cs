using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace Quorvel;

/// <summary>
/// The game's random numbers. One generator for the whole run, so a test can seed it and replay
/// every shuffle and pick exactly.
/// </summary>
public static class Rng
{
    private static System.Random random = new();

    public static void Seed(int seed) => random = new System.Random(seed);

    /// <summary>
    /// An integer between two bounds by the engine's rule: for a &lt; b a value from a to b − 1,
    /// for a &gt; b a value from b + 1 to a, for a = b the value a.
    /// </summary>
    public static int Range(int a, int b)
    {
        if (a == b)
        {
            return a;
        }
        return a < b ? random.Next(a, b) : random.Next(b + 1, a + 1);
    }

    /// <summary>A float from a to b, both included.</summary>
    public static float Range(float a, float b) => a + (b - a) * (float)random.NextDouble();

    /// <summary>A float from 0 to 1.</summary>
    public static float value => (float)random.NextDouble();

    /// <summary>A uniformly chosen element, or the default for an empty or missing array.</summary>
    public static T? Pick<T>(T[]? items) => items == null || items.Length == 0 ? default : items[Range(0, items.Length)];
}

/// <summary>Timed sequences that every delay, countdown and per-frame progress of the game is written with.</summary>
public static class Routines
{
    public delegate void FloatMethod(float f);

    /// <summary>Waits real seconds (the game's time scale does not slow it), then runs the action.</summary>
    public static IEnumerator Do(float wait, Action a)
    {
        yield return new WaitRealSeconds(wait);
        a();
    }

    /// <summary>
    /// Calls <paramref name="method"/> once a frame with the elapsed game time over the duration.
    /// The last call may pass a little more than 1; callers clamp. A duration of 0 or less calls nothing.
    /// </summary>
    public static IEnumerator DoWhile(float duration, FloatMethod method)
    {
        var f = 0f;
        while (f < duration)
        {
            yield return null;
            f += Time.deltaTime;
            method(f / duration);
        }
    }

    public static IEnumerator DoWhileDo(float duration, FloatMethod method, Action a)
    {
        yield return DoWhile(duration, method);
        a();
    }
}

/// <summary>Small helpers shared by menus and games.</summary>
public static class Utils
{
    public delegate void FloatMethod(float f);

    public static IEnumerator ActionRoutine(float wait, Action a) => Routines.Do(wait, a);

    public static IEnumerator ActionLoopRoutine(float duration, FloatMethod method) => Routines.DoWhile(duration, f => method(f));

    /// <summary>Shuffles in place (Fisher–Yates); every order is equally likely.</summary>
    public static void ShuffleArray<T>(T[] arr)
    {
        for (var i = arr.Length - 1; i >= 1; i--)
        {
            var j = Rng.Range(0, i + 1);
            (arr[i], arr[j]) = (arr[j], arr[i]);
        }
    }

    /// <summary>0, 1, …, length − 1 in a random order.</summary>
    public static int[] ShuffledIndexArray(int length)
    {
        var a = new int[Math.Max(0, length)];
        for (var i = 0; i < a.Length; i++)
        {
            a[i] = i;
        }
        ShuffleArray(a);
        return a;
    }

    /// <summary>The world point that the main camera shows under the centre of an interface rectangle.</summary>
    public static Vector2 UI2world(UiRect rt)
    {
        var screen = Screen.ReferenceToScreen(rt.referenceCenter);
        var cam = Camera.main;
        if (cam == null)
        {
            Log.Warning($"UI2world: there is no camera to place '{rt.sceneObject.name}' in the world");
            return Vector2.Zero;
        }
        return cam.ScreenToWorldPoint(screen);
    }

    /// <summary>Moves an interface element so that its pivot sits on a reference-screen point, whatever its anchors.</summary>
    public static void PlaceAtReference(UiRect rt, Vector2 point)
    {
        var parent = rt.transform.parent?.sceneObject.GetComponent<UiRect>();
        var p = parent != null ? parent.rect : Screen.referenceWindow;
        var local = point;
        if (parent != null && Matrix3x2.Invert(parent.localToReference, out var inv))
        {
            local = Vector2.Transform(point, inv);
        }
        var anchorLo = new Vector2(p.x, p.y) + rt.anchorMin * p.size;
        var anchorHi = new Vector2(p.x, p.y) + rt.anchorMax * p.size;
        rt.anchoredPosition = local - (anchorLo + (anchorHi - anchorLo) * rt.pivot);
    }
}

/// <summary>An arithmetic question: x and y are the operands, z the result.</summary>
public sealed class Operation
{
    public int x;
    public int y;
    public int z;
}

/// <summary>Questions a grown-up can answer and a small child cannot (the parental gate).</summary>
public static class Operations
{
    public static Operation Multiplication(int minOperand, int maxOperand)
    {
        var x = Rng.Range(minOperand, maxOperand);
        var y = Rng.Range(minOperand, maxOperand);
        return new Operation { x = x, y = y, z = x * y };
    }
}
