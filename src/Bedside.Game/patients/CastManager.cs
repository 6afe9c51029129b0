using Bedside.Characters;
using Bedside.Core;

namespace Bedside.Patients;

/// <summary>
/// Puts a cast on the patient when it is treated; it leaves wearing it. The cast sits inside the
/// patient's look, so it goes back to its pool with the look when the patient is switched off.
/// </summary>
public class CastManager : Behaviour
{
    public PooledBehaviour? castTemplate;

    /// <summary>The bone of the look the cast is attached to.</summary>
    public HumanoidBone bone = HumanoidBone.LeftLowerArm;

    [NonCopied]
    private Patient? patient;

    protected override void Awake()
    {
        patient = GetComponent<Patient>();
        if (patient is null)
        {
            Log.Error($"The cast manager on '{GameObject.Name}' needs a patient on the same object.");
            return;
        }
        patient.Treated += TreatedEventHandler;
    }

    protected override void OnDestroy()
    {
        if (patient is not null)
            patient.Treated -= TreatedEventHandler;
        patient = null;
    }

    private void TreatedEventHandler()
    {
        if (patient is null || castTemplate is null || castTemplate.Get<PooledBehaviour>(true) is not { } cast)
            return;
        PatientBones.Attach(cast.Transform, patient, bone);
    }
}
