using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;

namespace Skylorn.Engine;

/// <summary>
/// Rasterised SVG art kept in the data folder between runs. Reading the pixels back is about
/// twenty times quicker than rasterising (measured on the shipped art: 22 ms against 466 ms at
/// scale 1), and it also skips the vector library's own start-up. Entries are named after a hash
/// of the SVG's bytes and the scale, so edited art is simply rasterised again.
/// </summary>
internal static class RasterCache
{
    /// <summary>Raised when the rasteriser or this file format changes, so old entries are not read.</summary>
    private const int FormatVersion = 1;

    private static readonly byte[] Magic = "SKRC"u8.ToArray();
    private const int HeaderSize = 16;

    private static bool writeWarned;

    /// <summary>Off in tests that measure the rasteriser itself.</summary>
    public static bool Enabled { get; set; } = true;

    public static string Folder => Path.Combine(AppData.DataPath, "cache", "raster");

    /// <summary>Entries being rasterised now, by their path: a second asker waits for the first instead of doing it again.</summary>
    private static readonly HashSet<string> Making = new(StringComparer.Ordinal);

    /// <summary>
    /// The picture from the cache, or rasterised (and stored) now. When another thread is already
    /// making the same entry (the start-up's background preparation), this waits for it.
    /// </summary>
    public static (byte[] rgba, int w, int h) LoadOrMake(string svgFile, float scale)
    {
        if (!Enabled)
        {
            return SvgArt.Rasterize(svgFile, scale);
        }
        string path;
        try
        {
            path = EntryPath(svgFile, scale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SvgArt.Rasterize(svgFile, scale);
        }
        lock (Making)
        {
            while (Making.Contains(path))
            {
                Monitor.Wait(Making);
            }
            var hit = LoadPath(path);
            if (hit != null)
            {
                return hit.Value;
            }
            Making.Add(path);
        }
        try
        {
            return Store(svgFile, scale, SvgArt.Rasterize(svgFile, scale));
        }
        finally
        {
            lock (Making)
            {
                Making.Remove(path);
                Monitor.PulseAll(Making);
            }
        }
    }

    /// <summary>Makes sure the entry exists on disk, keeping nothing in memory; true when it had to be made.</summary>
    public static bool Warm(string svgFile, float scale)
    {
        string path;
        try
        {
            path = EntryPath(svgFile, scale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        lock (Making)
        {
            if (!Enabled || Making.Contains(path) || File.Exists(path))
            {
                return false;
            }
        }
        LoadOrMake(svgFile, scale);
        return true;
    }

    public static (byte[] rgba, int w, int h)? Load(string svgFile, float scale)
    {
        if (!Enabled)
        {
            return null;
        }
        string path;
        try
        {
            path = EntryPath(svgFile, scale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return LoadPath(path);
    }

    private static (byte[] rgba, int w, int h)? LoadPath(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> header = stackalloc byte[HeaderSize];
            fs.ReadExactly(header);
            var w = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            var h = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            if (!header[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion
                || w < 1 || h < 1 || w > SvgArt.MaxSide || h > SvgArt.MaxSide)
            {
                throw new InvalidDataException("bad header");
            }
            var rgba = new byte[w * h * 4];
            using (var z = new DeflateStream(fs, CompressionMode.Decompress))
            {
                z.ReadExactly(rgba);
                if (z.ReadByte() != -1)
                {
                    throw new InvalidDataException("longer than its size");
                }
            }
            return (rgba, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            // A damaged entry (a crash while writing, a full disk) is thrown away and made again.
            TryDelete(path);
            return null;
        }
    }

    public static (byte[] rgba, int w, int h) Store(string svgFile, float scale, (byte[] rgba, int w, int h) raster)
    {
        if (!Enabled)
        {
            return raster;
        }
        string? tmp = null;
        try
        {
            var path = EntryPath(svgFile, scale);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], raster.w);
                BinaryPrimitives.WriteInt32LittleEndian(header[12..], raster.h);
                fs.Write(header);
                using (var z = new DeflateStream(fs, CompressionLevel.Fastest, leaveOpen: true))
                {
                    z.Write(raster.rgba, 0, raster.w * raster.h * 4);
                }
            }
            File.Move(tmp, path, true);
            tmp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeWarned)
            {
                writeWarned = true;
                Log.Warning($"Cannot keep rasterised art in {Folder} ({e.Message}); art will be rasterised at every start");
            }
        }
        finally
        {
            if (tmp != null)
            {
                TryDelete(tmp);
            }
        }
        return raster;
    }

    internal static string EntryPath(string svgFile, float scale)
    {
        var bytes = File.ReadAllBytes(svgFile);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(bytes, hash);
        var name = Convert.ToHexStringLower(hash[..12]) + "_" + ((int)MathF.Round(scale * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".px";
        return Path.Combine(Folder, name);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
