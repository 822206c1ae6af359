using System.Collections;
using Quorvel;
using Skylorn.Engine;

namespace Roulette;

/// <summary>The heroes on the wheel, in the wheel's order; <see cref="NONE"/> for a segment that names no hero.</summary>
public enum Hero
{
    NONE = 0,
    Kiro = 1,
    Gustel = 2,
    Solko = 3,
    Drizza = 4,
    Mistra = 5,
    Zarrek = 6,
}

/// <summary>One quiz question: the interface text of the question and of its two answers; <see cref="firstCorrect"/> says whether answer 0 is the right one.</summary>
public sealed record QuizQuestions(string question, string answer0, string answer1, bool firstCorrect);

/// <summary>
/// The question panel: the hero the wheel stopped on asks one of its questions, never the one
/// asked just before; the two answers are shown swapped 55 % of the time and judged in the order
/// shown. A right answer wins stars with confetti, a wrong one shows the right answer.
/// </summary>
public sealed class QuestionController : Component
{
    /// <summary>The answers are shown swapped when a draw in [0, 1] is above this (a 55 % chance).</summary>
    public const float SwapAbove = 0.45f;

    public const float AfterAnswer = 2f;
    public const float OutTime = 1f;

    public Hero selection;
    public QuizQuestions[] questions = [];
    public Label? questionText;
    public Label? awnserAText;
    public Label? awnserBText;
    public Image? awnserAButton;
    public Image? awnserBButton;
    public Sprite? correct;
    public Sprite? wrong;
    public Sprite? idle;
    public int actualQuest = -1;
    public int reward = 100;
    public bool hasClaimed = true;
    public int[] kiroQ = [];
    public int[] gustelQ = [];
    public int[] solkoQ = [];
    public int[] drizzaQ = [];
    public int[] mistraQ = [];
    public int[] zarrekQ = [];

    /// <summary>One figure per hero, in <see cref="Hero"/> order (child <c>selection - 1</c>).</summary>
    public SkeletonAnimation?[] heroes = [];

    public ParticleSystem? confeti;
    public Animator? animator;
    public int lastID = -1;

    /// <summary>Answer A is the right one in this asking.</summary>
    public bool rightIsA { get; private set; }

    public bool swapped { get; private set; }

    private Sequence? speaking;

    private static readonly (string right, string wrong)[] HeroAnimations =
    {
        ("", ""),
        ("Kiro_Happy", "Kiro_Wrong2"),
        ("Gustel_Ok", "Gustel_Wrong"),
        ("Solko_Happy2", "Solko_Wrong"),
        ("Happy", "Wrong2"),
        ("Mistra_Happy2", "Mistra_Wrong"),
        ("Zarek_Happy", "Zarek_Wrong"),
    };

    protected override void OnEnable()
    {
        if (questions.Length > 0)
        {
            StartSequence(Ask());
        }
    }

    public int[] HeroQuestions(Hero hero) => hero switch
    {
        Hero.Kiro => kiroQ,
        Hero.Gustel => gustelQ,
        Hero.Solko => solkoQ,
        Hero.Drizza => drizzaQ,
        Hero.Mistra => mistraQ,
        Hero.Zarrek => zarrekQ,
        _ => [],
    };

    /// <summary>
    /// The hero's next question: its list's first entry, reshuffled while that is the question just
    /// asked. A hero with one question asks it again rather than shuffle for ever. -1 for no hero.
    /// </summary>
    public static int GetHeroQuest(int[] list, int lastID)
    {
        if (list.Length == 0)
        {
            return -1;
        }
        var distinct = false;
        for (var i = 1; i < list.Length; i++)
        {
            distinct |= list[i] != list[0];
        }
        while (distinct && list[0] - 1 == lastID)
        {
            Utils.ShuffleArray(list);
        }
        return list[0] - 1;
    }

    /// <summary>Answer A is right exactly when the stored order and the swap disagree.</summary>
    public static bool RightIsA(bool firstCorrect, bool swapped) => firstCorrect != swapped;

