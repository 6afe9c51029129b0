using Bedside.Characters;
using Bedside.Core;

namespace Bedside.Patients;

/// <summary>
/// A prop on a patient's body from spawn until it is treated: its particle effect plays once a
/// nurse starts the treatment, and it vanishes (back to its pool) when the patient is treated.
/// </summary>
public class Pot : PooledBehaviour
{
    /// <summary>The pot's particle effect, inactive until the treatment starts.</summary>
    public GameObject? particles;

    [NonCopied]
    private Patient? patient;

    [NonCopied]
    private PatientState_Stay? stay;

    // Made once per pot: a pot follows a new patient every few seconds.
    [NonCopied]
    private Action? treated;

    [NonCopied]
    private Action? treatmentStarted;

    /// <summary>Called on the template: takes a pot from its pool and puts it on <paramref name="newPatient"/>.</summary>
    public Pot Create(Patient newPatient, HumanoidBone bone)
    {
        var pot = Get<Pot>(true) ?? throw new InvalidOperationException($"The pool of '{Name}' handed out something that is not a pot.");
        pot.Init(newPatient, bone);
        return pot;
    }

    /// <summary>Forgets an earlier patient, follows the new one's treatment and sits on the bone of its current look.</summary>
    public void Init(Patient newPatient, HumanoidBone bone)
    {
        Unsubscribe();
        patient = newPatient;
        stay = newPatient.GetComponent<PatientState_Stay>();
        newPatient.Treated += treated ??= TreatedEventHandler;
        if (stay is not null)
            stay.TreatmentStarted += treatmentStarted ??= TreatmentStartedEventHandler;
        PatientBones.Attach(Transform, newPatient, bone);
        if (particles.IsLive())
            particles.SetActive(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void TreatmentStartedEventHandler()
    {
        if (particles.IsLive())
            particles.SetActive(true);
    }

    private void TreatedEventHandler() => GameObject.SetActive(false);

    private void Unsubscribe()
    {
        if (patient is not null)
            patient.Treated -= treated;
        if (stay is not null)
            stay.TreatmentStarted -= treatmentStarted;
        patient = null;
        stay = null;
    }
}
