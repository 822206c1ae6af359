using Skylorn.Engine;

namespace RushHour;

/// <summary>The gate at the end of the red car's row: the red car touching it solves the board.</summary>
public sealed class Exit : Component, ITriggerEnter
{
    public static Controller? cc;

    static Exit()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.sceneObject.CompareTag(Controller.PlayerTag))
        {
            return;
        }
        GetComponent<Animator>()?.Play("RedCarOut");
        cc?.LevelCompleted(other.sceneObject.GetComponent<RushHourDrag>());
        Destroy(sceneObject, 3f);
    }
}
