using Bedside.Characters;

namespace Bedside.Patients;

/// <summary>
/// Looks are pooled and shared by every kind of patient, so each kind puts its own animation
/// controller on the look it wears and restores the default one when the look is taken off.
/// </summary>
public class PatientAnimatorControllerOverrider : Behaviour
{
    public IAnimatorController? defaultController;

    public IAnimatorController? overrideController;

    [NonCopied]
    private Patient? patient;

    [NonCopied]
    private HumanoidGraphicManager? graphicManager;

    protected override void Awake()
    {
        patient = GetComponent<Patient>();
        graphicManager = GetComponent<HumanoidGraphicManager>();
        if (patient is null || graphicManager is null)
        {
            Log.Error($"The animator controller overrider on '{GameObject.Name}' needs a patient and its look manager on the same object.");
            return;
        }
        graphicManager.Unset += UnsetEventHandler;
        graphicManager.Set += SetEventHandler;
    }

    protected override void OnDestroy()
    {
        if (graphicManager is not null)
        {
            graphicManager.Unset -= UnsetEventHandler;
            graphicManager.Set -= SetEventHandler;
        }
        graphicManager = null;
    }

    private void SetEventHandler(HumanoidGraphic graphic) => Give(graphic, overrideController);

    private void UnsetEventHandler(HumanoidGraphic? graphic)
    {
        if (graphic is not null)
            Give(graphic, defaultController);
    }

    private static void Give(HumanoidGraphic graphic, IAnimatorController? controller)
    {
        if (graphic.Animator is not { } animator || !animator.IsLive())
            return;
        animator.Controller = controller;
        animator.Rebind();
    }
}
