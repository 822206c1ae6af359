namespace SpaceInvaders;

/// <summary>The puff where a tornado hits: a little cloud that pops up big and fades, then goes.</summary>
public sealed class Explosion : Puff
{
    public Explosion() => life = Controller.ExplosionLife;
}
