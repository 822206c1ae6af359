using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

/// <summary>Small fixtures for the animation and particle tests.</summary>
internal static class AnimKit
{
    /// <summary>A frame time that adds up exactly in binary, so "starts on frame 48" means frame 48.</summary>
    public const float Dt = 1f / 64f;

    public static void Ticks(this TestHost t, int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++)
        {
            t.Host.Frame(dt);
        }
    }

    /// <summary>A tiny picture standing for a whole 256-pixel canvas drawn 2.56 units wide (0.01 unit per canvas pixel).</summary>
    public static Sprite CanvasSprite(string name) => Sprite.Create(new Texture(32, 32, new byte[32 * 32 * 4], name), 12.5f, name);

    public const string RigJson = """
        {
          "name": "Testy",
          "canvas": 256,
          "parts": [
            { "name": "shadow", "file": "shadow.svg", "pivot": [128, 240] },
            { "name": "arm_l", "file": "arm_l.svg", "pivot": [96, 168], "parent": "body" },
            { "name": "body", "file": "body.svg", "pivot": [128, 240] },
            { "name": "head", "file": "head.svg", "pivot": [128, 146], "parent": "body" },
            { "name": "eyes", "file": "eyes.svg", "pivot": [128, 98], "parent": "head" },
            { "name": "mouth_happy", "file": "mouth_happy.svg", "pivot": [128, 134], "parent": "head" },
            { "name": "arm_r", "file": "arm_r.svg", "pivot": [160, 168], "parent": "body" }
          ],
          "alternates": [
            { "name": "mouth_sad", "file": "mouth_sad.svg", "pivot": [128, 134], "parent": "head", "replaces": "mouth_happy" }
          ]
        }
        """;

    public static RigData Rig() => RigData.Parse(RigJson, "test rig")!;

    /// <summary>Builds the test hero under a new root; every file loads unless listed as missing.</summary>
    public static Skeleton Hero(string name = "hero", params string[] missing)
    {
        var root = new SceneObject(name);
        return Skeleton.Build(root, Rig(), file => missing.Contains(file) ? null : CanvasSprite(file));
    }

    public static LogCapture CaptureLog() => new();

    public static void AssertNear(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}

/// <summary>Keeps the log lines said while it is open.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(string level, string text)> Lines = new();

    public LogCapture() => Log.Line += OnLine;

    private void OnLine(string level, string text) => Lines.Add((level, text));

    public int Count(string level, string containing) => Lines.Count(l => l.level == level && l.text.Contains(containing));

    public void Dispose() => Log.Line -= OnLine;
}

/// <summary>A render back-end that keeps every vertex it is given, for checks on colour.</summary>
internal sealed class VertexCapture : IRenderBackend
{
    public readonly List<(int texture, Vertex[] vertices)> Calls = new();

    public int OutputWidth => 1334;

    public int OutputHeight => 750;

    public int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => Calls.Count + 1000;

    public void UpdateTexture(int texture, ReadOnlySpan<byte> rgba)
    {
    }

    public int CreateRenderTarget(int width, int height) => 0;

    public void DestroyTexture(int texture)
    {
    }

    public void SetTarget(int renderTarget)
    {
    }

    public void Clear(Color color)
    {
    }

    public void SetClip(PixelRect? clip)
    {
    }

    public void DrawTriangles(int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend) =>
        Calls.Add((texture, vertices.ToArray()));

    public byte[] ReadPixels(out int width, out int height)
    {
        width = height = 0;
        return Array.Empty<byte>();
    }

    public void Present()
    {
    }

    public void Dispose()
    {
    }
}
