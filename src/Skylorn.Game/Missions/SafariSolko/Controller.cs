using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>
/// The photo safari mission: animals of five kinds show themselves one at a time, popping up from
/// cover or crossing the plain, and the picture in the corner asks for one kind after the other.
/// A tap on the asked kind takes a real photo, which is saved for the grown-ups and flies into the
/// row at the bottom; a tap on another kind is the wrong answer. The last photo wins; there is no
/// way to lose.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "Safari";

    /// <summary>One kind of animal and its variants; held by value in <see cref="animals"/>.</summary>
    public struct Animal
    {
        public SafariSolko.Animal.Type typo;
        public bool inUse;
        public SceneObject?[] animal;
    }

    public float spawnCooldown = 1.6f;
    public Animal[] animals = [];
    public int animCount = -1;
    public AudioClip? photo;
    public SafariCapture? safariCam;
    public SceneObject? photoCard;
    public Transform? photos;
    public Hand? hand;
    public bool handShown;
    public Transform? targetAnimal;

    /// <summary>Animals made so far, for the tests and the end-to-end run.</summary>
    public int spawned;

    /// <summary>The animals on the scene now.</summary>
    public readonly List<SafariSolko.Animal> onScene = new();

    static Controller()
    {
        Runtime.ResetHooks += () =>
        {
            SafariSolko.Animal.cc = null;
            SafariCapture.cc = null;
            PhotoCollect.cc = null;
        };
    }

    protected override void Awake()
    {
        SafariSolko.Animal.cc = this;
        SafariCapture.cc = this;
        PhotoCollect.cc = this;
        Utils.ShuffleArray(animals);
    }

    protected override void OnDestroy()
    {
        if (SafariSolko.Animal.cc == this)
        {
            SafariSolko.Animal.cc = null;
            SafariCapture.cc = null;
            PhotoCollect.cc = null;
        }
    }

    protected override void Start2()
    {
        hand?.sceneObject.SetActive(false);
        SetAnimalToShoot();
        StartSequence(SpawnSequence());
    }

    protected override void Restart2() => Transition.Load(SceneName);

    /// <summary>The next kind to photograph, in kind order; after the last, the win.</summary>
    public void SetAnimalToShoot()
    {
        if (animCount >= animals.Length)
        {
            return;
        }
        if (targetAnimal != null)
        {
            for (var i = 0; i < targetAnimal.childCount; i++)
            {
                var child = targetAnimal.GetChild(i).sceneObject;
                if (child.tag == "Player")
                {
                    child.SetActive(false);
                }
            }
        }
        animCount += 1;
        Next();
        if (targetAnimal != null && animCount < iterations - 1 && animCount < targetAnimal.childCount)
        {
            targetAnimal.GetChild(animCount).sceneObject.SetActive(true);
        }
    }

    // ---- animals ----

    private IEnumerator SpawnSequence()
    {
        while (true)
        {
            for (var t = 0f; t < spawnCooldown; t += Time.deltaTime)
            {
                yield return null;
            }
            var (kind, templates) = GetAnimal();
            if (kind == SafariSolko.Animal.Type.None || templates == null)
            {
                continue;
            }
            var template = templates[Rng.Range(0, 2) == 0 ? 0 : Math.Min(1, templates.Length - 1)];
            if (template == null)
            {
                Log.Warning($"{SceneName}: a {kind} has no template; none comes this time");
                UnUse(kind);
                continue;
            }
            var copy = SceneObject.Instantiate(template, template.transform.position);
            copy.SetActive(true);
            spawned++;
            var a = copy.GetComponent<SafariSolko.Animal>();
            if (a != null)
            {
                onScene.Add(a);
            }
            if (kind == SafariSolko.Animal.Type.Capybara && !handShown && firstTime && hand != null)
            {
                hand.sceneObject.SetActive(true);
                hand.FollowingClick(copy.transform);
            }
        }
    }

    /// <summary>A kind that is not on the scene, marked as on it now; (None, none) when every kind is out.</summary>
    public (SafariSolko.Animal.Type kind, SceneObject?[]? templates) GetAnimal()
    {
        Utils.ShuffleArray(animals);
        for (var i = 0; i < animals.Length; i++)
        {
            if (!animals[i].inUse && animals[i].animal is { Length: > 0 })
            {
                animals[i].inUse = true;
                return (animals[i].typo, animals[i].animal);
            }
        }
        return (SafariSolko.Animal.Type.None, null);
    }

    public void UnUse(SafariSolko.Animal.Type kind)
    {
        for (var i = 0; i < animals.Length; i++)
        {
            if (animals[i].typo == kind)
            {
                animals[i].inUse = false;
            }
        }
        onScene.RemoveAll(a => a.isDestroyed || !a.sceneObject.activeInHierarchy);
    }

    /// <summary>Whether a tapped animal of <paramref name="kind"/> is the one asked for.</summary>
    public bool CanPhoto(SafariSolko.Animal.Type kind)
    {
        if ((int)kind == animCount)
        {
            HideHand();
            Log.Info("TRUE");
            return true;
        }
        if (!gameFinished)
        {
            Main.Instance?.OnAnswerWrongLevel(this);
        }
        return false;
    }

    internal void HideHand()
    {
        if (hand != null && hand.sceneObject.activeSelf)
        {
            hand.sceneObject.SetActive(false);
        }
    }

    // ---- photos ----

    /// <summary>A new photo card showing <paramref name="texture"/>, where the child tapped.</summary>
    public void AnimalPhoto(Texture texture, Vector2 screen)
    {
        handShown = true;
        if (photoCard == null || photos == null)
        {
            return;
        }
        var card = SceneObject.Instantiate(photoCard, photos);
        card.SetActive(true);
        var rect = card.GetComponent<UiRect>();
        if (rect != null)
        {
            Utils.PlaceAtReference(rect, Screen.ScreenToReference(screen));
        }
        var raw = card.GetComponentInChildren<RawImage>();
        if (raw != null)
        {
            raw.texture = texture;
        }
    }
}