    private IEnumerator Ask()
    {
        var quest = GetHeroQuest(HeroQuestions(selection), lastID);
        if (quest < 0 || quest >= questions.Length)
        {
            Log.Error($"Quiz: the wheel stopped on {selection}, which has no question; the wheel comes back");
            hasClaimed = true;
            yield return null;
            Finish();
            yield break;
        }
        lastID = actualQuest = quest;
        for (var i = 0; i < heroes.Length; i++)
        {
            heroes[i]?.sceneObject.SetActive(i == (int)selection - 1);
        }
        Log.Info("actual question is: " + quest);
        swapped = Rng.value > SwapAbove;
        yield return null;
        var q = questions[quest];
        questionText?.SetText(Text(q.question));
        if (swapped)
        {
            Log.Error("Swapping awnser ORDER");
        }
        var a = swapped ? q.answer1 : q.answer0;
        var b = swapped ? q.answer0 : q.answer1;
        awnserAText?.SetText(Text(a));
        awnserBText?.SetText(Text(b));
        rightIsA = RightIsA(q.firstCorrect, swapped);
        hasClaimed = false;
        speaking = StartSequence(Speak(q.question, a, b));
    }

    /// <summary>The question read aloud, then the answers in the order shown.</summary>
    private static IEnumerator Speak(params string[] keys)
    {
        foreach (var key in keys)
        {
            var voice = ManagerSound.PlayNarration(ManagerSound.NarrationKey(key));
            while (voice != null && !voice.isStopped)
            {
                yield return null;
            }
            yield return new WaitSeconds(0.2f);
        }
    }

    private static string Text(string key) => UiTexts.Get(key, ManagerUser.UserInfo.Language ?? "en") ?? UiTexts.Get(key, "en") ?? key;

    /// <summary>Answer A passes true, answer B false. Only the first answer of an asking counts.</summary>
    public void CheckAwnser(bool firstAwnser)
    {
        if (hasClaimed)
        {
            return;
        }
        hasClaimed = true;
        StopSequence(speaking);
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        var tapped = firstAwnser ? awnserAButton : awnserBButton;
        var other = firstAwnser ? awnserBButton : awnserAButton;
        var right = firstAwnser == rightIsA;
        var main = Main.Instance;
        var (happy, sad) = HeroAnimations[(int)selection];
        var figure = (int)selection - 1 >= 0 && (int)selection - 1 < heroes.Length ? heroes[(int)selection - 1] : null;
        if (figure != null)
        {
            Log.Info(figure.sceneObject.name);
            figure.AnimationState.SetAnimation(0, right ? happy : sad, false);
        }
        if (right)
        {
            SetFace(tapped, correct);
            SetFace(other, wrong);
            if (main != null)
            {
                ManagerSound.PlayNarration(Rng.Pick(main.congratLevelVoice));
                main.OnAnswerGoodLevel(null);
                ManagerSound.PlayEffect(main.crowd);
                main.Collect(reward);
            }
            if (confeti != null)
            {
                confeti.sceneObject.SetActive(true);
                confeti.Play();
                StartSequence(Routines.Do(2f, () => confeti.Stop()));
            }
            Log.Info("CORRECT AWNSER!");
        }
        else
        {
            SetFace(tapped, wrong);
            SetFace(other, correct);
            main?.OnAnswerWrongLevel(null);
            main?.OnWrongLevel(null);
            Log.Info("FAIL!");
        }
        StartSequence(Leave());
    }

    private IEnumerator Leave()
    {
        yield return new WaitSeconds(AfterAnswer);
        animator?.Play("QuestionsOutanim");
        yield return new WaitSeconds(OutTime);
        Finish();
    }

    private void Finish()
    {
        SetFace(awnserAButton, idle);
        SetFace(awnserBButton, idle);
        sceneObject.SetActive(false);
        RouletteController.cc?.DropRoulette();
        foreach (var h in heroes)
        {
            h?.sceneObject.SetActive(false);
        }
    }

    private static void SetFace(Image? button, Sprite? face)
    {
        if (button != null && face != null)
        {
            button.sprite = face;
        }
    }
}
