/*
 * Startup runs once through OnAwakeCallback, which loads the profile, prepares sound and scenes,
 * and hooks the handlers to the corner menu. From then on the class reacts to calls: level events
 * turn into sounds and flashes, menu clicks into scene changes, and star requests into balance
 * changes. A finished level is kept in finishScreenLevel and, after a short wait, the finish
 * screen is merged over the game. Star changes follow one order: read the old balance, store the
 * new one in UserInfo, save, then let CountLabel animate the label from old to new.
 */
using System.Collections;
using Quorvel;
using Skylorn.Engine;

/// <summary>
/// The one long-lived controller of the app. It starts the core services in order, holds the
/// player profile, answers every mini-game's events with narrations, effects and the finish
/// screen, changes the stars balance, unlocks album pictures, and answers the corner menu.
/// </summary>
public sealed class Main : Singleton<Main>
{
    public const string GameName = "Skylorn";

    /// <summary>The language codes the game knows, in the language menu's order.</summary>
    public static readonly IReadOnlyList<string> Languages = Array.AsReadOnly(LanguageCodes.All);

    // The stars rewards of the finish screen; 0 until the remote settings arrive.
    public static int gym_base_reward;
    public static int gym_bonus_reward;
    public static int mission_base_reward;
    public static int mission_bonus_reward;

    /// <summary>The game just ended, for the finish screen that loads over it.</summary>
    public static Level? finishScreenLevel;

    /// <summary>
    /// These four volumes are read in this class only by OnAwakeCallback, which hands them to
    /// ManagerSound.Init.
    /// </summary>
    public float globalSound = 1f;
    public float backgroundMusic = 1f;
    public float narrations = 1f;
    public float effects = 1f;

    public AudioClip? missionCompleted;
    public AudioClip? scorePointsSound;
    public AudioClip? goodAnswer;
    public AudioClip? wrongAnswer;
    public AudioClip? loseGame;
    public AudioClip? crowd;
    public AudioClip[] congratLevelVoice = [];
    public AudioClip[] wrongLevelVoice = [];
    public AudioClip[] puzleWonVoice = [];
    public AudioClip? clickButtonMenu;
    public AudioClip? starsUse;
    public AudioClip? language;

    /// <summary>
    /// Indexed by album picture number. A slot stays null until Picture first loads it, and the
    /// array's length decides which numbers Picture accepts.
    /// </summary>
    public Sprite?[] puzzles = [];

    public Label? starsText;
    public Animator? starsCloud;
    public CollectJackpot? jackpot;

    /// <summary>
    /// Names of the games won, added by OnEndLevel without duplicates. The list lives in this
    /// object and not in UserInfo.
    /// </summary>
    public List<string> gamesHandNeeded = new();

    /// <summary>
    /// An empty profile stands here until OnAwakeCallback replaces it with the loaded one.
    /// </summary>
    public User UserInfo = new();

    public SceneObject? SoundSource;

    public Color wrongColor = new(1, 0, 0, 1);

    /// <summary>With gentle effects, the red flash's strength and the seconds it takes to rise.</summary>
    public const float GentleFlashAlpha = 0.3f;
    public const float GentleFlashRise = 0.3f;
    /// <summary>
    /// The same colour as wrongColor at zero alpha, worked out in OnAwakeCallback, so the flash
    /// rises from transparent without a shift of hue.
    /// </summary>
    public Color wrongColorStart;

    /// <summary>
    /// How many CountLabel sequences are running. EnableStars writes the label itself only at zero,
    /// so it does not jump ahead of a count in progress.
    /// </summary>
    private int countingLabels;

    static Main()
    {
        // Static values outlive any one instance, so the reset hook has to clear them. Registering
        // it in the static constructor adds it once, however many instances are made.
        Runtime.ResetHooks += () =>
        {
            gym_base_reward = gym_bonus_reward = mission_base_reward = mission_bonus_reward = 0;
            finishScreenLevel = null;
        };
    }

