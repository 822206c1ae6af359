using System.Buffers.Binary;
using NVorbis;

namespace Skylorn.Engine;

/// <summary>Decoding of the two sound formats the game reads: OGG Vorbis (narrations) and WAV.</summary>
public static class SoundFiles
{
    /// <summary>One hour of stereo: nothing the game ships comes close, so more means a broken header.</summary>
    private const long MaxSamples = 3600L * 48000 * 2;

    /// <summary>Decodes a whole OGG Vorbis stream; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static AudioClip DecodeOgg(Stream stream, string name)
    {
        VorbisReader reader;
        try
        {
            // Passing false leaves the stream open when the reader is disposed, so closing it
            // stays with the caller.
            reader = new VorbisReader(stream, false);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"not an OGG Vorbis stream: {e.Message}", e);
        }
        using (reader)
        {
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels < 1 || channels > 8 || rate < 1)
            {
                throw new InvalidDataException($"unusable OGG stream ({channels} channels at {rate} Hz)");
            }
            // The total is read from the last page and can be missing or wrong in a cut file,
            // so it only sizes the first buffer; the samples decoded are what counts.
            var expected = reader.TotalSamples * channels;
            // With no plausible total the buffer starts at one second of sound, rate * channels
            // floats, and grows from there.
            var buffer = new float[expected > 0 && expected < MaxSamples ? expected : rate * channels];
            var count = 0;
            try
            {
                while (true)
                {
                    // A full buffer does not prove the end was reached, even when the total was
                    // right: only a read that returns nothing does. So it is doubled for one more
                    // read, and the excess is trimmed after the loop.
                    if (count == buffer.Length)
                    {
                        // Checked before doubling, so the new length stays below twice MaxSamples,
                        // 691,200,000, which still fits an int.
                        if (buffer.Length >= MaxSamples)
                        {
                            throw new InvalidDataException("the OGG stream is longer than an hour");
                        }
                        Array.Resize(ref buffer, buffer.Length * 2);
                    }
                    var n = reader.ReadSamples(buffer, count, buffer.Length - count);
                    if (n <= 0)
                    {
                        break;
                    }
                    count += n;
                }
            }
            catch (Exception e) when (e is not InvalidDataException)
            {
                throw new InvalidDataException($"the OGG stream is damaged: {e.Message}", e);
            }
            if (count == 0)
            {
                throw new InvalidDataException("the OGG stream holds no sound");
            }
            // Drops a trailing partial frame so the length is a multiple of the channel count: 7
            // stereo samples become 6.
            count -= count % channels;
            if (count != buffer.Length)
            {
                Array.Resize(ref buffer, count);
            }
            return new AudioClip(name, buffer, channels, rate);
        }
    }

    /// <summary>Streams decoded (a reader read from) this run: a test sees nothing is decoded before it is asked for.</summary>
    public static long streamsDecoded => Interlocked.Read(ref decodedCount);

    private static long decodedCount;

    /// <summary>
    /// A streamed clip of an OGG Vorbis file: only the headers are read now (its format and length),
    /// the sound is decoded from the file while it plays. Throws <see cref="InvalidDataException"/>
    /// when the file is not a usable OGG Vorbis stream.
    /// </summary>
    public static AudioClip OpenOgg(string file, string name)
    {
        int channels, rate;
        long total;
        using (var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 4096))
        {
            VorbisReader reader;
            try
            {
                reader = new VorbisReader(fs, false);
            }
            catch (Exception e)
            {
                throw new InvalidDataException($"not an OGG Vorbis stream: {e.Message}", e);
            }
            using (reader)
            {
                channels = reader.Channels;
                rate = reader.SampleRate;
                try
                {
                    total = reader.TotalSamples;
                }
                catch (Exception e)
                {
                    throw new InvalidDataException($"the OGG stream is damaged: {e.Message}", e);
                }
            }
        }
        if (channels < 1 || channels > 8 || rate < 1)
        {
            throw new InvalidDataException($"unusable OGG stream ({channels} channels at {rate} Hz)");
        }
        if (total <= 0 || total * channels > MaxSamples)
        {
            throw new InvalidDataException(total <= 0 ? "the OGG stream holds no sound" : "the OGG stream is longer than an hour");
        }
        return new AudioClip(name, channels, rate, (int)total, () => new OggClipReader(file, name));
    }

    /// <summary>Decodes an OGG file as it is read; the file is opened on the first read, on the reading thread.</summary>
    private sealed class OggClipReader : IClipReader
    {
        private readonly string file;
        private readonly string name;
        private VorbisReader? reader;
        private long startAt;
        private bool failed;

        public OggClipReader(string file, string name)
        {
            this.file = file;
            this.name = name;
        }

        public int Read(Span<float> into)
        {
            if (failed)
            {
                return 0;
            }
            try
            {
                if (reader == null)
                {
                    reader = new VorbisReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 14), true);
                    Interlocked.Increment(ref decodedCount);
                    Skip(reader, startAt);
                }
                var n = reader.ReadSamples(into[..(into.Length - into.Length % reader.Channels)]);
                return n - n % reader.Channels;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Changed or cut on disk while playing: the rest of this clip is silence, said once.
                failed = true;
                Log.Warning($"Sound '{name}' stopped early: {e.Message}");
                return 0;
            }
        }

        /// <summary>
        /// Starts again from the file's beginning and, on the first read, decodes up to the frame:
        /// the library's own seek lands near a page boundary rather than on the frame.
        /// </summary>
        public void Seek(long frame)
        {
            reader?.Dispose();
            reader = null;
            startAt = Math.Max(0, frame);
        }

        private static void Skip(VorbisReader r, long frames)
        {
            if (frames <= 0)
            {
                return;
            }
            var scratch = new float[4096 - 4096 % r.Channels];
            var left = frames * r.Channels;
            while (left > 0)
            {
                var n = r.ReadSamples(scratch.AsSpan(0, (int)Math.Min(scratch.Length, left)));
                if (n <= 0)
                {
                    return;
                }
                left -= n;
            }
        }

        public void Dispose()
        {
            reader?.Dispose();
            reader = null;
        }
    }

    /// <summary>Decodes RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits, or 32-bit float.</summary>
    public static AudioClip DecodeWav(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            // A chunk may claim more bytes than remain, as in a cut file. Taking the smaller value
            // as unsigned keeps the slices in range and lets the sound that is present be decoded.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                {
                    throw new InvalidDataException("the WAV format chunk is too short");
                }
                var fmt = data.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The sub-format starts at byte 24, so its two-byte code needs at least 26 bytes
                // of chunk.
                if (format == 0xFFFE && available >= 26)
                {
                    // Extensible: the real format code is the first two bytes of the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // These values are still zero if no format chunk came first, so this also enforces
                // the chunk order.
                if (channels < 1 || channels > 8 || rate < 1)
                {
                    throw new InvalidDataException("the WAV file has no usable format chunk before its data");
                }
                // The first data chunk ends the walk; later chunks are not read.
                return new AudioClip(name, ToFloats(data.Slice(body, available), format, bits, channels), channels, rate);
            }
            // Chunks are padded to an even length.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(data.Length - body));
        }
        throw new InvalidDataException("the WAV file has no data chunk");
    }

    private static float[] ToFloats(ReadOnlySpan<byte> pcm, int format, int bits, int channels)
    {
        var bytesPer = bits / 8;
        // Must precede the division below: it guarantees bytesPer is 1 to 4, never zero.
        if (!((format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32)))
        {
            throw new InvalidDataException($"unsupported WAV encoding (format {format}, {bits} bits)");
        }
        // Whole frames only; leftover bytes are ignored. With 16-bit stereo, 10 bytes give 2
        // frames and 4 samples.
        var frames = pcm.Length / (bytesPer * channels);
        var output = new float[frames * channels];
        for (var i = 0; i < output.Length; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            // Integers are divided by their negative full scale, so the lowest value maps to -1
            // and the highest falls just short of 1. Eight-bit samples are unsigned around 128: 0
            // gives -1, 128 gives 0. For 24 bits the sbyte cast on the top byte carries the sign,
            // so bytes 00 00 80 become -8388608, which is -1.
            output[i] = (format, bits) switch
            {
                (3, _) => Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608f),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return output;
    }

    /// <summary>16-bit PCM WAV of a clip (debugging the synthesiser by ear, test fixtures).</summary>
    public static byte[] EncodeWav(AudioClip clip)
    {
        var samples = clip.samples;
        // 44 bytes of header, then two bytes per sample.
        var bytes = new byte[44 + samples.Length * 2];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes, the tag and this field itself.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 keeps both ends symmetric, and clamping before the cast stops loud
            // samples from wrapping round: 1.5 is stored as 32767. DecodeWav divides by 32768, so
            // a round trip returns 1.0 as about 0.99997.
            var v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32767f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], v);
        }
        return bytes;
    }
}
