using Skylorn.Engine;

/// <summary>A developer's mover: the up and down arrows move the object, for trying a scene out (W is taken by the win shortcut).</summary>
public sealed class temp : Component
{
    public float speed = 3f;

    protected override void Update()
    {
        if (!Developer.Enabled)
        {
            return;
        }
        var axis = (Input.GetKey(Key.Up) ? 1f : 0f) - (Input.GetKey(Key.Down) ? 1f : 0f);
        if (axis != 0)
        {
            transform.Translate(new System.Numerics.Vector2(0, axis * speed * Time.deltaTime));
        }
    }
}
