using Skylorn.Engine;

namespace Puzzle;

/// <summary>
/// The album's pictures on disk: one 4:3 drawing per album number under "art/puzzles/". They are
/// drawn only when first asked for (a full album is 45 pictures nobody sees at once).
/// </summary>
public static class AlbumPictures
{
    public const string Folder = "art/puzzles";

    /// <summary>Width over height of every album picture.</summary>
    public const float Aspect = 4f / 3f;

    public static string PathOf(int index) => $"{Folder}/picture_{index:00}";

    /// <summary>The picture, or null with a log line naming the file when it is missing or cannot be drawn.</summary>
    public static Sprite? Load(int index)
    {
        var path = PathOf(index);
        Sprite? sprite = null;
        try
        {
            sprite = Resources.LoadSprite(path);
        }
        catch (Exception e)
        {
            Log.Error($"Album picture '{path}' could not be drawn: {e.Message}");
            return null;
        }
        if (sprite == null)
        {
            Log.Error($"Album picture '{path}' is missing or unreadable; the album shows it locked");
        }
        return sprite;
    }
}
