/// <summary>
/// What a profile may hold. The store refuses to write a profile outside these bounds, so whatever
/// it writes loads again. A file read with a value outside them (from an older or newer build, a
/// tool, a repair) keeps everything else: <see cref="Normalise"/> brings the odd value into range.
/// Each bound is what the game itself can produce, nothing wider.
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

    /// <summary>
    /// Brings every value of <paramref name="user"/> into the bounds above, keeping all the others:
    /// a number is clamped (a quiz day outside the month becomes "never"), an unknown language is
    /// dropped so the device's is used, a missing or odd game name is dropped, the album flags are
    /// fitted to the album. Returns one line per change; none for a profile that passes <see cref="Check"/>.
    /// </summary>
    public static List<string> Normalise(User user)
    {
        var notes = new List<string>();
        if (user.Language != null && Array.IndexOf(LanguageCodes.All, user.Language) < 0)
        {
            var lower = user.Language.Length <= MaxLanguageLength ? user.Language.Trim().ToLowerInvariant() : "";
            var shown = Clip(user.Language);
            if (Array.IndexOf(LanguageCodes.All, lower) >= 0)
            {
                notes.Add($"Language \"{shown}\" is read as \"{lower}\"");
                user.Language = lower;
            }
            else
            {
                notes.Add($"Language \"{shown}\" is not one of {string.Join(", ", LanguageCodes.All)}; the device language is used");
                user.Language = null;
            }
        }
        user.difficulty = Clamp(notes, "difficulty", user.difficulty, MinDifficulty, MaxDifficulty);
        if (user.starsAmount < 0)
        {
            notes.Add($"starsAmount is {user.starsAmount}, below 0; it is read as 0");
            user.starsAmount = 0;
        }
        if (user.lastDayQuiz is < MinLastDayQuiz or > MaxLastDayQuiz)
        {
            notes.Add($"lastDayQuiz is {user.lastDayQuiz}, outside {MinLastDayQuiz}..{MaxLastDayQuiz}; it is read as -1 (never)");
            user.lastDayQuiz = -1;
        }
        user.puzzleCount = Clamp(notes, "puzzleCount", user.puzzleCount, MinPuzzleCount, MaxPuzzleCount);

        if (user.gamesCompleted == null)
        {
            notes.Add("gamesCompleted is missing; it starts as an empty list");
            user.gamesCompleted = new List<string>();
        }
        var nulls = user.gamesCompleted.RemoveAll(g => g == null);
        if (nulls > 0)
        {
            notes.Add($"gamesCompleted had {nulls} null entries; they were dropped");
        }
        var overlong = user.gamesCompleted.RemoveAll(g => g.Length > MaxGameNameLength);
        if (overlong > 0)
        {
            notes.Add($"gamesCompleted had {overlong} names longer than {MaxGameNameLength} characters; they were dropped");
        }
        if (user.gamesCompleted.Count > MaxArrayLength)
        {
            notes.Add($"gamesCompleted has {user.gamesCompleted.Count} entries; the first {MaxArrayLength} are kept");
            user.gamesCompleted.RemoveRange(MaxArrayLength, user.gamesCompleted.Count - MaxArrayLength);
        }

        if (user.puzzleLock == null)
        {
            notes.Add($"puzzleLock is missing; all {PuzzlePictures} pictures start locked");
            user.puzzleLock = new bool[PuzzlePictures];
        }
        else if (user.puzzleLock.Length != PuzzlePictures)
        {
            // A build with another album size: keep every picture that exists here and was won.
            notes.Add($"puzzleLock had {user.puzzleLock.Length} entries; it was fitted to {PuzzlePictures}");
            var fitted = new bool[PuzzlePictures];
            Array.Copy(user.puzzleLock, fitted, Math.Min(user.puzzleLock.Length, PuzzlePictures));
            user.puzzleLock = fitted;
        }
        return notes;
    }

    private static int Clamp(List<string> notes, string name, int value, int min, int max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }
        var clamped = Math.Clamp(value, min, max);
        notes.Add($"{name} is {value}, outside {min}..{max}; it is read as {clamped}");
        return clamped;
    }

    private static string Clip(string text) => text.Length <= 24 ? text : text[..24] + $"... ({text.Length} characters)";
}

/// <summary>Stars arithmetic: a balance never wraps, it stops at 0 and at the largest whole number.</summary>
public static class Stars
{
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0L, int.MaxValue);

    public static int Subtract(int balance, int amount) => (int)Math.Clamp((long)balance - amount, 0L, int.MaxValue);
}
