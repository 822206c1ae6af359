using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

/// <summary>
/// The end of every game, merged over the game's scene. After a win the hero celebrates, a
/// mission hands out an album picture with a spin, the child picks the stars (the base reward, or
/// the larger bonus for a rewarded video), and Wimbo comes in with the game's icon and a line, next
/// to replay and back. After a loss the hero is sad and Wimbo's panel comes at once.
/// </summary>
public sealed class FinishScreen : Component
{
    public const string SceneName = "FinishScreen";

    /// <summary>Wimbo's icon and line by game; any other name (every gym game among them) has none.</summary>
    public static readonly string[] GameTable =
    {
        "Platformer", "Maze", "MazeCatch", "Pipes", "DrizzaFire", "NewRecycle",
        "RushHour", "Safari", "SpaceInvaders", "Tamagochi", "Directions", "Tic-Tac-Toe",
        "Recycle",
    };

    private static readonly string[] HeroNames = { "Kiro", "Mistra", "Zarek", "Gustel", "Solko", "Drizza", "Wimbo", "Orlan" };

    /// <summary>The game that just ended; the game controller hands it over before this screen loads.</summary>
    public static Level? level
    {
        get => Main.finishScreenLevel;
        set => Main.finishScreenLevel = value;
    }

    public AudioClip? audioBg;
    public AudioClip? victoryNarration;
    public SceneObject? puzzleParent;
    public SceneObject?[] characterAnims = [];
    public SkeletonAnimation? bgAnim;
    public Image? puzzleImg;
    public UiRect? puzleTransform;

    /// <summary>Full turns of the picture's spin.</summary>
    public float rotation = 2f;

    public float animationTime = 1.5f;
    public float initialCharacterPosX;
    public SceneObject? coinsParent;
    public Label? reward;
    public Label? adReward;
    public int rewardAmount;
    public int adRewardAmount;
    public SceneObject? wimboParent;
    public Image? backButton;
    public Image? replayButton;
    public Color[] charactersColors = [];
    public Image? icon;
    public Sprite?[] wimboIcons = [];
    public AudioClip?[] wimboAudios = [];
    public bool hasAD;

    /// <summary>Wimbo on his panel, who talks while his line plays.</summary>
    public SkeletonAnimation? wimbo;

    /// <summary>The heading over the hero, with its two texts.</summary>
    public Label? heading;

    public string winText = "";
    public string loseText = "";

    /// <summary>Shown in the picture card, by hero, while the album's own pictures are not painted yet.</summary>
    public Sprite?[] standInPictures = [];

    /// <summary>The hero copied under the backdrop for this game.</summary>
    public SkeletonAnimation? hero;

    private bool coinsTaken;
    private bool leaving;

    protected override void Start() => StartSequence(Opening());

    /// <summary>The disappointed animation of a hero; none for Wimbo and Orlan, who front no game.</summary>
    public static string? GetLoseAnim(Level.Character character) => character switch
    {
        Level.Character.Kiro => "Kiro_Wrong",
        Level.Character.Mistra => "Mistra_Wrong",
        Level.Character.Zarek => "Zarek_Wrong",
        Level.Character.Gustel => "Gustel_Wrong",
        Level.Character.Solko => "Solko_Wrong",
        Level.Character.Drizza => "Wrong",
        _ => null,
    };

