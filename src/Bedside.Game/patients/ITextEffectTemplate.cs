namespace Bedside.Patients;

/// <summary>
/// The floating text a patient shows when it pays ("+25" above its head): called on the template,
/// it takes a pooled text, sets it and places it at a world position, and the text rises, fades
/// and switches itself off.
/// </summary>
/// <remarks>todo: the payment's world text (TextEffectWorld) of the economy once it lands; this is the one call the patient makes on it.</remarks>
public interface ITextEffectTemplate
{
    void ShowText(string text, Vector3 worldPos);
}
