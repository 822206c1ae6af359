using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The app's first scene, "Splash": the game controller with the layer that stays over every
/// screen (the stars counter, the flying stars, the fade screen), and the splash itself.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>How many star images can fly at once.</summary>
    public const int JackpotStars = 8;

    public static void Build(Scene scene)
    {
        // The controller comes before the splash because Splash.Start turns to Main.Instance to
        // hide the stars.
        BuildMain();
        BuildSplash();
    }

    /// <summary>The game controller and its persistent layer; it keeps itself through every scene load.</summary>
    public static Main BuildMain()
    {
        var root = new SceneObject("Main");

        // The template gets both audio components and is then switched off, so it makes no sound
        // itself; Main receives it below as SoundSource.
        var template = new SceneObject("SoundSource", root.transform);
        template.AddComponent<AudioPlayer>();
        template.AddComponent<ManagerSoundSource>();
        template.SetActive(false);

        var top = new SceneObject("TopLayer", root.transform);
        top.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.StarsCounter);

        var cloud = new SceneObject("StarsCloud", top.transform);
        // Top centre, where every screen keeps room for it.
        cloud.AddComponent<UiRect>().Anchor(0.5f, 0, 0, 20, 250, 96);
        cloud.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/stars_counter");
            i.raycastTarget = false;
        });
        // A star landing bumps the counter up, a star leaving squeezes it.
        var cloudAnimator = Pulse(cloud, ("EnergyCounter", 1.12f, 0.2f), ("ScaleInStars", 0.9f, 0.2f));

        var icon = new SceneObject("StarIcon", cloud.transform);
        icon.AddComponent<UiRect>().Anchor(0, 0.5f, 14, 0, 72, 72);
        icon.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/star");
            i.raycastTarget = false;
            i.preserveAspect = true;
        });

        var textObject = new SceneObject("StarsText", cloud.transform);
        // The inset of 90 keeps the number clear of the icon, which is 72 wide and set in by 14.
        textObject.AddComponent<UiRect>().Stretch(90, 8, 18, 8);
        var starsText = textObject.AddComponent<Label>(l =>
        {
            l.fontSize = 44;
            l.bold = true;
            l.outline = true;
            l.alignment = Alignment.MiddleCenter;
        });
        // The number swells from 1 to 1.25 at 0.125 s and is back at 1 by 0.25 s.
        Pulse(textObject, ("StarsTextGet", 1.25f, 0.25f));

        var jackpotObject = new SceneObject("Jackpot", top.transform);
        jackpotObject.AddComponent<UiRect>().Stretch();
        var starSprite = Resources.LoadSprite("art/ui/star");
        // One array serves the loop and CollectJackpot, so the eight images Star0 to Star7 are
        // made once and reused for each flight. They share one loaded sprite.
        var stars = new UiRect[JackpotStars];
        for (var i = 0; i < stars.Length; i++)
        {
            var s = new SceneObject("Star" + i, jackpotObject.transform);
            stars[i] = s.AddComponent<UiRect>();
            stars[i].Place(0, 0, 72, 72);
            s.AddComponent<Image>(img =>
            {
                img.sprite = starSprite;
                img.raycastTarget = false;
                img.preserveAspect = true;
            });
        }
        var amount = new SceneObject("Amount", jackpotObject.transform);
        amount.AddComponent<UiRect>().Place(0, 0, 300, 90);
        var amountText = amount.AddComponent<Label>(l =>
        {
            l.fontSize = 64;
            l.bold = true;
            l.outline = true;
            l.color = Color.Hex("#ffd23f");
        });
        // Added after the stars and the amount label, since its callback hands both over.
        var jackpot = jackpotObject.AddComponent<CollectJackpot>(j =>
        {
            j.star = stars;
            j.text = amountText;
            j.appearStar = SoundBank.Get("star_appear");
            j.lateStar = SoundBank.Get("star_land");
            j.jackpotStars = SoundBank.Get("stars_spend");
        });

        // Needs the counter's rectangle, so it has to follow the StarsCloud block; the UiRect
        // added there is why the result cannot be null.
        WalletLayer.Build(root.transform, cloud.GetComponent<UiRect>()!);
        OnlineServices.Build(root.transform);

        // The fade has a canvas of its own because its sorting order differs from the counter's,
        // and it hangs under the root so that it outlives scene loads along with Main.
        var fadeObject = new SceneObject("FadeScreen", root.transform);
        fadeObject.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Fade);
        var standard = FullScreenImage(fadeObject.transform, "Standard");
        var additive = FullScreenImage(fadeObject.transform, "Additive");
        fadeObject.AddComponent<Fade>(f =>
        {
            f.imageStandard = standard;
            f.imageAdditive = additive;
        });

        // Main goes on last, when the template, label, animator and jackpot it points to are all
        // built.
        return root.AddComponent<Main>(m =>
        {
            m.SoundSource = template;
            m.missionCompleted = ManagerSound.NarrationKey("missionCompleted");
            m.congratLevelVoice = ManagerSound.NarrationKeys("congratLevelVoice", 5);
            m.wrongLevelVoice = ManagerSound.NarrationKeys("wrongLevelVoice", 3);
            m.puzleWonVoice = ManagerSound.NarrationKeys("puzleWonVoice", 3);
            m.language = ManagerSound.NarrationKey("language");
            m.scorePointsSound = SoundBank.Get("score");
            m.goodAnswer = SoundBank.Get("good");
            m.wrongAnswer = SoundBank.Get("wrong");
            m.loseGame = SoundBank.Get("loss");
            m.crowd = SoundBank.Get("crowd_cheer");
            m.clickButtonMenu = SoundBank.Get("click");
            m.starsUse = SoundBank.Get("stars_spend");
            // Only the length is settled here; the entries are null until something fills them.
            m.puzzles = new Sprite?[ProfileRules.PuzzlePictures];
            m.starsText = starsText;
            m.starsCloud = cloudAnimator;
            m.jackpot = jackpot;
        });
    }

    /// <summary>
    /// Turns each tuple into a state that scales from 1 to its peak at half its length and back to
    /// 1. "EnergyCounter" with 1.12 and 0.2 has keys 1 at 0 s, 1.12 at 0.1 s and 1 at 0.2 s. No
    /// transitions are added, so a pulse has to be asked for by its state name; renaming a state
    /// means changing its callers too.
    /// </summary>
    private static Animator Pulse(SceneObject o, params (string state, float peak, float length)[] states)
    {
        return o.AddComponent<Animator>(a =>
        {
            // The counter lives over paused games too.
            a.useUnscaledTime = true;
            // Idle has no clip, so the object rests at its own scale until a pulse is played.
            a.AddState("Idle", null);
            a.SetDefaultState("Idle");
            foreach (var (state, peak, length) in states)
            {
                // Absolute keys: a landing that restarts the pulse half way must not make the counter grow for good.
                a.AddState(state, AnimationClip.Create(state, length).Smooth().Scale(0, 1).Scale(length / 2, peak).Scale(length, 1).Build());
            }
        });
    }

    /// <summary>
    /// Makes a clear image over the whole screen with no sprite; Fade holds the two made this way.
    /// </summary>
    private static Image FullScreenImage(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        return o.AddComponent<Image>(i =>
        {
            // A flash must never swallow the tap that comes right after it.
            i.raycastTarget = false;
            i.color = Color.Clear;
        });
    }

    private static void BuildSplash()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#8fd3ff");

        var canvas = new SceneObject("SplashCanvas");
        canvas.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Screen);

        var panel1 = Panel(canvas.transform, "Panel1", "art/backgrounds/splash");
        // The title is made only when the logo has gone (behind the white veil): the first frame
        // then waits for the logo's art alone, and the title's art is ready in the cache by then.
        var panel2 = Panel(canvas.transform, "Panel2", null);
        panel2.SetActive(false);

        var veil = new SceneObject("Foreground", canvas.transform);
        veil.AddComponent<UiRect>().Stretch();
        var foreground = veil.AddComponent<Image>(i =>
        {
            i.color = Color.White;
            // Clear once the title is up, it is still what a tap to skip lands on.
            i.takesPressesWhenClear = true;
        });

        canvas.AddComponent<Splash>(s =>
        {
            s.foreground = foreground;
            s.panel1 = panel1;
            s.panel2 = panel2;
            s.introAudio = ManagerSound.NarrationKey("introAudio");
            s.jingle = SoundBank.Get("jingle");
            s.buildTitle = () => BuildTitle(panel2);
        });
    }

    /// <summary>The title's picture and the six heroes waiting on its island, each in its own idle.</summary>
    private static void BuildTitle(SceneObject panel2)
    {
        var image = panel2.GetComponent<Image>();
        if (image != null)
        {
            image.sprite = Resources.LoadSprite("art/backgrounds/title");
        }
        string[] heroes = { "Kiro", "Mistra", "Zarek", "Gustel", "Solko", "Drizza" };
        for (var i = 0; i < heroes.Length; i++)
        {
            var hero = SkeletonAssets.Spawn($"art/heroes/{heroes[i]}", "Title" + heroes[i], panel2.transform, new Vector2(392 + i * 110, 548), heroes[i] + "_Idle");
            if (hero != null)
            {
                hero.transform.localScale = new Vector2(0.78f, 0.78f);
            }
        }
    }

    private static SceneObject Panel(Transform parent, string name, string? sprite)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Image>(i =>
        {
            i.sprite = sprite == null ? null : Resources.LoadSprite(sprite);
            i.raycastTarget = false;
        });
        return o;
    }
}
