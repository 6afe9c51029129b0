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

    /// <summary>Called on the template: takes a pot from its pool and puts it on <paramref name="newPatient"/>.</summary>
    public Pot Create(Patient newPatient, HumanoidBone bone)
    {
        var pot = Get<Pot>(true) ?? throw new InvalidOperationException($"The pool of '{Name}' handed out something that is not a pot.");
        pot.Init(newPatient, bone);
        return pot;
    }

    /// <summary>
    /// Forgets an earlier patient and sits on the bone of the new one's current look. The patient's
    /// <see cref="PotManager"/>, which hears its treatment once for all its lives, tells the pot
    /// when the treatment starts and when it is done: a pot that subscribed for every patient would
    /// make garbage at every spawn.
    /// </summary>
    public void Init(Patient newPatient, HumanoidBone bone)
    {
        patient = newPatient;
        PatientBones.Attach(Transform, newPatient, bone);
        if (particles.IsLive())
            particles.SetActive(false);
    }

    /// <summary>The patient the pot sits on, until it goes back to its pool.</summary>
    public Patient? Patient => patient;

    protected override void OnDisable()
    {
        base.OnDisable();
        patient = null;
    }

    /// <summary>The nurse started the treatment: the particles play.</summary>
    internal void OnTreatmentStarted()
    {
        if (particles.IsLive())
            particles.SetActive(true);
    }

    /// <summary>The patient was treated: the pot goes back to its pool.</summary>
    internal void OnTreated() => GameObject.SetActive(false);
}
