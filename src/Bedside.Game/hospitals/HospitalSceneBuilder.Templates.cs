using Bedside.Characters;
using Bedside.Economy;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Items;
using Bedside.Patients;
using Bedside.PlayerInput;
using Bedside.Staff;
using static Bedside.Characters.ModelParts;

namespace Bedside.Hospitals;

/// <summary>The templates a hospital scene takes its pooled objects from, made on first use and kept for every later load.</summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>How far below the payment point (<see cref="Patient.PaymentTextHeight"/> above the patient) the "+" text shows, so it floats just over the head.</summary>
    public const float PaymentTextDrop = 3.9f;

    /// <summary>World height of the "+N" payment text's letters.</summary>
    public const float PaymentTextSize = 0.62f;

    private static readonly Color NeutralTreatmentColor = Rgb(200, 210, 224);
    private static readonly Color BurstGold = Rgb(255, 226, 120);

    private readonly Dictionary<string, Patient> patientTemplates = new(StringComparer.Ordinal);

    private HumanoidPoseController? lyingController;
    private HumanoidPoseController? sittingController;
    private ScriptableHumanoidGraphicInfoList? patientLooks;
    private TextEffectWorld? paymentText;
    private PooledParticleSystem? treatedBurst;
    private Nurse? nurseTemplate;
    private Pedestrian? pedestrianTemplate;
    private UpgradeBox? upgradeBoxTemplate;
    private NoBedIndicator? noBedIndicator;
    private readonly Dictionary<TreatmentItemInfo, PooledParticleSystem> stationBursts = new(ReferenceEqualityComparer.Instance);

    /// <summary>The one colour of a treatment, from its icon; a soft grey for an icon without a model.</summary>
    public static Color TreatmentColor(TreatmentItemInfo? treatment)
        => ItemModels.TryFromIcon(treatment?.Icon?.name, out var model) ? ItemModels.ColorOf(model) : NeutralTreatmentColor;

    private HumanoidPoseController LyingController => lyingController ??= new HumanoidPoseController { name = "Lying" };

    // The plain patient, or one of its variants: the chair patient sits instead of lying down, the
    // cast patient goes home wearing a cast.
    private Patient PatientTemplate(OrderLayout? order, float walkingSpeed)
    {
        var kind = order is null ? "Patient" : order.patientRoutine == PatientRoutineKind.chair ? "Chair Patient" : order.leavesInCast ? "Cast Patient" : "Patient";
        if (patientTemplates.TryGetValue(kind, out var template))
            return template;
        patientLooks ??= HumanoidLooks.CreateList("PatientLooks", HumanoidLooks.PatientStyles, LyingController);
        template = PatientTemplates.Create(kind, patientLooks, initialPoolSize: 3, linearSpeed: walkingSpeed);
        template.cash = cash;
        template.textEffectTemplate = paymentText ??= CreatePaymentText();
        template.patientWaitingAtReceptionEvent = patientWaitingAtReception;
        template.patientCheckedInEvent = patientCheckedIn;
        template.scriptableResourceManager = walletPointer;
        template.GetComponent<PatientState_Stay>()!.treatmentReceivedParticleTemplate = treatedBurst ??= Bursts.CreateTemplate("TreatmentReceived", BurstGold);
        if (kind == "Chair Patient")
        {
            var overrider = template.GameObject.AddComponent<PatientAnimatorControllerOverrider>();
            overrider.defaultController = LyingController;
            overrider.overrideController = sittingController ??= new HumanoidPoseController { name = "Sitting", sitInsteadOfLying = true };
        }
        else if (kind == "Cast Patient")
        {
            var casts = template.GameObject.AddComponent<CastManager>();
            casts.castTemplate = ItemModels.CreateWornCastTemplate();
            casts.bone = HumanoidBone.LeftLowerLeg;
        }
        AddPatientProps(template, kind);
        patientTemplates.Add(kind, template);
        return template;
    }

    private Nurse NurseTemplate(float walkingSpeed)
        => nurseTemplate ??= NurseTemplates.Create("Nurse", HumanoidLooks.BuildTemplate(HumanoidLooks.NurseStyle, new HumanoidPoseController { name = "NursePose" }, initialPoolSize: 1), walkingSpeed, initialPoolSize: 2);

    private Pedestrian PedestrianTemplate(float walkingSpeed)
    {
        if (pedestrianTemplate is not null)
            return pedestrianTemplate;
        pedestrianTemplate = HumanoidTemplates.Create<Pedestrian>("Pedestrian", walkingSpeed, initialPoolSize: 3);
        pedestrianTemplate.graphicList = HumanoidLooks.CreateList("PedestrianLooks", HumanoidLooks.PedestrianStyles, new HumanoidPoseController { name = "WalkingPose" });
        return pedestrianTemplate;
    }

    private UpgradeBox UpgradeBoxTemplate => upgradeBoxTemplate ??= WithLandingSound(UpgradeBoxes.CreateTemplate());

    private NoBedIndicator NoBedIndicatorTemplate => noBedIndicator ??= NoBedIndicator.CreateTemplate();

    // One fading burst shape for every station, recoloured to the station's treatment: the
    // particles start in its colour and pale to white as they fade, the white end kept by the setter.
    private PooledParticleSystem StationBurst(TreatmentItemInfo treatment)
    {
        if (!stationBursts.TryGetValue(treatment, out var burst))
        {
            burst = Bursts.CreateTemplate("StationUpgraded-" + treatment.Id, Color.White);
            var particles = burst.GetComponent<ParticleSystem>()!;
            particles.ColorOverLifetime.Enabled = true;
            particles.ColorOverLifetime.Color = new MinMaxGradient(new Gradient(
                [new GradientColorKey(BurstGold, 0f), new GradientColorKey(BurstGold, 0.45f), new GradientColorKey(Color.White, 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]));
            var colour = burst.GameObject.AddComponent<ParticleSystemColorSetter>();
            colour.colorDatas.Add(new ParticleSystemColorSetter.ColorData { particleSystem = particles, colorMode = ParticleSystemColorSetter.ColorModeEnum.lifetime });
            colour.SetColorAll(Tint(TreatmentColor(treatment), 0.3f));
            stationBursts.Add(treatment, burst);
        }
        return burst;
    }

    // "+25" in the scene: the patient places it high above itself, so the label hangs lower on a
    // child to float just over the head, and rises and fades from there.
    private static TextEffectWorld CreatePaymentText()
    {
        var root = GameObject.CreateTemplate("Payment Text");
        var labelObject = GameObject.CreateTemplate("Label");
        labelObject.Transform.SetParent(root.Transform, false);
        labelObject.Transform.LocalPosition = new Vector3(0f, -PaymentTextDrop, 0f);
        var label = labelObject.AddComponent<TextLabel>();
        // Large, gold and dark-edged, so it reads over the pale floor even in a small window.
        label.Size = PaymentTextSize;
        label.Color = Rgb(255, 212, 60);
        label.OutlineColor = Rgb(96, 62, 18);
        var clips = root.AddComponent<ClipAnimation>();
        clips.Clip = TextEffectWorld.CreateRiseClip(1.1f, 1.1f, "Label");
        var text = root.AddComponent<TextEffectWorld>();
        text.textOutput = label;
        text.initialPoolSize = 3;
        return text;
    }

    // The hint over the patient waiting at reception: a golden arrow that bobs.
    private static Transform WaitingMarker(Transform parent)
    {
        var marker = Joint(parent, "Waiting Marker", AtReceptionPatientFollower.HiddenPosition);
        var arrow = Joint(marker, "Arrow", Vector3.Zero);
        Part(arrow, "Head", PrimitiveShape.Cone, Vector3.Zero, new Vector3(0.62f, 0.6f, 0.62f), Rgb(255, 196, 60), new Vector3(180f, 0f, 0f), castShadow: false);
        Part(arrow, "Shaft", PrimitiveShape.Cylinder, new Vector3(0f, 0.52f, 0f), new Vector3(0.26f, 0.5f, 0.26f), Rgb(255, 196, 60), castShadow: false);
        var bob = arrow.GameObject.AddComponent<ClipAnimation>();
        var height = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 0.22f), new Keyframe(0.7f, 0f));
        var pulse = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.35f, 1.18f), new Keyframe(0.7f, 1f));
        var clip = new AnimationClip("Bob", 0.7f) { WrapMode = WrapMode.Loop };
        bob.Clip = clip.AddTrack("", "localPosition.y", height).AddTrack("", "localScale.x", pulse).AddTrack("", "localScale.z", pulse);
        return marker;
    }

    private static TouchIndicator TouchIndicatorTemplate() => TouchRing.CreateTemplate();
}
