using Skylorn.Engine;

namespace Tamagochi;

/// <summary>
/// One of the whale's three spots: the dirt (or, after the rinse, the wet patch) in
/// <see cref="slotNameNormalDirty"/> and the soap in <see cref="slotNameDirty"/>. Its collider is on
/// only in the steps that work on the spots, and goes off once the spot is done.
/// </summary>
public sealed class CleanDirty : Component
{
    public Controller? controller;
    public string slotNameDirty = "";
    public string slotNameNormalDirty = "";
    public float cleanTime;
    public int indexSlot;
    public ParticleSystem? clean;
    public Collider? col;

    protected override void Awake()
    {
        col ??= GetComponent<Collider>();
        if (col != null)
        {
            col.enabled = false;
        }
        if (controller != null)
        {
            cleanTime = controller.dragDurationSoap;
        }
    }

    /// <summary>The pointer, holding the tool, came onto this spot.</summary>
    public void OnToolEnter()
    {
        if (controller == null)
        {
            return;
        }
        controller.SetSlotToClean(this);
        controller.AreaEnter();
    }

    public void OnToolExit() => controller?.AreaExit();

    public void SetCleannedState()
    {
        if (controller == null)
        {
            return;
        }
        controller.slotsInfo[indexSlot] = true;
        if (col != null)
        {
            col.enabled = false;
        }
        cleanTime = controller.dragDurationSoap;
        clean?.Play();
        controller.StartSoundCleanned();
    }
}