    protected override void OnAwakeCallback()
    {
        Log.Info("####### MAIN AWAKE #######");
        Analytics.SetAnalyticsCollectionEnabled(true);
        // The profile comes before the steps below that read it: the mute state and the stars
        // label.
        UserInfo = ManagerUser.DataLoad();
        RemoteConfig.Initialize();
        ManagerSound.Init(SoundSource, backgroundMusic, effects, narrations, globalSound);
        if (UserInfo.Muted)
        {
            ManagerSound.Mute();
        }
        ParentsSettings.ApplyVolumes();
        PlayTimeKeeper.Create();
        Ratios.Initialize();
        ManagerScenes.Initialize();
        Platform.KeepScreenOn(true);
        wrongColorStart = wrongColor.WithAlpha(0);
        starsText?.SetText(UserInfo.starsAmount);
        CreateDesplegable();
    }

    private void CreateDesplegable()
    {
        ManagerScenes.LoadSceneAdditiveMerge(Desplegable.SceneName);
        Desplegable.ClickLanguage += OnClickLanguage;
        Desplegable.ClickBack += OnClickBack;
        Desplegable.ClickBackSub += OnClickBackSub;
        Desplegable.ClickParents += _ => ParentsCorner.OpenThroughGate();
    }

    // ---- level events ----

    public void OnStartLevel(Level? level)
    {
        if (level == null)
        {
            return;
        }
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        // A level without its own music leaves the current background playing.
        if (level.backgroundSound != null)
        {
            ManagerSound.StopType(ManagerSound.TYPE_BACKGROUND);
            ManagerSound.PlayBackground(level.backgroundSound);
        }
        if (level.playInstructionOnEnter)
        {
            ManagerSound.PlayNarration(level.instructionSound);
        }
    }

    /// <summary>
    /// Unlike OnStartLevel, a restart stops the background even when the music is the same, and it
    /// does not repeat the instruction.
    /// </summary>
    public void OnRestartLevel(Level? level)
    {
        if (level == null)
        {
            return;
        }
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        ManagerSound.StopType(ManagerSound.TYPE_BACKGROUND);
        ManagerSound.PlayBackground(level.backgroundSound);
        // A mission goes back to its submenu, any other game to the plain back button.
        Desplegable.Instance?.SetMode(level.isMision ? DesplegableMode.BACK_SUBMENU : DesplegableMode.BACK);
    }

    public void OnScoreLevel(Level? level) => ManagerSound.PlayEffect(scorePointsSound);

    public void OnCongratsLevel(Level? level) => ManagerSound.PlayNarration(Rng.Pick(congratLevelVoice));

    public void OnWrongLevel(Level? level) => ManagerSound.PlayNarration(Rng.Pick(wrongLevelVoice));

    public void OnAnswerGoodLevel(Level? level) => ManagerSound.PlayEffect(goodAnswer);

    /// <summary>
    /// The level is not used, so the star methods pass null here to signal a refused payment with
    /// the same sound and flash.
    /// </summary>
    public void OnAnswerWrongLevel(Level? level)
    {
        ManagerSound.PlayEffect(wrongAnswer);
        var fade = Fade.Instance;
        // Gentle effects: a faint flash that rises slowly instead of a sudden full red.
        var gentle = ParentsSettings.GentleEffects;
        // With the default alpha of 1 the gentle peak is 1 * 0.3 = 0.3.
        var peak = gentle ? wrongColor.WithAlpha(wrongColor.a * GentleFlashAlpha) : wrongColor;
        // The sequence runs on the Fade object, not on this one; without a Fade only the sound is
        // heard.
        fade?.StartSequence(fade.Routine(wrongColorStart, peak, Fade.Option.Standard, gentle ? GentleFlashRise : 0.05f, 0f, null, null, null));
    }

    public void OnMissionCompleted() => ManagerSound.PlayNarration(missionCompleted);

