using System.Numerics;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>
/// One drone of a formation. It stays upright whatever its formation does, winds up and drops a
/// bubble when the controller picks it, and says "ouch" to the game when it bumps into Gustel.
/// </summary>
public sealed class Dron : Component, ITriggerEnter
{
    public const string ShootAnimationName = "shoot";
    public const string IdleAnimationName = "idle";

    public static Controller? cc;

    public SkeletonAnimation? anim;

    /// <summary>Still in the formation: not yet blown away.</summary>
    public bool standing => !isDestroyed && !knockedOut;

    private bool knockedOut;

    protected override void Start() => anim = GetComponentInChildren<SkeletonAnimation>();

    protected override void LateUpdate()
    {
        if (transform.rotation != 0)
        {
            transform.rotation = 0;
        }
    }

    public void ShootAnimation()
    {
        if (anim == null)
        {
            return;
        }
        anim.AnimationState.SetAnimation(0, ShootAnimationName, false);
        anim.AnimationState.AddAnimation(0, IdleAnimationName, true, 0);
    }

    public void Shoot() => cc?.SpawnBullet(transform.position);

    /// <summary>Blown away by a tornado: it counts once, even if a second tornado reaches it in the same step.</summary>
    internal void KnockOut()
    {
        knockedOut = true;
        SceneObject.Destroy(sceneObject);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (standing && other.CompareTag(Controller.TagPlayer))
        {
            Main.Instance?.OnAnswerWrongLevel(null);
        }
    }
}
