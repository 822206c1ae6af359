namespace Skylorn.Engine;

/// <summary>Reads a clip's samples in order, a piece at a time. Used by one thread at a time.</summary>
public interface IClipReader : IDisposable
{
    /// <summary>Fills <paramref name="into"/> with interleaved samples (whole frames); 0 at the end.</summary>
    int Read(Span<float> into);

    /// <summary>Goes back to the frame <paramref name="frame"/> (0 to loop).</summary>
    void Seek(long frame);
}

/// <summary>Reads a clip whose samples are held in memory.</summary>
internal sealed class HeldClipReader : IClipReader
{
    private readonly float[] samples;
    private readonly int channels;
    private int at;

    public HeldClipReader(float[] samples, int channels)
    {
        this.samples = samples;
        this.channels = channels;
    }

    public int Read(Span<float> into)
    {
        var n = Math.Min(into.Length - into.Length % channels, samples.Length - at);
        if (n <= 0)
        {
            return 0;
        }
        samples.AsSpan(at, n).CopyTo(into);
        at += n;
        return n;
    }

    public void Seek(long frame) => at = (int)Math.Clamp(frame * channels, 0, samples.Length);

    public void Dispose()
    {
    }
}

/// <summary>
/// The samples of streamed clips that something asked for whole, kept while they fit in a small
/// budget: the oldest asked for goes first. Playing never comes here.
/// </summary>
internal static class DecodedClips
{
    /// <summary>About a minute of mono speech.</summary>
    public const long BudgetBytes = 4L << 20;

    private static readonly object Gate = new();
    private static readonly LinkedList<(AudioClip clip, float[] samples)> Recent = new();
    private static long heldBytes;

    public static long HeldBytes
    {
        get
        {
            lock (Gate)
            {
                return heldBytes;
            }
        }
    }

    public static float[] Get(AudioClip clip)
    {
        lock (Gate)
        {
            for (var n = Recent.First; n != null; n = n.Next)
            {
                if (n.Value.clip == clip)
                {
                    Recent.Remove(n);
                    Recent.AddFirst(n);
                    return n.Value.samples;
                }
            }
        }
        var samples = DecodeWhole(clip);
        lock (Gate)
        {
            Recent.AddFirst((clip, samples));
            heldBytes += samples.Length * sizeof(float);
            while (heldBytes > BudgetBytes && Recent.Count > 1)
            {
                heldBytes -= Recent.Last!.Value.samples.Length * sizeof(float);
                Recent.RemoveLast();
            }
        }
        return samples;
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Recent.Clear();
            heldBytes = 0;
        }
    }

    private static float[] DecodeWhole(AudioClip clip)
    {
        using var reader = clip.OpenReader();
        var buffer = new float[Math.Max(clip.channels, clip.frameCount * clip.channels)];
        var count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                Array.Resize(ref buffer, buffer.Length * 2);
            }
            var n = reader.Read(buffer.AsSpan(count));
            if (n <= 0)
            {
                break;
            }
            count += n;
        }
        if (count != buffer.Length)
        {
            Array.Resize(ref buffer, count);
        }
        return buffer;
    }
}
