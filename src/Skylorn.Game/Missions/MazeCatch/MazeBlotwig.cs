using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace MazeCatch;

/// <summary>
/// One blotvik: it runs straight along a corridor until it bumps into something, then sets off in
/// a free direction picked at random; now and then it drops a mineral behind it, except inside its
/// den. The ball touching it while it runs catches it; touching it while it stands only startles it.
/// </summary>
public sealed class MazeBlotwig : Component, ITriggerEnter, ITriggerExit
{
    public static Controller? cc;

    private static readonly Vector2[] Probes = { new(0, 1), new(-1, 0), new(0, -1), new(1, 0) };

    public int enemy;
    public Body? rigidbody;
    public Sprite? mineralSprite;
    public Vector2 currDirection;
    public readonly List<Vector2> avariableDir = new(4);
    public int inCoin;

    /// <summary>True while it is being caught (shrinking away).</summary>
    public bool caught;

    private readonly Wait dropWait = new();
    private Sequence? life;

    static MazeBlotwig()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    protected override void Awake()
    {
        inCoin = 0;
        rigidbody = GetComponent<Body>();
        if (cc != null && enemy >= 0 && enemy < cc.minerals.Length)
        {
            mineralSprite = cc.minerals[enemy];
        }
    }

    protected override void OnEnable()
    {
        caught = false;
        inCoin = 0;
        Stop();
        life = StartSequence(EnableBlotvig());
    }

    protected override void OnDisable()
    {
        life?.Stop();
        life = null;
    }

    public void Stop()
    {
        currDirection = Vector2.Zero;
        if (rigidbody != null)
        {
            rigidbody.velocity = Vector2.Zero;
        }
    }

    private IEnumerator EnableBlotvig()
    {
        yield return null;
        while (!SetBlotvikDir())
        {
            yield return null;
        }
        yield return CoinsSpawn();
    }

    /// <summary>Picks one of the free directions at random and runs that way; false when it is boxed in.</summary>
    public bool SetBlotvikDir()
    {
        avariableDir.Clear();
        foreach (var d in Probes)
        {
            if (CheckBlotvikDir(d))
            {
                avariableDir.Add(d);
            }
        }
        if (avariableDir.Count == 0 || cc == null)
        {
            return false;
        }
        var dir = avariableDir[Rng.Range(0, avariableDir.Count)];
        currDirection = dir * cc.blotvikSpeed;
        if (rigidbody != null)
        {
            rigidbody.velocity = currDirection;
        }
        avariableDir.Clear();
        return true;
    }

    public bool CheckBlotvikDir(Vector2 direction)
    {
        if (cc == null)
        {
            return false;
        }
        return Physics2D.BoxCast(transform.position, cc.blotvikSize, 0, direction, 0.5f, cc.colliderLayer) == null;
    }

    private IEnumerator CoinsSpawn()
    {
        while (cc != null)
        {
            yield return dropWait.For(Rng.Range(cc.coinSpawnTime.X, cc.coinSpawnTime.Y));
            if (inCoin == 0 && !caught && cc != null)
            {
                cc.DropCoin(this);
            }
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (cc == null || caught)
        {
            return;
        }
        var o = other.sceneObject;
        if (o.CompareTag(Controller.TagPlayer) && currDirection != Vector2.Zero)
        {
            Stop();
            caught = true;
            cc.StartCatch(this);
            return;
        }
        if (o.CompareTag(Controller.TagRespawn))
        {
            inCoin++;
            return;
        }
        // Blotviks run through one another, and over minerals lying about.
        if (o.CompareTag(Controller.TagEnemy) || (other.isTrigger && !o.CompareTag(Controller.TagPlayer)))
        {
            return;
        }
        transform.position -= currDirection * 0.05f;
        SetBlotvikDir();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.CompareTag(Controller.TagRespawn) && inCoin > 0)
        {
            inCoin--;
        }
    }

    /// <summary>A wait of game seconds kept and rearmed, so the dropping loop allocates nothing.</summary>
    private sealed class Wait : IWait
    {
        private float left;

        public Wait For(float s)
        {
            left = s;
            return this;
        }

        public bool Tick(float gameDelta, float realDelta)
        {
            left -= gameDelta;
            return left > 0;
        }
    }
}
