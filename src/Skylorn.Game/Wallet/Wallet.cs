using System.Collections;
using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The star bursts that games and menus set off on a success, and the score payout with flying
/// coins. It lives in the persistent top layer; its bursts are drawn by the effects camera, so they
/// show above menus and panels, and they keep their place on screen while a game's camera moves.
/// </summary>
public sealed class Wallet : Component
{
    public static Wallet? instance;

    /// <summary>The stars counter: where flying coins end.</summary>
    public UiRect? scoreObject;

    public int maxScore = 100;
    public int minCoins = 1;
    public int maxCoins = 8;
    public int minStars = 10;
    public int maxStars = 40;
    public float timePadding = 0.1f;
    public float duration = 1f;

    /// <summary>Copied once per coin; it carries a <see cref="CoinAnimation"/>.</summary>
    public SceneObject? coin;

    /// <summary>Copied once at start into <see cref="starsPS"/>.</summary>
    public SceneObject? particle;

    /// <summary>The middle point of every coin flight.</summary>
    public UiRect? midPoint;

    public AudioClip? soundStars;
    public ParticleSystem? starsPS;
    public ParticleSystem? starsPSBig;

    /// <summary>The main camera of the scene on screen.</summary>
    public Camera? cam;

    public Vector2 start;
    public Vector2 mid;
    public Vector2 end;
    public int nCoins;
    public int nStars;

    static Wallet()
    {
        Runtime.ResetHooks += () => instance = null;
    }

    protected override void Awake()
    {
        if (instance != null && !instance.isDestroyed && instance != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnEnable()
    {
        Scenes.sceneLoaded -= OnSceneLoaded;
        Scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable() => Scenes.sceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        if (starsPS == null && particle != null)
        {
            var copy = SceneObject.Instantiate(particle, transform);
            copy.SetActive(true);
            starsPS = copy.GetComponent<ParticleSystem>();
        }
        if (starsPS == null)
        {
            Log.Warning("Was null!");
            return;
        }
        FollowMainCamera();
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode) => FollowMainCamera();

    // The bursts live in the camera's space: a scrolling game carries them along with its view.
    private void FollowMainCamera()
    {
        cam = MainCamera();
        var space = cam?.transform;
        SetSpace(starsPS, space);
        SetSpace(starsPSBig, space);
    }

    private static void SetSpace(ParticleSystem? ps, Transform? space)
    {
        if (ps == null)
        {
            return;
        }
        ps.simulationSpace = space != null ? SimulationSpace.Custom : SimulationSpace.World;
        ps.customSimulationSpace = space;
    }

    /// <summary>The scene's main camera, never the effects camera that only copies it.</summary>
    private static Camera? MainCamera()
    {
        var main = Camera.main;
        if (main != null && main.GetComponent<ScreenEffectsCamera>() == null)
        {
            return main;
        }
        var all = Camera.allCameras;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].GetComponent<ScreenEffectsCamera>() == null && all[i].targetTexture == null)
            {
                return all[i];
            }
        }
        return main;
    }

    private Camera? Cam()
    {
        if (cam == null || cam.isDestroyed || !cam.isActiveAndEnabled)
        {
            FollowMainCamera();
        }
        return cam;
    }

    // ---- bursts ----

    /// <summary>A burst of <paramref name="n"/> stars in the middle of the screen, with sound.</summary>
    public void StarsExplosion(int n) => StarsExplosion(n, CameraCentre(), true);

    public void StarsExplosion(int n, Vector2 position, bool sound) => Explode(starsPS, n, position, sound);

    public void StarsExplosionBig(int n) => StarsExplosionBig(n, CameraCentre(), true);

    public void StarsExplosionBig(int n, Vector2 position, bool sound) => Explode(starsPSBig, n, position, sound);

    /// <summary>A burst at the middle of an interface element.</summary>
    public void StarsExplosionUI(int n, UiRect rect) => StarsExplosionUI(n, Screen.ReferenceToScreen(rect.referenceCenter));

    /// <summary>A burst at a window point (pixels, y down).</summary>
    public void StarsExplosionUI(int n, Vector2 screenPosition)
    {
        var c = Cam();
        var world = c != null ? c.ScreenToWorldPoint(screenPosition) : Vector2.Zero;
        StarsExplosion(n, world, true);
    }

    private void Explode(ParticleSystem? ps, int n, Vector2 position, bool sound)
    {
        if (ps == null || ps.isDestroyed)
        {
            return;
        }
        ps.transform.position = position;
        if (n > 0)
        {
            ps.Emit(n, position);
        }
        if (sound)
        {
            ManagerSound.PlayEffect(soundStars);
        }
    }

    private Vector2 CameraCentre()
    {
        var c = Cam();
        return c != null ? c.transform.position : Vector2.Zero;
    }

    // ---- score payout ----

    public void ScorePoints(int score, float speed) => ScorePoints(CameraCentre(), score, speed);

    /// <summary>
    /// Pays a score out as a burst and a stream of coins flying to the stars counter; a higher score
    /// (up to <see cref="maxScore"/>) gives more of both. <paramref name="speed"/> is how fast the
    /// camera scrolls right, so the coins meet a counter that it carries along.
    /// </summary>
    public void ScorePoints(Vector2 position, int score, float speed)
    {
        var f = maxScore != 0 ? Mathx.Clamp01(score / (float)maxScore) : (score > 0 ? 1f : 0f);
        nStars = (int)(minStars + (maxStars - minStars) * f);
        if (starsPS != null && nStars > 0)
        {
            starsPS.transform.position = position;
            starsPS.Emit(nStars, position);
        }
        nCoins = (int)(minCoins + (maxCoins - minCoins) * f);
        start = position;
        mid = midPoint != null ? UiToWorld(midPoint) : position;
        end = scoreObject != null ? UiToWorld(scoreObject) : position;
        StartSequence(LaunchCoins(nCoins, start, mid, end, speed));
    }

    private Vector2 UiToWorld(UiRect rect)
    {
        var c = Cam();
        return c != null ? c.ScreenToWorldPoint(Screen.ReferenceToScreen(rect.referenceCenter)) : Vector2.Zero;
    }

    private IEnumerator LaunchCoins(int count, Vector2 from, Vector2 via, Vector2 to, float speed)
    {
        for (var i = 0; i < count; i++)
        {
            if (coin == null)
            {
                yield break;
            }
            var copy = SceneObject.Instantiate(coin, from, transform);
            copy.SetActive(true);
            var d = speed * (duration + timePadding * i);
            var anim = copy.GetComponent<CoinAnimation>();
            if (anim != null)
            {
                anim.start = from;
                anim.mid = via + new Vector2(d, 0);
                anim.end = to + new Vector2(d, 0);
                anim.duration = duration;
                anim.ps = starsPS;
            }
            yield return new WaitSeconds(timePadding);
        }
    }
}
