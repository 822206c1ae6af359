using System.Collections;
using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The flying stars of the stars counter. Stars won fly from the touched point into the counter,
/// one star added to the balance per landing; stars paid fly out of the counter to the touched
/// point, one taken per landing. Positions are reference-screen points (y down).
/// </summary>
public sealed class CollectJackpot : Component
{
    /// <summary>The star images that fly; their number caps how many fly at once.</summary>
    public UiRect[] star = [];

    /// <summary>Easing of the first half of a flight (scale and dip) and of the label's rise: quick, with a little overshoot.</summary>
    public Func<float, float> pieceVerticalCurve = EaseOutBack;

    /// <summary>Vertical easing of the second half of a flight: the star gathers speed towards the counter.</summary>
    public Func<float, float> accelerar = EaseIn;

    /// <summary>Stars a burst makes where a flying star appears and where it lands.</summary>
    public const int BurstStars = 30;

    // Flights under way, so that stopping them can still settle their stars.
    private int flyingIn;
    private int flyingOut;

    public static float EaseOutBack(float t)
    {
        const float c1 = 1.4f;
        const float c3 = c1 + 1f;
        t = Mathx.Clamp01(t) - 1f;
        return 1f + c3 * t * t * t + c1 * t * t;
    }

    public static float EaseIn(float t)
    {
        t = Mathx.Clamp01(t);
        return t * t * t;
    }

    public Label? text;

    /// <summary>How far below its start a star dips in the first half of its flight, in reference pixels.</summary>
    public float magicNumber = 80f;

    public AudioClip? appearStar;
    public AudioClip? lateStar;
    public AudioClip? jackpotStars;
    public Image? bonusItem;
    public Image? bonusCard;

    protected override void Awake()
    {
        foreach (var s in star)
        {
            s.sceneObject.SetActive(false);
        }
        text?.sceneObject.SetActive(false);
        bonusItem?.sceneObject.SetActive(false);
        bonusCard?.sceneObject.SetActive(false);
    }

    /// <summary>Wins <paramref name="amount"/> stars (a sequence that the caller runs; the flights run here).</summary>
    public IEnumerator Collect(int amount, bool fast)
    {
        yield return new WaitSeconds(0.2f);
        var p = PointerPosition();
        StartSequence(AmountLabel(p, "+" + amount));
        var k = Math.Min(amount, star.Length);
        for (var i = 0; i < k; i++)
        {
            StartSequence(FlyIn(star[i], p, fast ? 0.1f : 0.3f));
            yield return new WaitSeconds(0.1f);
        }
        if (amount > star.Length)
        {
            Main.Instance?.AddAmount(amount - star.Length, 0.1f);
        }
    }

    /// <summary>Pays <paramref name="amount"/> stars.</summary>
    public IEnumerator PayStars(int amount)
    {
        var p = PointerPosition();
        ManagerSound.PlayEffect(jackpotStars);
        var k = Math.Min(amount, star.Length);
        for (var i = 0; i < k; i++)
        {
            StartSequence(FlyOut(star[i], p));
            yield return new WaitSeconds(0.1f);
        }
        if (amount > star.Length)
        {
            Main.Instance?.Substract(amount - star.Length, 0.1f);
        }
    }

    public void BonusItem(Sprite? image) => StartBonus(bonusItem, image, 0, 0.6f);

    public void BonusCard(Sprite? image) => StartBonus(bonusCard, image, -200, 0.7f);

    /// <summary>
    /// Stops every flight and label here and hides them. A star stopped on its way still counts:
    /// one flying in is added and one flying out is taken, so the balance ends where it would have.
    /// </summary>
    public void Disable()
    {
        StopAllSequences();
        var main = Main.Instance;
        if (main != null)
        {
            if (flyingIn > 0)
            {
                main.AddAmount(flyingIn, 0.1f);
            }
            if (flyingOut > 0)
            {
                main.Substract(flyingOut, 0.1f);
            }
        }
        flyingIn = flyingOut = 0;
        foreach (var s in star)
        {
            s.sceneObject.SetActive(false);
        }
        text?.sceneObject.SetActive(false);
    }

    // ---- flights ----

