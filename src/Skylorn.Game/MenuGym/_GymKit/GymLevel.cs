using System.Collections;
using Skylorn.Engine;

/// <summary>
/// What every quick game of the gym shares: it waits for the big play button, counts "3", "2", "1",
/// "GO!" with a beep each and then begins; progress shows in the bar at the top; the hand teaches
/// the first game of a run. A gym game derives from this and brings its rules through
/// <see cref="OnCountdown"/> and <see cref="Begin"/>.
/// </summary>
public abstract class GymLevel : Level
{
    public const string GoText = "GO!";

    public float countdownTimer = 3f;
    public Label? countdown;
    public AudioClip? countdownSFX;
    public AudioClip? countdownGoSFX;
    public SceneObject? playButton;

    public ProgressBar? bar;
    public Hand? hand;

    /// <summary>The play button was pressed; a second press (a double tap) starts nothing more.</summary>
    public bool countdownStarted { get; private set; }

    /// <summary>The countdown is over and the game is on.</summary>
    public bool begun { get; private set; }

    private readonly ReusableWait second = new();

    protected override void Awake()
    {
        countdown?.sceneObject.SetActive(false);
        hand?.sceneObject.SetActive(false);
        Scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Scenes.sceneLoaded -= OnSceneLoaded;

    // The finish screen puts the stars counter where the bar is; the bar's work is done by then.
    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (scene.name == FinishScreen.SceneName && bar != null && !bar.isDestroyed)
        {
            bar.sceneObject.SetActive(false);
        }
    }

    /// <summary>The play button: the instruction stops, the hand starts teaching and the countdown runs.</summary>
    public void Countdown()
    {
        if (countdownStarted || gameFinished)
        {
            return;
        }
        countdownStarted = true;
        playButton?.SetActive(false);
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        OnCountdown();
        StartSequence(CountdownRoutine());
    }

    private IEnumerator CountdownRoutine()
    {
        countdown?.sceneObject.SetActive(true);
        while (countdownTimer > 0)
        {
            countdown?.SetText((int)MathF.Ceiling(countdownTimer));
            ManagerSound.PlayEffect(countdownSFX);
            yield return second.For(1f);
            countdownTimer -= 1;
        }
        ManagerSound.PlayEffect(countdownGoSFX);
        countdown?.SetText(GoText);
        yield return second.For(1f);
        countdown?.sceneObject.SetActive(false);
        begun = true;
        Begin();
    }

    /// <summary>The play button was pressed; the countdown starts right after this.</summary>
    protected virtual void OnCountdown()
    {
    }

    /// <summary>The countdown has ended with "GO!".</summary>
    protected abstract void Begin();

    /// <summary>The hand teaches only the first game of a run; once won, the child knows the way.</summary>
    protected Hand? ShowHand()
    {
        if (hand == null || hand.isDestroyed || !firstTime)
        {
            return null;
        }
        hand.sceneObject.SetActive(true);
        return hand;
    }

    /// <summary>The child has found the controls: the hand goes for good.</summary>
    protected void DestroyHand()
    {
        if (hand != null && !hand.isDestroyed)
        {
            SceneObject.Destroy(hand.sceneObject);
        }
        hand = null;
    }

    /// <summary>The bar fills to the share of rounds done.</summary>
    protected void ShowProgress() => bar?.SetAmount(iterations > 0 ? currentLevel / (float)iterations : 1f);

    /// <summary>The main camera's shake.</summary>
    protected static void ShakeCamera() => ParentsSettings.ShakeCamera();
}