    private IEnumerator Opening()
    {
        Main.Instance?.EnableStars(true);
        hasAD = AdsManager.IsRewardedVideoReady();
        if (hasAD)
        {
            Log.Info("I HAVE REWARDED VIDEO!!!!!!!!!");
        }
        else
        {
            Log.Info("I DON'T HAVE AN AD TO SHOW!!!!");
            NoAd();
        }

        var lv = level;
        if (lv == null)
        {
            Log.Warning("FinishScreen: no game has ended; the screen goes away");
            Destroy(sceneObject);
            yield break;
        }

        ManagerSound.PlayEffect(lv.victory ? audioBg : Main.Instance?.loseGame);

        var character = (int)lv.character;
        var bgRect = bgAnim?.GetComponent<UiRect>();
        initialCharacterPosX = bgRect?.anchoredPosition.X ?? 0;
        if (bgAnim != null)
        {
            var name = character >= 0 && character < HeroNames.Length ? HeroNames[character] : HeroNames[0];
            bgAnim.AnimationState.SetAnimation(0, name, lv.character == Level.Character.Zarek);
            var template = character >= 0 && character < characterAnims.Length ? characterAnims[character] : null;
            if (template != null)
            {
                var copy = Instantiate(template, bgAnim.transform);
                copy.SetActive(true);
                hero = copy.GetComponent<SkeletonAnimation>();
            }
        }
        if (heading != null)
        {
            heading.text = lv.victory ? winText : loseText;
        }

        if (!lv.victory)
        {
            // The sunburst is for wins; after a loss it stays, softly, so the hero is not left in the dark.
            var glow = bgAnim?.GetComponent<SkeletonGraphic>();
            if (glow != null)
            {
                glow.color = new Color(1, 1, 1, 0.35f);
            }
            StartSequence(ActiveWimbo());
            IconFrame?.SetActive(false);
            // A hero with no sad face of its own (none fronts a game) still shows it did not go well.
            hero?.AnimationState.SetAnimation(0, GetLoseAnim(lv.character) ?? "idle_sad", true);
            PictureFrame?.SetActive(false);
            puzzleParent?.SetActive(true);
            yield break;
        }

        ManagerSound.PlayNarration(victoryNarration);
        if (bgRect != null)
        {
            bgRect.anchoredPosition = new Vector2(0, bgRect.anchoredPosition.Y);
        }
        yield return new WaitSeconds(2f);

        if (lv.isMision)
        {
            var given = HandOutPicture(lv, out var picture);
            rewardAmount = Main.mission_base_reward;
            adRewardAmount = Main.mission_bonus_reward;
            if (given)
            {
                puzleTransform?.sceneObject.SetActive(true);
                if (puzzleImg != null)
                {
                    puzzleImg.sprite = picture;
                }
                if (bgRect != null)
                {
                    StartSequence(MoveCharacter(bgRect, 1f));
                }
                StartSequence(PuzleAnimation());
                yield return new WaitSeconds(animationTime);
                yield return new WaitSeconds(2f);
            }
            else
            {
                yield return new WaitSeconds(2f);
            }
        }
        else
        {
            rewardAmount = Main.gym_base_reward;
            adRewardAmount = Main.gym_bonus_reward;
            yield return new WaitSeconds(2f);
        }
        ShowCoins();
    }

    private SceneObject? PictureFrame => puzzleImg?.transform.parent?.sceneObject;

    private SceneObject? IconFrame => icon?.transform.parent?.sceneObject;

    /// <summary>
    /// The mission's own picture the first time, the next one in order after that; false when the
    /// album has nothing left to give.
    /// </summary>
    private bool HandOutPicture(Level lv, out Sprite? picture)
    {
        picture = null;
        var main = Main.Instance;
        if (main == null)
        {
            return false;
        }
        var user = main.UserInfo;
        var id = lv.puzzleID;
        var own = id >= 0 && id < user.puzzleLock.Length;
        if (own && !user.puzzleLock[id])
        {
            picture = main.UnlockPuzzleOnce(id);
        }
        else
        {
            var before = user.puzzleCount;
            picture = main.UnlockPuzzle();
            if (user.puzzleCount == before)
            {
                return false;
            }
        }
        // Unlocking does not save; the picture must not wait for stars that may be 0 and never save.
        ManagerUser.DataSave();
        if (picture == null)
        {
            var c = (int)lv.character;
            picture = c >= 0 && c < standInPictures.Length ? standInPictures[c] : null;
        }
        return true;
    }

    private void NoAd()
    {
        if (coinsParent == null)
        {
            return;
        }
        var t = coinsParent.transform;
        if (t.childCount > 0)
        {
            var first = t.GetChild(0).sceneObject.GetComponent<UiRect>();
            if (first != null)
            {
                first.anchoredPosition = new Vector2(0, first.anchoredPosition.Y);
            }
        }
        if (t.childCount > 1)
        {
            t.GetChild(1).sceneObject.SetActive(false);
        }
    }

