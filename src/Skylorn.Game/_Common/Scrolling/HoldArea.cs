using Skylorn.Engine;

/// <summary>
/// A clear interface element over the whole playing field that feels a finger held on it: the
/// first finger down starts the hold, and the hold ends only when the last finger is lifted, so two
/// fingers, or a second finger lifted first, never leave the game thinking nobody is touching it.
/// </summary>
public sealed class HoldArea : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? pressed;
    public Action? released;

    /// <summary>Fingers (and the mouse) down on the area now.</summary>
    public int held { get; private set; }

    public void OnPointerDown(PointerEvent e)
    {
        held++;
        if (held == 1)
        {
            pressed?.Invoke();
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (held == 0)
        {
            return;
        }
        held--;
        if (held == 0)
        {
            released?.Invoke();
        }
    }

    // Hidden while held, the area hears no release: it starts counting afresh when it shows again.
    protected override void OnDisable() => held = 0;

    /// <summary>A hold area filling <paramref name="parent"/>, drawn under what comes after it.</summary>
    public static HoldArea Create(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Image>(i =>
        {
            i.color = new Color(1, 1, 1, 0);
            i.raycastTarget = true;
            // Nothing to see, all to touch: the whole screen is where a finger holds.
            i.takesPressesWhenClear = true;
        });
        return o.AddComponent<HoldArea>();
    }
}
