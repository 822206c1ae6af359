using Quorvel;
using Skylorn.Engine;

/// <summary>A cloud drifting across the sky at its own speed, coming back in on the other side.</summary>
public sealed class Cloud : Component
{
    public float minSpeed = 0.2f;
    public float maxSpeed = 0.6f;
    public float maxPos = 10f;
    public bool directionRight = true;
    public float speed;

    protected override void Start()
    {
        speed = Rng.Range(minSpeed, maxSpeed);
        if (!directionRight)
        {
            speed = -speed;
        }
    }

    protected override void Update()
    {
        var p = transform.position;
        p.X += speed * Time.deltaTime;
        if (speed > 0 && p.X > maxPos)
        {
            p.X = -maxPos;
        }
        else if (speed < 0 && p.X < -maxPos)
        {
            p.X = maxPos;
        }
        transform.position = p;
    }
}
