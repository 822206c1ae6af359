using Skylorn.Engine;

/// <summary>A skeletal figure that reacts when touched and then goes back to what it was doing.</summary>
public sealed class PlayAnim : Component, IPointerDownHandler
{
    /// <summary>The reaction.</summary>
    public string textAnim = "";

    public string iddleAnim = "";

    private SkeletonAnimation? anim;

    protected override void Start()
    {
        anim = GetComponent<SkeletonAnimation>();
        iddleAnim = anim?.AnimationState.GetCurrent(0)?.Animation.Name ?? iddleAnim;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (anim == null || string.IsNullOrEmpty(textAnim))
        {
            return;
        }
        anim.AnimationState.SetAnimation(0, textAnim, false);
        if (!string.IsNullOrEmpty(iddleAnim))
        {
            anim.AnimationState.AddAnimation(0, iddleAnim, true, 0);
        }
    }
}