    public void OnEndLevel(Level? level)
    {
        Log.Info("OnEndLevel");
        if (level == null)
        {
            return;
        }
        Log.Info("OnEndLevel 2");
        if (level.victory)
        {
            // The check keeps each game in the list once, however often it is won.
            if (!UserInfo.gamesCompleted.Contains(level.gameName))
            {
                UserInfo.gamesCompleted.Add(level.gameName);
            }
            if (!gamesHandNeeded.Contains(level.gameName))
            {
                gamesHandNeeded.Add(level.gameName);
            }
            ManagerUser.DataSave();
        }
        // All three kinds are silenced before the result sounds start; stopping them later would
        // cut off the voice and the crowd.
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        ManagerSound.StopType(ManagerSound.TYPE_EFFECT);
        ManagerSound.StopType(ManagerSound.TYPE_BACKGROUND);
        if (level.victory)
        {
            ManagerSound.PlayNarration(level.isMision ? missionCompleted : Rng.Pick(congratLevelVoice));
            ManagerSound.PlaySound(crowd, false, 1, ManagerSound.FLAG_PRIORITY_LOW, ManagerSound.TYPE_EFFECT);
        }
        else
        {
            ManagerSound.PlayNarration(Rng.Pick(wrongLevelVoice));
        }
        // Set before the wait begins, so the finish screen finds its level when it loads.
        finishScreenLevel = level;
        StartSequence(LoadFinishScreen(level));
    }

    private IEnumerator LoadFinishScreen(Level level)
    {
        yield return new WaitSeconds(2f);
        // The child may have left the game or replayed it during the wait; the panel belongs to neither.
        if (level.isDestroyed || !level.gameFinished)
        {
            Log.Info($"FinishScreen not shown: '{level.gameName}' was left or restarted");
            yield break;
        }
        ManagerScenes.LoadSceneAdditiveMerge("FinishScreen");
    }

    // ---- the corner menu ----

    public void OnClickBack(Desplegable? desplegable)
    {
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        ManagerSound.StopType(ManagerSound.TYPE_EFFECT);
        ManagerSound.PlayEffect(clickButtonMenu);
        var scene = ManagerScenes.activeScene;
        // Only a scene found in the catalog and not marked as a mission leads to MenuGym; missions
        // and scenes the catalog does not know lead to Menu.
        Transition.Load(GameCatalog.TryFind(scene, out var game) && !game.isMission ? "MenuGym" : "Menu");
    }

    public void OnClickBackSub(Desplegable? desplegable)
    {
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        ManagerSound.StopType(ManagerSound.TYPE_EFFECT);
        ManagerSound.PlayEffect(clickButtonMenu);
        Transition.Load("MissionsMenu");
    }

    public void OnClickLanguage(Desplegable? desplegable) => ManagerScenes.LoadSceneAdditiveMerge("Language");

    // ---- stars ----

    public void Collect(int amount)
    {
        if (jackpot == null)
        {
            // Without the flying stars the child still gets every one of them.
            AddAmount(amount, 0.5f);
            return;
        }
        // The balance is not touched here on this path; the amount is handed to the jackpot's
        // sequence.
        StartSequence(jackpot.Collect(amount, false));
    }

    public void PayItem(int amount)
    {
        if (jackpot == null)
        {
            Substract(amount, 0.5f);
            return;
        }
        StartSequence(jackpot.PayStars(amount));
    }

    /// <summary>
    /// The old balance is read first because CountLabel needs it as the starting point. A duration
    /// of 0 still stores and saves the stars but leaves the label's number as it was.
    /// </summary>
    public void AddAmount(int amount, float duration)
    {
        var a = UserInfo.starsAmount;
        UserInfo.starsAmount = Stars.Add(a, amount);
        ManagerUser.DataSave();
        CountLabel(a, duration);
        starsText?.GetComponent<Animator>()?.Play("StarsTextGet");
    }

    public void Substract(int amount, float duration)
    {
        var a = UserInfo.starsAmount;
        // A balance equal to the amount is enough. With 3 stars and an amount of 5, nothing is
        // changed or saved and the wrong-answer signal plays.
        if (a < amount)
        {
            OnAnswerWrongLevel(null);
            return;
        }
        UserInfo.starsAmount = Stars.Subtract(a, amount);
        ManagerUser.DataSave();
        CountLabel(a, duration);
    }

