using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// Builds the wallet's part of the persistent top layer: the star bursts, the coin of the score
/// payout and the effects camera with the picture it draws over the interface.
/// </summary>
public static class WalletLayer
{
    /// <summary>Bursts show over the screens and the stars counter, under the corner menu.</summary>
    public const int EffectsCanvasOrder = CanvasOrder.StarsCounter + 50;

    private static readonly Color[] StarColours =
    {
        Color.Hex("#FFD23F"), Color.Hex("#FFE58A"), Color.Hex("#FFAA1D"), Color.Hex("#FFFFFF"),
    };

    /// <param name="root">the persistent object they live under</param>
    /// <param name="counter">the stars counter, where coins end</param>
    public static Wallet Build(Transform root, UiRect counter)
    {
        var star = Resources.LoadSprite("art/ui/star");

        var walletObject = new SceneObject("Wallet", root);
        walletObject.layer = ScreenEffectsCamera.EffectsLayer;

        var particle = new SceneObject("StarsParticles", walletObject.transform) { layer = ScreenEffectsCamera.EffectsLayer };
        particle.AddComponent<ParticleSystem>(p => Stars(p, star, 0.12f, 0.32f, 2.5f, 6.5f, 31));
        particle.SetActive(false);

        var big = new SceneObject("StarsParticlesBig", walletObject.transform) { layer = ScreenEffectsCamera.EffectsLayer };
        var bigPs = big.AddComponent<ParticleSystem>(p => Stars(p, star, 0.25f, 0.6f, 4f, 10f, 37));

        var coin = new SceneObject("Coin", walletObject.transform) { layer = ScreenEffectsCamera.EffectsLayer };
        coin.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite("art/ui/coin");
            r.sortingOrder = 1000;
        });
        coin.transform.localScale = new Vector2(0.5f, 0.5f);
        coin.AddComponent<CoinAnimation>();
        coin.SetActive(false);

        // The coins pass over the middle of the top of the screen on their way to the counter.
        var canvas = counter.transform.parent;
        var midObject = new SceneObject("CoinsMidPoint", canvas);
        var mid = midObject.AddComponent<UiRect>().Anchor(0.5f, 0, 0, 160, 10, 10);

        var wallet = walletObject.AddComponent<Wallet>(w =>
        {
            w.scoreObject = counter;
            w.midPoint = mid;
            w.coin = coin;
            w.particle = particle;
            w.starsPSBig = bigPs;
            w.soundStars = SoundBank.Get("pop");
            w.maxScore = 100;
            w.minCoins = 3;
            w.maxCoins = 10;
            w.minStars = 15;
            w.maxStars = 50;
            w.timePadding = 0.12f;
            w.duration = 1f;
        });

        var effects = new SceneObject("ScreenEffects", root);
        var image = new SceneObject("ScreenEffectsImage", effects.transform);
        effects.AddComponent<Canvas>(c => c.sortingOrder = EffectsCanvasOrder);
        image.AddComponent<UiRect>().Stretch();
        var raw = image.AddComponent<RawImage>(r => r.raycastTarget = false);
        var camObject = new SceneObject("ScreenEffectsCamera", root);
        var cam = camObject.AddComponent<Camera>();
        camObject.AddComponent<ScreenEffectsCamera>(s =>
        {
            s.cam = cam;
            s.targetImage = raw;
        });
        return wallet;
    }

    private static void Stars(ParticleSystem p, Sprite? star, float minSize, float maxSize, float minSpeed, float maxSpeed, int seed)
    {
        p.sprite = star;
        p.playOnAwake = false;
        p.looping = false;
        p.emissionEnabled = false;
        p.maxParticles = 800;
        p.startLifetime = new FloatRange(0.6f, 1.2f);
        p.startSpeed = new FloatRange(minSpeed, maxSpeed);
        p.coneAngle = 360;
        p.startSize = new FloatRange(minSize, maxSize);
        // They shrink away rather than fade: the effects picture is blended once more over the
        // screen, and a half-transparent star would come out dull there.
        p.endSizeScale = 0.1f;
        p.startColor = Color.White;
        p.endColor = Color.White;
        p.palette = StarColours;
        p.startRotation = new FloatRange(0, 360);
        p.rotationSpeed = new FloatRange(-270, 270);
        p.gravity = new Vector2(0, -7f);
        p.sortingOrder = 2000;
        // Bursts finish their flight while a game is paused.
        p.useUnscaledTime = true;
        p.seed = seed;
    }
}
