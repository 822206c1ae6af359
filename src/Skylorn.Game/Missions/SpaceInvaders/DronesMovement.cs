using System.Numerics;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>
/// Sits on a formation's root: the formation glides from where it was made to the centre in
/// <see cref="spawnTime"/> seconds, then sways from side to side for as long as it exists.
/// </summary>
public sealed class DronesMovement : Component
{
    public float spawnTime = 1.5f;
    public float horizontalFreq = 8f;
    public float maxPosition = 2f;
    public bool isSpawning;
    public float time;

    private Vector2 startPosition;
    private float t;

    protected override void Awake()
    {
        isSpawning = true;
        startPosition = transform.position;
        t = 0;
    }

    protected override void Update()
    {
        if (isSpawning)
        {
            if (t <= spawnTime && spawnTime > 0)
            {
                transform.position = startPosition + (Vector2.Zero - startPosition) * Mathx.Clamp01(t / spawnTime);
                t += Time.deltaTime;
                return;
            }
            // The glide's last frame can fall a hair short of the centre; the sway starts from it exactly.
            transform.position = Vector2.Zero;
            isSpawning = false;
        }
        var p = transform.position;
        transform.position = new Vector2(maxPosition * MathF.Sin(time * horizontalFreq / 10f), p.Y);
        time += Time.deltaTime;
    }
}
