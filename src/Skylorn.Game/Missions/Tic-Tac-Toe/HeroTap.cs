using Skylorn.Engine;

namespace TicTacToe;

/// <summary>Kiro answers a tap with a wave and a little sound, so touching him is never a dead end.</summary>
public sealed class HeroTap : Component, IPointerDownHandler
{
    public SkeletonAnimation? anim;
    public string tapAnimation = "Kiro_Ok";
    public string idleAnimation = "Kiro_Idle";
    public AudioClip? sound;

    public void OnPointerDown(PointerEvent e)
    {
        // Once the game is decided Kiro shows how it went; a wave would talk over it.
        if (anim == null || Cell.cc is { canPlay: false })
        {
            return;
        }
        ManagerSound.PlayEffect(sound);
        anim.AnimationState.SetAnimation(0, tapAnimation, false);
        anim.AnimationState.AddAnimation(0, idleAnimation, true, 0);
    }
}