    /// <summary>
    /// Does the work of Substract, but also tells the caller whether the stars were taken and plays
    /// the spending sound when they were.
    /// </summary>
    public bool SubstractAmount(int amount, float duration)
    {
        var a = UserInfo.starsAmount;
        // Widened to long so that a difference outside the int range cannot wrap to the wrong
        // sign. 5 - 5 = 0 passes, 5 - 6 = -1 is refused.
        if ((long)a - amount < 0)
        {
            OnAnswerWrongLevel(null);
            return false;
        }
        UserInfo.starsAmount = Stars.Subtract(a, amount);
        ManagerUser.DataSave();
        CountLabel(a, duration);
        ManagerSound.PlayEffect(starsUse);
        return true;
    }

    /// <summary>Counts the label from the old balance to the balance of each frame.</summary>
    private void CountLabel(int from, float duration)
    {
        if (duration <= 0 || starsText == null)
        {
            return;
        }
        countingLabels++;
        StartSequence(Routines.DoWhileDo(duration, t =>
        {
            // Read again each frame, so overlapping counts end on the same number. From 10 towards
            // 20 the label shows 15 at half time; if the balance has meanwhile become 30, it shows
            // 20.
            var b = UserInfo.starsAmount;
            // The product is a double because a float cannot hold every whole number above
            // 16,777,216, and the label could then miss the balance at the end.
            starsText.SetText((int)(from + Mathx.Clamp01(t) * (double)(b - from)));
        }, () => countingLabels--));
    }

    /// <summary>The stars counter is on screen.</summary>
    public bool StarsShown => starsCloud != null && starsCloud.sceneObject.activeSelf;

    /// <summary>Shows or hides the stars counter.</summary>
    public void EnableStars(bool enabled)
    {
        if (starsCloud == null)
        {
            return;
        }
        if (enabled && countingLabels == 0)
        {
            // A balance changed without counting (a duration of 0) shows its true value when the counter comes back.
            starsText?.SetText(UserInfo.starsAmount);
        }
        starsCloud.sceneObject.SetActive(enabled);
    }

    // ---- album pictures ----

    public Sprite? UnlockPuzzle()
    {
        var locks = UserInfo.puzzleLock;
        // puzzleCount is the index of the picture opened last by this method. With 4 locks, a
        // count of 2 opens index 3, and a count of 3 returns null because none is left.
        if (UserInfo.puzzleCount >= locks.Length - 1)
        {
            return null;
        }
        UserInfo.puzzleCount++;
        locks[UserInfo.puzzleCount] = true;
        ManagerSound.PlayNarration(Rng.Pick(puzleWonVoice));
        return Picture(UserInfo.puzzleCount);
    }

    /// <summary>
    /// Opens one chosen picture and leaves puzzleCount alone, so the sequence of UnlockPuzzle does
    /// not move. Asking for an open picture again still plays a voice and returns it.
    /// </summary>
    public Sprite? UnlockPuzzleOnce(int index)
    {
        var locks = UserInfo.puzzleLock;
        if (index < 0 || index >= locks.Length)
        {
            Log.Error($"UnlockPuzzleOnce: there is no album picture {index}");
            return null;
        }
        locks[index] = true;
        ManagerSound.PlayNarration(Rng.Pick(puzleWonVoice));
        return Picture(index);
    }

    /// <summary>Album picture <paramref name="index"/>, drawn the first time it is asked for; null (logged) when it cannot be had.</summary>
    public Sprite? Picture(int index)
    {
        if (index >= 0 && index < puzzles.Length)
        {
            // A loaded picture is kept in its slot for later calls. If Load returns null the slot
            // stays empty, so the next request tries again.
            return puzzles[index] ??= Puzzle.AlbumPictures.Load(index);
        }
        Log.Warning($"Album picture {index} has no picture in the scene");
        return null;
    }
}
