/// <summary>
/// What a profile may hold. The reader rejects files outside these bounds and the store refuses to
/// write them, so whatever is on disk always loads again. Each bound is what the game itself can
/// produce, nothing wider: a value past it means the file was damaged or edited.
/// </summary>
public static class ProfileRules
{
    /// <summary>A real profile is about a kilobyte; anything near this is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Longest array (the games list's backing array, the album flags) a file may declare.</summary>
    public const int MaxArrayLength = 1000;

    public const int MaxGameNameLength = 256;
    public const int MaxLanguageLength = 16;

    /// <summary>Pictures in the album; the flags array always has exactly this many entries.</summary>
    public const int PuzzlePictures = 45;

    /// <summary>The hex rotation puzzle keeps its difficulty within 0..2.</summary>
    public const int MinDifficulty = 0;
    public const int MaxDifficulty = 2;

    /// <summary>Day of the month of the last quiz spin, 0 for a month's last day, -1 for never.</summary>
    public const int MinLastDayQuiz = -1;
    public const int MaxLastDayQuiz = 31;

    /// <summary>
    /// Index of the last picture unlocked in order. The next unlock writes puzzleLock[puzzleCount + 1]
    /// and stops at the last picture, so -1..44 is every value it can act on without leaving the album.
    /// </summary>
    public const int MinPuzzleCount = -1;
    public const int MaxPuzzleCount = PuzzlePictures - 1;

    /// <summary>Why <paramref name="user"/> cannot be stored, or null when it can. A null language is allowed.</summary>
    public static string? Check(User user)
    {
        if (user.Language != null)
        {
            if (user.Language.Length > MaxLanguageLength)
            {
                return $"Language is {user.Language.Length} characters long, more than {MaxLanguageLength}";
            }
            if (Array.IndexOf(LanguageCodes.All, user.Language) < 0)
            {
                return $"Language \"{user.Language}\" is not one of {string.Join(", ", LanguageCodes.All)}";
            }
        }
        if (user.difficulty is < MinDifficulty or > MaxDifficulty)
        {
            return $"difficulty is {user.difficulty}, outside {MinDifficulty}..{MaxDifficulty}";
        }
        if (user.starsAmount < 0)
        {
            return $"starsAmount is {user.starsAmount}, below 0";
        }
        if (user.lastDayQuiz is < MinLastDayQuiz or > MaxLastDayQuiz)
        {
            return $"lastDayQuiz is {user.lastDayQuiz}, outside {MinLastDayQuiz}..{MaxLastDayQuiz}";
        }
        if (user.puzzleCount is < MinPuzzleCount or > MaxPuzzleCount)
        {
            return $"puzzleCount is {user.puzzleCount}, outside {MinPuzzleCount}..{MaxPuzzleCount}";
        }
        if (user.gamesCompleted == null)
        {
            return "gamesCompleted is missing";
        }
        if (user.gamesCompleted.Count > MaxArrayLength)
        {
            return $"gamesCompleted has {user.gamesCompleted.Count} entries, more than {MaxArrayLength}";
        }
        for (var i = 0; i < user.gamesCompleted.Count; i++)
        {
            var name = user.gamesCompleted[i];
            if (name == null)
            {
                return $"gamesCompleted[{i}] is empty";
            }
            if (name.Length > MaxGameNameLength)
            {
                return $"gamesCompleted[{i}] is {name.Length} characters long, more than {MaxGameNameLength}";
            }
        }
        if (user.puzzleLock == null)
        {
            return "puzzleLock is missing";
        }
        if (user.puzzleLock.Length != PuzzlePictures)
        {
            return $"puzzleLock has {user.puzzleLock.Length} entries, not {PuzzlePictures}";
        }
        return null;
    }
}