    private void ShowCoins()
    {
        if (puzzleParent != null)
        {
            OutPanel(puzzleParent);
        }
        coinsParent?.SetActive(true);
        if (coinsParent != null && coinsParent.transform.childCount > 1)
        {
            coinsParent.transform.GetChild(1).sceneObject.SetActive(hasAD);
        }
        Log.Warning(hasAD ? "I HAVE REWARDED TO SHOW" : "I DONT HAVE REWARDED TO SHOW");
        if (reward != null)
        {
            reward.text = rewardAmount.ToString(CultureInfo.InvariantCulture);
        }
        if (adReward != null)
        {
            adReward.text = adRewardAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The reward panel's buttons: false for the base reward, true for the bonus after a video.</summary>
    public void GetCoins(bool isAd)
    {
        // Both buttons stay on screen for the panel's way out; a second tap must not pay twice.
        if (coinsTaken)
        {
            return;
        }
        coinsTaken = true;
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        if (!isAd)
        {
            Main.Instance?.Collect(rewardAmount);
        }
        else if (AdsManager.IsRewardedVideoReady())
        {
            var amount = adRewardAmount;
            AdsManager.Instance.ShowRewardedVideo(
                () => Main.Instance?.Collect(amount),
                "FinishScreen",
                () => Log.Info("FinishScreen: the video was not watched to the end; no stars"));
        }
        else
        {
            Log.Info("FinishScreen: the video is no longer there; no stars");
        }
        if (coinsParent != null)
        {
            OutPanel(coinsParent);
        }
        StartSequence(ActiveWimbo());
    }

    private IEnumerator ActiveWimbo()
    {
        wimboParent?.SetActive(true);
        var lv = level;
        if (lv == null)
        {
            yield break;
        }
        var c = (int)lv.character;
        if (c >= 0 && c < charactersColors.Length)
        {
            if (replayButton != null)
            {
                replayButton.color = charactersColors[c];
            }
            if (backButton != null)
            {
                backButton.color = charactersColors[c];
            }
        }
        var entry = Array.IndexOf(GameTable, lv.gameName);
        yield return new WaitSeconds(0.5f);
        var iconSprite = entry >= 0 && entry < wimboIcons.Length ? wimboIcons[entry] : null;
        if (entry >= 0 && lv.victory)
        {
            if (icon != null && iconSprite != null)
            {
                icon.sprite = iconSprite;
                IconFrame?.SetActive(true);
            }
            else
            {
                // An empty frame would be a grey box; the line is enough.
                IconFrame?.SetActive(false);
            }
            ManagerSound.PlayNarration(entry < wimboAudios.Length ? wimboAudios[entry] : null);
            if (wimbo != null)
            {
                wimbo.AnimationState.SetAnimation(0, "Wimbo_Talk", false);
                wimbo.AnimationState.AddAnimation(0, "Wimbo_Talk", false, 0);
                wimbo.AnimationState.AddAnimation(0, "Wimbo_Idle", true, 0);
            }
        }
        else
        {
            IconFrame?.SetActive(false);
        }
    }

    public void RestartCallback()
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        PlayOut(puzzleParent);
        PlayOut(wimboParent);
        StartSequence(Routines.Do(0.25f, () =>
        {
            ManagerSound.StopType(ManagerSound.TYPE_BACKGROUND, 1);
            ManagerSound.StopType(ManagerSound.TYPE_EFFECT, 1);
            var lv = level;
            if (lv != null && !lv.isDestroyed)
            {
                lv.Restart();
            }
            else
            {
                // Nothing to replay: back to where the child came from rather than a screen that no longer answers.
                Transition.Load("MissionsMenu");
            }
        }));
    }

    public void ReturnCallback()
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        PlayOut(puzzleParent);
        PlayOut(wimboParent);
        ManagerSound.StopType(ManagerSound.TYPE_BACKGROUND, 1);
        ManagerSound.StopType(ManagerSound.TYPE_EFFECT, 1);
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        var lv = level;
        Transition.Load(lv == null || lv.isMision ? "MissionsMenu" : "MenuGym");
    }

    // ---- motion ----

    /// <summary>Slides a figure from where it is back to the backdrop's starting x.</summary>
    private IEnumerator MoveCharacter(UiRect character, float animTime)
    {
        var x0 = character.anchoredPosition.X;
        var t = 0f;
        while (t < animTime)
        {
            yield return null;
            t += Time.deltaTime;
            var x = x0 + Mathx.Clamp01(t / animTime) * (initialCharacterPosX - x0);
            character.anchoredPosition = new Vector2(x, character.anchoredPosition.Y);
        }
        character.anchoredPosition = new Vector2(initialCharacterPosX, character.anchoredPosition.Y);
    }

    /// <summary>The picture spins in, growing from nothing.</summary>
    private IEnumerator PuzleAnimation()
    {
        if (puzleTransform == null)
        {
            yield break;
        }
        var tr = puzleTransform.transform;
        var t = 0f;
        while (t < animationTime)
        {
            var u = Mathx.Clamp01(t / animationTime);
            tr.localRotation = u * rotation * 360f;
            tr.localScale = new Vector2(u, u);
            yield return null;
            t += Time.deltaTime;
        }
        tr.localRotation = 0;
        tr.localScale = Vector2.One;
        yield return new WaitSeconds(4f);
    }

    private void OutPanel(SceneObject panel)
    {
        PlayOut(panel);
        StartSequence(Routines.Do(1f, () => panel.SetActive(false)));
    }

    private static void PlayOut(SceneObject? panel)
    {
        if (panel != null && !panel.destroyed && panel.activeInHierarchy)
        {
            panel.GetComponent<Animator>()?.Play("Out");
        }
    }
}
