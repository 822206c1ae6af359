/*
 * Points the static AppData paths at a new temp folder, resets Runtime and then records log lines
 * until Dispose undoes it. The old paths are saved before they are replaced, so nested instances
 * must be disposed in reverse order to bring back the right ones. Tests put files in with Asset
 * and read what was logged from Lines or Warnings.
 */
using System.Runtime.CompilerServices;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

/// <summary>
/// A fresh assets folder and data folder for one test, with the log captured. The previous
/// folders come back on dispose so other tests see the real assets.
/// </summary>
public sealed class TempFolders : IDisposable
{
    private readonly string previousAssets;
    private readonly string previousData;

    public TempFolders()
    {
        Log.ToConsole = false;
        previousAssets = AppData.AssetsPath;
        previousData = AppData.DataPath;
        Root = Path.Combine(Path.GetTempPath(), "skylorn-test-" + Guid.NewGuid().ToString("N"));
        Assets = Path.Combine(Root, "assets");
        Data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Assets);
        Directory.CreateDirectory(Data);
        AppData.AssetsPath = Assets;
        AppData.DataPath = Data;
        Runtime.Reset();
        Log.Line += OnLine;
    }

    public string Root { get; }

    public string Assets { get; }

    public string Data { get; }

    public List<(string level, string message)> Lines { get; } = new();

    /// <summary>
    /// Takes in every level other than INFO, so errors count too; each read builds a new list.
    /// </summary>
    public List<string> Warnings => Lines.Where(l => l.level != "INFO").Select(l => l.message).ToList();

    public string Asset(string relative, string text)
    {
        var path = Path.Combine(Assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string Asset(string relative, byte[] bytes)
    {
        var path = Path.Combine(Assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A committed fixture file next to this source file.</summary>
    public static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    private void OnLine(string level, string message)
    {
        // Guards the list in case several threads log at once, since List is not thread-safe.
        lock (Lines)
        {
            Lines.Add((level, message));
        }
    }

    public void Dispose()
    {
        // Unhooks first, so the reset below adds no lines and the static event keeps no reference
        // to this instance.
        Log.Line -= OnLine;
        Runtime.Reset();
        AppData.AssetsPath = previousAssets;
        AppData.DataPath = previousData;
        try
        {
            // An IOException here only leaves a folder behind and does not fail the test.
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
