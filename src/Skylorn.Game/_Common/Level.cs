using Quorvel;
using Skylorn.Engine;

/// <summary>
/// The base of every mini-game controller. It runs the life of one game (start, rounds, score,
/// answers, end, restart) and tells the game controller of each event; a game brings its own rules
/// through the five hooks and drives its life by calling the operations.
/// </summary>
public class Level : Component
{
    public enum Character
    {
        Kiro = 0,
        Mistra = 1,
        Zarek = 2,
        Gustel = 3,
        Solko = 4,
        Drizza = 5,
        Wimbo = 6,
        Orlan = 7,
    }

    public string gameName = "";
    public int iterations = 5;
    public int reward = 200;
    public bool isMision;
    public int puzzleID;
    public Character character;
    public int congratsGap = 40;
    public AudioClip? backgroundSound;
    public bool playInstructionOnEnter = true;
    public AudioClip? instructionSound;

    public int currentLevel;
    public bool gameFinished;
    public bool victory;
    public bool firstTime;
    public int score;
    public int currentGap;

    private Sequence? pendingEnd;

    protected sealed override void Start()
    {
        currentLevel = 0;
        score = 0;
        currentGap = 0;
        var main = Main.Instance;
        firstTime = main == null || !main.gamesHandNeeded.Contains(gameName);
        Start2();
        Analytics.LogEvent(AnalyticsEvents.game_start, "game_id", gameName);
        Desplegable.Instance?.SetMode(isMision ? DesplegableMode.BACK_SUBMENU : DesplegableMode.BACK);
        main?.OnStartLevel(this);
    }

    protected sealed override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
            ManagerSound.StopType(ManagerSound.TYPE_EFFECT);
            ManagerSound.StopType(ManagerSound.TYPE_BACKGROUND);
            Transition.Load("Menu");
        }
        // The developer's W and L end a game that is still going; a second end would bring a second finish screen.
        if (Developer.Enabled)
        {
            if (Input.GetKeyDown(Key.W) && !gameFinished)
            {
                End(true);
            }
            if (Input.GetKeyDown(Key.L) && !gameFinished)
            {
                End(false);
            }
            if (Input.GetKeyDown(Key.R))
            {
                Restart();
            }
        }
        if (!gameFinished)
        {
            Update2();
        }
    }

    protected virtual void Start2()
    {
    }

    protected virtual void Update2()
    {
    }

    protected virtual void Next2()
    {
    }

    protected virtual void End2()
    {
    }

    protected virtual void Restart2()
    {
    }

    /// <summary>Ends a round; the last one wins the game half a second later.</summary>
    protected void Next()
    {
        currentLevel += 1;
        if (currentLevel == iterations)
        {
            pendingEnd = StartSequence(Routines.Do(0.5f, () =>
            {
                pendingEnd = null;
                End(true);
            }));
            return;
        }
        Next2();
    }

    protected void End(bool victory)
    {
        Log.Info("Level End");
        this.victory = victory;
        gameFinished = true;
        End2();
        Analytics.LogEvent(AnalyticsEvents.game_completed, "game_id", gameName);
        Main.Instance?.OnEndLevel(this);
    }

    public void Restart()
    {
        // A win still on its half-second way must not end the game that starts over.
        if (pendingEnd != null)
        {
            pendingEnd.Stop();
            pendingEnd = null;
        }
        currentLevel = 0;
        score = 0;
        currentGap = 0;
        gameFinished = false;
        Restart2();
        Main.Instance?.OnRestartLevel(this);
    }

    public void AddScore(int value)
    {
        score += value;
        Main.Instance?.OnScoreLevel(this);
        currentGap += value;
        if (score < 0)
        {
            score = 0;
        }
        if (currentGap >= congratsGap)
        {
            currentGap = 0;
            Main.Instance?.OnCongratsLevel(this);
        }
    }

    protected void Answer(bool good)
    {
        var main = Main.Instance;
        if (good)
        {
            main?.OnAnswerGoodLevel(this);
        }
        else
        {
            main?.OnAnswerWrongLevel(this);
        }
    }
}
