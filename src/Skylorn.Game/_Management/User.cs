/// <summary>
/// Everything the game remembers between runs. The fields and their order are the members of the
/// profile file, so renaming, reordering or retyping one makes every existing save unreadable.
/// </summary>
public class User
{
    // Null only in a file that never had one; ManagerUser puts the device language in before anyone reads it.
    public string? Language = "en";
    public bool FirstTime = true;
    public bool FirstMission = true;
    public bool Muted = false;
    public int difficulty = 1;
    public int starsAmount = 2000;
    public int lastDayQuiz = -1;

    // Never left null: code all over the game indexes these without checking.
    public List<string> gamesCompleted = new();
    public bool[] puzzleLock = new bool[45];
    public int puzzleCount = 11;
}
