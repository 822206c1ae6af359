using StbImageSharp;
using StbImageWriteSharp;

namespace Skylorn.Engine;

/// <summary>PNG decode and encode, RGBA8 with straight alpha, rows top to bottom.</summary>
public static class Png
{
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException("fewer pixels than the size says");
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Writes a PNG next to its final name, then moves it there, so a reader never sees half a file.</summary>
    public static void Save(string path, byte[] rgba, int width, int height)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp";
        File.WriteAllBytes(tmp, Encode(rgba, width, height));
        File.Move(tmp, full, true);
    }

    /// <summary>Decodes PNG (or JPEG, BMP) bytes; false with a reason for anything else.</summary>
    public static bool TryDecode(byte[] data, out byte[] rgba, out int width, out int height, out string? error)
    {
        rgba = Array.Empty<byte>();
        width = height = 0;
        error = null;
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            rgba = img.Data;
            width = img.Width;
            height = img.Height;
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    public static Texture? LoadTexture(string path)
    {
        try
        {
            if (TryDecode(File.ReadAllBytes(path), out var px, out var w, out var h, out var err))
            {
                return new Texture(w, h, px, Path.GetFileNameWithoutExtension(path));
            }
            Log.Warning($"Cannot decode picture {path}: {err}");
        }
        catch (IOException e)
        {
            Log.Warning($"Cannot read picture {path}: {e.Message}");
        }
        return null;
    }
}
