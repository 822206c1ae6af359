/*
 * Quads and fans are appended to shared vertex and index arrays, and Flush sends them to the
 * back-end as one indexed draw. Prepare runs before each append and flushes when the texture or
 * blend mode changes or the arrays lack room; SetClip flushes when the clip changes. Triangles
 * therefore keep their submission order. The last batch stays queued until someone calls Flush,
 * and BeginFrame only zeroes the counters.
 */
using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// Gathers triangles that share a texture, blend mode and clip, and hands them to the back-end in
/// as few calls as possible. Buffers grow once and are reused: a steady frame allocates nothing.
/// </summary>
public sealed class DrawBatch
{
    /// <summary>
    /// Room for 1024 quads: 1024 x 4 vertices and 1024 x 6 indices, so with quads alone both arrays
    /// fill together.
    /// </summary>
    private Vertex[] vertices = new Vertex[4096];
    private int[] indices = new int[6144];
    private int vertexCount;
    private int indexCount;
    private int texture = -1;
    private BlendMode blend;
    private PixelRect? clip;

    internal IRenderBackend? backend;

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public PixelRect? Clip => clip;

    internal void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    public void SetClip(PixelRect? value)
    {
        if (clip == value)
        {
            return;
        }
        // Queued triangles were added under the old clip, so they must be drawn before the
        // back-end gets the new one.
        Flush();
        clip = value;
        backend?.SetClip(value);
    }

    public void Quad(int tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Color c, BlendMode mode = BlendMode.Alpha)
    {
        Prepare(tex, mode, 4, 6);
        // Read only after Prepare, which may flush and set the count back to 0.
        var v = vertexCount;
        vertices[v] = new Vertex { x = tl.X, y = tl.Y, r = c.r, g = c.g, b = c.b, a = c.a, u = u0, v = v0 };
        vertices[v + 1] = new Vertex { x = tr.X, y = tr.Y, r = c.r, g = c.g, b = c.b, a = c.a, u = u1, v = v0 };
        vertices[v + 2] = new Vertex { x = br.X, y = br.Y, r = c.r, g = c.g, b = c.b, a = c.a, u = u1, v = v1 };
        vertices[v + 3] = new Vertex { x = bl.X, y = bl.Y, r = c.r, g = c.g, b = c.b, a = c.a, u = u0, v = v1 };
        var i = indexCount;
        // Two triangles sharing the tl-br diagonal: tl, tr, br and tl, br, bl.
        indices[i] = v;
        indices[i + 1] = v + 1;
        indices[i + 2] = v + 2;
        indices[i + 3] = v;
        indices[i + 4] = v + 2;
        indices[i + 5] = v + 3;
        vertexCount += 4;
        indexCount += 6;
    }

    /// <summary>An axis-aligned rectangle in target pixels.</summary>
    public void Rect(int tex, Rect r, float u0, float v0, float u1, float v1, Color c, BlendMode mode = BlendMode.Alpha) =>
        Quad(tex, new Vector2(r.x, r.y), new Vector2(r.xMax, r.y), new Vector2(r.xMax, r.yMax), new Vector2(r.x, r.yMax), u0, v0, u1, v1, c, mode);

    public void Fill(Rect r, Color c) => Rect(0, r, 0, 0, 1, 1, c);

    /// <summary>Adds a triangle fan around the first vertex (for radial fills).</summary>
    public void Fan(int tex, ReadOnlySpan<Vertex> fan, BlendMode mode = BlendMode.Alpha)
    {
        if (fan.Length < 3)
        {
            return;
        }
        // A fan of 5 vertices makes 3 triangles, 9 indices: 0,1,2, then 0,2,3, then 0,3,4, each
        // offset by v0.
        Prepare(tex, mode, fan.Length, (fan.Length - 2) * 3);
        var v0 = vertexCount;
        fan.CopyTo(vertices.AsSpan(v0));
        for (var k = 1; k < fan.Length - 1; k++)
        {
            indices[indexCount++] = v0;
            indices[indexCount++] = v0 + k;
            indices[indexCount++] = v0 + k + 1;
        }
        vertexCount += fan.Length;
    }

    private void Prepare(int tex, BlendMode mode, int nv, int ni)
    {
        if (tex != texture || mode != blend)
        {
            Flush();
            texture = tex;
            blend = mode;
        }
        if (vertexCount + nv > vertices.Length || indexCount + ni > indices.Length)
        {
            // After this both counts are 0, so the arrays grow only when a single shape exceeds
            // them, to twice its need.
            Flush();
            if (nv > vertices.Length)
            {
                Array.Resize(ref vertices, nv * 2);
            }
            if (ni > indices.Length)
            {
                Array.Resize(ref indices, ni * 2);
            }
        }
    }

    public void Flush()
    {
        if (indexCount == 0)
        {
            vertexCount = 0;
            return;
        }
        backend?.DrawTriangles(texture < 0 ? 0 : texture, vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount), blend);
        DrawCalls++;
        Triangles += indexCount / 3;
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>
    /// Discards queued triangles undrawn but keeps the grown arrays. Texture -1 makes the next
    /// shape with a non-negative id set texture and blend afresh.
    /// </summary>
    internal void Reset()
    {
        vertexCount = 0;
        indexCount = 0;
        texture = -1;
        clip = null;
    }
}