    private IEnumerator FlyIn(UiRect s, Vector2 p, float phase)
    {
        flyingIn++;
        var c = CounterPosition();
        var s0 = s.transform.localScale;
        Quorvel.Utils.PlaceAtReference(s, p);
        s.sceneObject.SetActive(true);
        ManagerSound.PlayEffect(appearStar);
        Burst(p);
        yield return Flight(s, p, c, s0, new Vector2(0.5f, 0.5f), phase);
        PlayCounter("EnergyCounter");
        ManagerSound.PlayEffect(lateStar);
        Burst(c);
        flyingIn--;
        Main.Instance?.AddAmount(1, 0.1f);
        s.sceneObject.SetActive(false);
        s.transform.localScale = new Vector2(0.5f, 0.5f);
    }

    private IEnumerator FlyOut(UiRect s, Vector2 p)
    {
        flyingOut++;
        var c = CounterPosition();
        var s0 = s.transform.localScale;
        Quorvel.Utils.PlaceAtReference(s, c);
        s.sceneObject.SetActive(true);
        PlayCounter("ScaleInStars");
        yield return Flight(s, c, p, s0, s0 / 2, 0.3f);
        Burst(p);
        flyingOut--;
        Main.Instance?.Substract(1, 0.1f);
        s.sceneObject.SetActive(false);
        s.transform.localScale = Vector2.One;
    }

    // Two halves: across to the middle while dipping and shrinking, then on to the end, easing in.
    private IEnumerator Flight(UiRect s, Vector2 from, Vector2 to, Vector2 s0, Vector2 s1, float phase)
    {
        var midX = from.X + (to.X - from.X) / 2;
        var dipY = from.Y + magicNumber;
        var t = 0f;
        while (t < 1)
        {
            var curve = pieceVerticalCurve(t);
            s.transform.localScale = s0 + (s1 - s0) * curve;
            Quorvel.Utils.PlaceAtReference(s, new Vector2(from.X + (midX - from.X) * Mathx.Clamp01(t), from.Y + magicNumber * Mathx.Clamp01(curve)));
            yield return null;
            t += Time.deltaTime / phase;
        }
        t = 0f;
        while (t < 1)
        {
            Quorvel.Utils.PlaceAtReference(s, new Vector2(midX + (to.X - midX) * Mathx.Clamp01(t), dipY + (to.Y - dipY) * Mathx.Clamp01(accelerar(t))));
            yield return null;
            t += Time.deltaTime / phase;
        }
        Quorvel.Utils.PlaceAtReference(s, to);
    }

    private IEnumerator AmountLabel(Vector2 p, string value)
    {
        if (text == null)
        {
            yield break;
        }
        text.sceneObject.SetActive(true);
        text.text = value;
        yield return Rise(text, p, 200, 0.3f, 0.5f);
    }

    private void StartBonus(Image? picture, Sprite? image, float dx, float time)
    {
        if (picture == null)
        {
            return;
        }
        var p = PointerPosition() + new Vector2(dx, 0);
        picture.sprite = image;
        picture.sceneObject.SetActive(true);
        StartSequence(Rise(picture, p, 300, time, time));
        if (text != null)
        {
            StartSequence(AmountLabel(PointerPosition(), "+1"));
        }
    }

    private IEnumerator Rise(Graphic g, Vector2 p, float height, float rise, float fade)
    {
        var rect = g.rectTransform;
        var t = 0f;
        while (t < 1)
        {
            Quorvel.Utils.PlaceAtReference(rect, p - new Vector2(0, height * pieceVerticalCurve(t)));
            yield return null;
            t += Time.deltaTime / rise;
        }
        var c0 = g.color;
        var c1 = new Color(1, 1, 1, 0);
        t = 0f;
        while (t < 1)
        {
            g.color = Color.Lerp(c0, c1, t);
            yield return null;
            t += Time.deltaTime / fade;
        }
        g.color = Color.White;
        g.sceneObject.SetActive(false);
    }

    // ---- where ----

    private static Vector2 PointerPosition() => Screen.ScreenToReference(Input.mousePosition);

    private static Vector2 CounterPosition()
    {
        var cloud = Main.Instance?.starsCloud;
        var rect = cloud?.GetComponent<UiRect>();
        return rect != null ? rect.referenceCenter : new Vector2(Screen.ReferenceWidth - 120, 60);
    }

    private static void Burst(Vector2 reference) => Wallet.instance?.StarsExplosionUI(BurstStars, Screen.ReferenceToScreen(reference));

    private static void PlayCounter(string state) => Main.Instance?.starsCloud?.Play(state);
}
