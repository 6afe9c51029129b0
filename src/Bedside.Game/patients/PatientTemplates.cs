using Bedside.Characters;

namespace Bedside.Patients;

/// <summary>
/// Builds patient templates the way every patient is put together: the character of
/// <see cref="HumanoidTemplates"/>, the state machine with its check-in, stay and leave states
/// linked in that order, and the popup over the head on a small canvas of its own.
/// </summary>
public static class PatientTemplates
{
    /// <summary>Canvas units per side of the popup's bubble.</summary>
    public const float PopupSize = 120f;

    /// <summary>Where the popup floats above the patient's feet, in world units.</summary>
    public static readonly Vector3 PopupOffset = new(0f, 2.2f, 0f);

    /// <summary>A pooled patient template that wears the looks of <paramref name="looks"/>.</summary>
    public static Patient Create(string name, ScriptableHumanoidGraphicInfoList? looks, int initialPoolSize = 4, float linearSpeed = 2.2f)
    {
        var patient = HumanoidTemplates.Create<Patient>(name, linearSpeed: linearSpeed, initialPoolSize: initialPoolSize);
        var go = patient.GameObject;
        var machine = go.AddComponent<PatientStateMachine>();
        var checkIn = go.AddComponent<PatientState_CheckIn>();
        var stay = go.AddComponent<PatientState_Stay>();
        var leave = go.AddComponent<PatientState_Leave>();
        machine.initialState = checkIn;
        checkIn.nextState = stay;
        stay.nextState = leave;
        patient.graphicList = looks;
        patient.popup = CreatePopup(go.Transform);
        return patient;
    }

    /// <summary>
    /// The popup under <paramref name="patient"/>: a canvas of its own whose content follows the
    /// patient's head on screen, a round bubble that fades with the prominence, and the order's icon.
    /// Nothing in it catches the pointer, so taps pass through to the scene.
    /// </summary>
    public static PatientPopup CreatePopup(Transform patient)
    {
        var root = GameObject.CreateTemplate("Popup");
        root.Transform.SetParent(patient, false);
        RectTransform.Of(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = -10;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;

        var content = UIFactory.CreateElement(root.Transform, "Content", new Vector2(PopupSize, PopupSize));
        var anchor = content.GameObject.AddComponent<WorldAnchoredPanel>();
        anchor.Target = patient;
        anchor.WorldOffset = PopupOffset;
        var size = UIFactory.CreateElement(content.Transform, "Scaler", new Vector2(PopupSize, PopupSize));
        var bubble = UIFactory.CreateImage(size.Transform, "Background", Color.White, null, new Vector2(PopupSize, PopupSize));
        bubble.CornerRadius = PopupSize * 0.5f;
        bubble.RaycastTarget = false;
        var group = bubble.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var icon = UIFactory.CreateImage(bubble.Transform, "Icon", Color.White, null, new Vector2(PopupSize * 0.7f, PopupSize * 0.7f));
        icon.RaycastTarget = false;

        var popup = root.AddComponent<PatientPopup>();
        popup.content = content.GameObject;
        popup.icon = icon;
        popup.background = group;
        popup.scaler = size.Transform;
        return popup;
    }
}
