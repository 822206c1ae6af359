using Skylorn.Engine;

namespace Skylorn.Game.Tests.TicTacToe;

/// <summary>
/// The shipped pictures and interface texts, copied into a test's own assets folder, so scenes
/// are built with their real art (figures, boards, buttons) while the narrations stay the test's.
/// </summary>
internal static class ShippedAssets
{
    public static string RepoRoot { get; } = FindRepoRoot();

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Skylorn.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("the repository root (Skylorn.slnx) is not above " + AppContext.BaseDirectory);
    }

    public static void CopyInto(string assetsPath)
    {
        foreach (var folder in new[] { "art", "text" })
        {
            Copy(Path.Combine(RepoRoot, "assets", folder), Path.Combine(assetsPath, folder));
        }
    }

    /// <summary>Short silent narrations under the given names, in the English folder.</summary>
    public static void WriteNarrations(string assetsPath, params string[] names)
    {
        var dir = Path.Combine(assetsPath, "Narrations", "en");
        Directory.CreateDirectory(dir);
        foreach (var name in names)
        {
            var clip = new AudioClip(name, new float[4000], 1, 8000);
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), SoundFiles.EncodeWav(clip));
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
