using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// One flying coin of a score payout: a smooth arc through three points, then a little sparkle
/// where it lands, and it is gone.
/// </summary>
public sealed class CoinAnimation : Component
{
    public const string ClipName = "test";

    public Vector2 start;
    public Vector2 mid;
    public Vector2 end;
    public float duration = 1f;
    public ParticleSystem? ps;

    private Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>() ?? AddComponent<Animator>();
        var d = duration > 0 ? duration : 1e-3f;
        // Each payout has its own path, so its clip is made on the spot.
        var clip = AnimationClip.Create(ClipName, d)
            .Smooth()
            .Position(0, start)
            .Position(d / 2, mid)
            .Position(d, end)
            .Event(d, "Die", Die)
            .Build();
        anim.AddClip(clip, ClipName);
        anim.Play(ClipName);
    }

    public void Die()
    {
        if (isDestroyed)
        {
            return;
        }
        if (ps != null && !ps.isDestroyed)
        {
            ps.transform.position = end;
            ps.Emit(7, end);
        }
        SceneObject.Destroy(sceneObject);
    }
}
