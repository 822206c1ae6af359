/*
 * Pulses the glow of the finish each frame and bursts stars when the car's collider enters, once
 * per arrival: hasEnter blocks repeats until ForceExit, or an Update during the controller's
 * checking, clears it.
 */
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Directions;

/// <summary>The finish on the map: its light pulses for ever, and the car arriving bursts stars over it.</summary>
public sealed class FinishMap : Component, ITriggerEnter
{
    public static Controller? controller;

    public bool hasEnter;
    public float period = 0.42f;
    public SpriteRenderer? glow;
    public float minSize = 0.85f;
    public float maxSize = 1.15f;
    public float minAlpha = 0.25f;
    public float maxAlpha = 0.9f;

    private float clock;

    static FinishMap()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    protected override void Update()
    {
        if (controller != null && controller.isChecking)
        {
            hasEnter = false;
        }
        if (glow == null || period <= 0)
        {
            return;
        }
        clock = (clock + Time.deltaTime) % (2 * period);
        // A triangle wave from 0 to 1 and back over two periods, where 0 is largest and brightest.
        // With period 0.42, clock 0.63 gives 2 - 1.5 = 0.5, so size 1.0 and alpha 0.575.
        var k = clock < period ? clock / period : 2 - clock / period;
        glow.color = Color.White.WithAlpha(maxAlpha + (minAlpha - maxAlpha) * k);
        var size = maxSize + (minSize - maxSize) * k;
        glow.transform.localScale = new Vector2(size, size);
    }

    public void OnTriggerEnter(Collider other)
    {
        // IsChildOf ties the burst to the player's own object tree, so other colliders are
        // ignored.
        if (hasEnter || controller?.player == null || !other.transform.IsChildOf(controller.player))
        {
            return;
        }
        hasEnter = true;
        Wallet.instance?.StarsExplosion(42, transform.position, true);
    }

    /// <summary>Re-arms the finish for the next arrival.</summary>
    public void ForceExit() => hasEnter = false;
}
