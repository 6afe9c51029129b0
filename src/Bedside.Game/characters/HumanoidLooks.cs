/*
 * Turns style records of colours and cuts into pooled model templates and the look assets that
 * wrap them. CreateList calls CreateLook for each style, which calls BuildTemplate; that sets up
 * the components on one root object, and Build and BuildHead then add the body. Joints and drawn
 * parts are made in the same pass: the joints are stored in the HumanoidRig, where the pose
 * controller later finds them, while the parts only hang from the joints and follow them. Moving a
 * joint therefore changes both the figure's shape and its animation. Nothing here writes to a
 * style, so one record can serve several templates.
 */
using static Bedside.Characters.ModelParts;

namespace Bedside.Characters;

/// <summary>
/// The procedural low-poly humanoid: a chunky friendly figure about 1.55 units tall with a big
/// head, built from primitives on a jointed rig (<see cref="HumanoidRig"/>) and posed by a
/// <see cref="HumanoidPoseController"/>. Also the stock looks: patients in gowns, pedestrians in
/// street clothes, nurses in scrubs.
/// </summary>
public static class HumanoidLooks
{
    /// <summary>Where the right hand rests in the carrying pose, in the model's space (standing).</summary>
    public static readonly Vector3 RightCarryPoint = new(0.19f, 0.95f, 0.39f);

    /// <summary>Where the left hand rests in the carrying pose, in the model's space (standing).</summary>
    public static readonly Vector3 LeftCarryPoint = new(-0.19f, 0.95f, 0.39f);

    /// <summary>
    /// The styles below pick tones by index, so inserting or reordering entries recolours existing
    /// characters, and fewer than six entries would make the type fail to initialise. Static
    /// initialisers run in textual order, so this array, the hair colours and the slipper colour
    /// must stay above the style lists that read them.
    /// </summary>
    private static readonly Color[] SkinTones =
    [
        Rgb(255, 226, 200), Rgb(243, 198, 160), Rgb(226, 174, 124), Rgb(200, 138, 92), Rgb(150, 94, 62), Rgb(104, 66, 46),
    ];

    private static readonly Color[] HairColors =
    [
        Rgb(70, 50, 40), Rgb(40, 34, 36), Rgb(150, 100, 60), Rgb(226, 190, 120), Rgb(170, 80, 50), Rgb(200, 200, 206),
    ];

    private static readonly Color Slipper = Rgb(236, 238, 246);

    /// <summary>Patients in pastel gowns, one skin tone each.</summary>
    public static IReadOnlyList<HumanoidLookStyle> PatientStyles { get; } =
    [
        new("patient_blue", LookOutfit.Gown, SkinTones[0], HairColors[0], Rgb(168, 204, 242), Rgb(168, 204, 242), Slipper, LookHeadwear.ShortHair) { Accent = Rgb(120, 160, 215) },
        new("patient_mint", LookOutfit.Gown, SkinTones[3], HairColors[1], Rgb(164, 224, 196), Rgb(164, 224, 196), Slipper, LookHeadwear.Bun) { Accent = Rgb(104, 184, 150) },
        new("patient_pink", LookOutfit.Gown, SkinTones[1], HairColors[3], Rgb(246, 192, 208), Rgb(246, 192, 208), Slipper, LookHeadwear.LongHair) { Accent = Rgb(220, 140, 165) },
        new("patient_lilac", LookOutfit.Gown, SkinTones[5], HairColors[1], Rgb(204, 194, 242), Rgb(204, 194, 242), Slipper, LookHeadwear.ShortHair) { Accent = Rgb(156, 140, 214) },
        new("patient_butter", LookOutfit.Gown, SkinTones[2], HairColors[5], Rgb(246, 226, 160), Rgb(246, 226, 160), Slipper, LookHeadwear.Bald) { Accent = Rgb(214, 182, 100) },
        new("patient_sky", LookOutfit.Gown, SkinTones[4], HairColors[4], Rgb(176, 222, 236), Rgb(176, 222, 236), Slipper, LookHeadwear.Cap) { Accent = Rgb(240, 140, 110) },
    ];

    /// <summary>Pedestrians in street clothes.</summary>
    public static IReadOnlyList<HumanoidLookStyle> PedestrianStyles { get; } =
    [
        new("street_coat", LookOutfit.Street, SkinTones[1], HairColors[2], Rgb(236, 150, 110), Rgb(84, 96, 140), Rgb(70, 60, 60), LookHeadwear.ShortHair, LongSleeves: true),
        new("street_hoodie", LookOutfit.Street, SkinTones[4], HairColors[1], Rgb(120, 186, 140), Rgb(60, 64, 80), Rgb(240, 240, 240), LookHeadwear.Cap, LongSleeves: true) { Accent = Rgb(250, 210, 90) },
        new("street_dress", LookOutfit.Street, SkinTones[0], HairColors[4], Rgb(250, 200, 90), Rgb(250, 200, 90), Rgb(200, 90, 90), LookHeadwear.LongHair),
        new("street_suit", LookOutfit.Street, SkinTones[2], HairColors[5], Rgb(110, 120, 150), Rgb(90, 98, 126), Rgb(50, 46, 50), LookHeadwear.Bald, LongSleeves: true),
        new("street_tee", LookOutfit.Street, SkinTones[5], HairColors[0], Rgb(200, 150, 230), Rgb(110, 150, 200), Rgb(230, 120, 100), LookHeadwear.Bun),
        new("street_jacket", LookOutfit.Street, SkinTones[3], HairColors[3], Rgb(240, 120, 130), Rgb(240, 230, 214), Rgb(120, 86, 70), LookHeadwear.ShortHair, LongSleeves: true),
    ];

    /// <summary>The nurse's scrubs.</summary>
    public static HumanoidLookStyle NurseStyle { get; } =
        new("nurse_scrubs", LookOutfit.Scrubs, SkinTones[1], HairColors[0], Rgb(92, 200, 184), Rgb(80, 182, 168), Color.White, LookHeadwear.NurseCap) { Accent = Rgb(239, 91, 100) };

    /// <summary>A pooled model template for <paramref name="style"/>, animated by <paramref name="controller"/>.</summary>
    public static HumanoidGraphic BuildTemplate(HumanoidLookStyle style, IAnimatorController controller, int initialPoolSize = 2)
    {
        var root = GameObject.CreateTemplate("Look-" + style.Key);
        var graphic = root.AddComponent<HumanoidGraphic>();
        graphic.initialPoolSize = initialPoolSize;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        graphic.animator = animator;
        // The rig must sit on the same object as the animator: HumanoidPoseController.Bind looks
        // it up there with GetComponent, and without one it keeps no pose state, so the model
        // would never be posed. HumanoidGraphic.GetBoneTransform searches its own object in the
        // same way.
        var rig = root.AddComponent<HumanoidRig>();
        Build(root.Transform, rig, style);
        // Runs after Build because the parts exist only then. The strings must match the part
        // names given in Build; only gowns and dresses have a "Skirt".
        KeepShadowsOn(root.Transform, "Torso", "Skirt");
        // The hand joints are null until Build has filled the rig, so copying them any earlier
        // would leave carried items with no bone to hang from.
        graphic.rightHand = rig.rightHand;
        graphic.leftHand = rig.leftHand;
        return graphic;
    }

    /// <summary>A look asset for <paramref name="style"/> with its model template; saved under "look_" + the style's key.</summary>
    public static HumanoidGraphicInfo CreateLook(HumanoidLookStyle style, IAnimatorController controller)
        => new() { name = style.Key, key = "look_" + style.Key, graphicTemplate = BuildTemplate(style, controller) };

    /// <summary>A shuffle bag of looks for <paramref name="styles"/>.</summary>
    public static ScriptableHumanoidGraphicInfoList CreateList(string name, IEnumerable<HumanoidLookStyle> styles, IAnimatorController controller)
    {
        var list = new ScriptableHumanoidGraphicInfoList { name = name };
        // Each style gets its own template with the default pool size, all sharing the one
        // controller. The style's key becomes part of the saved keys: "patient_blue" stores its
        // watch count under "look_patient_blue_watchCount", so renaming a style loses what was
        // saved for it.
        foreach (var style in styles)
            list.value.Add(CreateLook(style, controller));
        return list;
    }

    /// <summary>
    /// Builds the joint tree from the hips outwards, each offset being relative to the parent
    /// joint, with +X to the figure's right and +Z to its front. The pose controller overwrites the
    /// local rotation of the joints stored in the rig, so a rest rotation given to one of them here
    /// would not survive posing; offsets do survive, except at the hips.
    /// </summary>
    private static void Build(Transform root, HumanoidRig rig, HumanoidLookStyle style)
    {
        var skin = style.Skin;
        var top = style.Top;
        var bottom = style.Bottom;
        var gown = style.Outfit == LookOutfit.Gown;
        // A dress is not an outfit of its own but a street style whose top and bottom colours are
        // equal. "street_dress" uses (250, 200, 90) for both and so gets a skirt, bare shins and
        // no belt; giving any other street style matching colours would turn it into a dress too.
        var dress = style.Outfit == LookOutfit.Street && style.Top == style.Bottom;

        // The pose controller rewrites this joint's whole local position, starting from the same
        // rig.hipHeight, so the height belongs in the rig and an X or Z offset added here would be
        // lost.
        var hips = Joint(root, "Hips", new Vector3(0f, rig.hipHeight, 0f));
        rig.hips = hips;
        Part(hips, "Pelvis", PrimitiveShape.Box, new Vector3(0f, 0.01f, 0f), new Vector3(0.33f, 0.17f, 0.22f), bottom);

        var spine = Joint(hips, "Spine", new Vector3(0f, 0.07f, 0f));
        rig.spine = spine;
        Part(spine, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.46f, 0.26f), top);
        if (gown || dress)
        {
            // The skirt of a gown or a dress hangs from the waist over the thighs.
            Part(spine, "Skirt", PrimitiveShape.Cone, new Vector3(0f, -0.1f, 0f), new Vector3(0.46f, 0.42f, 0.32f), top);
        }
        switch (style.Outfit)
        {
            case LookOutfit.Gown:
                Part(spine, "Collar", PrimitiveShape.Box, new Vector3(0f, 0.38f, 0.095f), new Vector3(0.2f, 0.05f, 0.07f), style.Accent);
                Part(spine, "Tie", PrimitiveShape.Box, new Vector3(0f, 0.2f, -0.135f), new Vector3(0.05f, 0.22f, 0.02f), style.Accent);
                break;
            case LookOutfit.Scrubs:
                Part(spine, "VNeck", PrimitiveShape.Box, new Vector3(0f, 0.35f, 0.12f), new Vector3(0.14f, 0.08f, 0.03f), Tint(top, 0.55f));
                Part(spine, "Pocket", PrimitiveShape.Box, new Vector3(0.1f, 0.24f, 0.13f), new Vector3(0.09f, 0.08f, 0.02f), Shade(top, 0.12f));
                // The pen spans 0.26 to 0.32 in height and the pocket ends at 0.28, so 0.04 of the
                // pen shows above it.
                Part(spine, "Pen", PrimitiveShape.Box, new Vector3(0.12f, 0.29f, 0.135f), new Vector3(0.015f, 0.06f, 0.015f), style.Accent);
                break;
            // Street clothes end up here, as would any outfit added later. They take their collar
            // from the top colour, so on a street style Accent shows only through headwear that
            // uses it, such as the cap.
            default:
                if (!dress)
                    Part(spine, "Belt", PrimitiveShape.Box, new Vector3(0f, -0.04f, 0f), new Vector3(0.36f, 0.05f, 0.24f), Shade(bottom, 0.35f));
                Part(spine, "Collar", PrimitiveShape.Box, new Vector3(0f, 0.39f, 0f), new Vector3(0.22f, 0.05f, 0.2f), Shade(top, 0.15f));
                break;
        }

        var neck = Joint(spine, "Neck", new Vector3(0f, 0.43f, 0f));
        rig.neck = neck;
        BuildHead(neck, style);

        // Runs exactly twice, with side -1 for the left and 1 for the right; multiplying X offsets
        // by side mirrors the limbs.
        for (var side = -1; side <= 1; side += 2)
        {
            var right = side > 0;
            var shoulder = Joint(spine, right ? "RightShoulder" : "LeftShoulder", new Vector3(0.245f * side, 0.37f, 0f));
            // The condition comes down to bare skin only for a dress without long sleeves.
            // "street_tee" is no dress, so its upper arm takes the top colour while the forearm
            // below stays skin, which reads as a short sleeve.
            Part(shoulder, "UpperArm", PrimitiveShape.Capsule, new Vector3(0f, -0.12f, 0f), new Vector3(0.115f, 0.29f, 0.115f), style.Outfit == LookOutfit.Gown || style.Outfit == LookOutfit.Scrubs || style.LongSleeves || !dress ? top : skin);
            var elbow = Joint(shoulder, "Elbow", new Vector3(0f, -0.25f, 0f));
            Part(elbow, "Forearm", PrimitiveShape.Capsule, new Vector3(0f, -0.1f, 0f), new Vector3(0.1f, 0.25f, 0.1f), style.LongSleeves ? top : skin);
            // Elbow, hand and knee joints have the same names on both sides, so a search by name
            // cannot tell left from right; the rig fields assigned below can.
            var hand = Joint(elbow, "Hand", new Vector3(0f, -0.23f, 0f));
            Part(hand, "Palm", PrimitiveShape.Sphere, new Vector3(0f, -0.01f, 0f), new Vector3(0.12f, 0.12f, 0.12f), skin);
            if (right)
            {
                rig.rightShoulder = shoulder;
                rig.rightElbow = elbow;
                rig.rightHand = hand;
            }
            else
            {
                rig.leftShoulder = shoulder;
                rig.leftElbow = elbow;
                rig.leftHand = hand;
            }

            var hip = Joint(hips, right ? "RightHip" : "LeftHip", new Vector3(0.092f * side, -0.04f, 0f));
            // A gown bares the whole leg, whereas a dress keeps its own colour on the thighs and
            // bares only the shins.
            var legTop = gown ? skin : bottom;
            Part(hip, "Thigh", PrimitiveShape.Capsule, new Vector3(0f, -0.16f, 0f), new Vector3(0.15f, 0.36f, 0.15f), legTop);
            var knee = Joint(hip, "Knee", new Vector3(0f, -0.32f, 0f));
            Part(knee, "Shin", PrimitiveShape.Capsule, new Vector3(0f, -0.14f, 0f), new Vector3(0.13f, 0.32f, 0.13f), gown || dress ? skin : bottom);
            // The foot sits 0.04 + 0.32 + 0.31 = 0.67 below the hips joint, so a change in leg
            // length needs a matching change to rig.hipHeight or the feet leave the ground or sink
            // into it.
            Part(knee, "Foot", PrimitiveShape.Box, new Vector3(0f, -0.31f, 0.045f), new Vector3(0.13f, 0.08f, 0.23f), style.Shoes);
            if (right)
            {
                rig.rightHip = hip;
                rig.rightKnee = knee;
            }
            else
            {
                rig.leftHip = hip;
                rig.leftKnee = knee;
            }
        }
    }

    /// <summary>
    /// All parts hang straight from the neck joint, so the head, face and headwear turn as one. A
    /// headwear value without a case below gets a plain head with no hair.
    /// </summary>
    private static void BuildHead(Transform neck, HumanoidLookStyle style)
    {
        var skin = style.Skin;
        var hair = style.Hair;
        Part(neck, "NeckPart", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.11f, 0.08f, 0.11f), skin);
        Part(neck, "Head", PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0.01f), new Vector3(0.38f, 0.37f, 0.36f), skin);
        var eye = Rgb(48, 44, 66);
        Part(neck, "LeftEye", PrimitiveShape.Sphere, new Vector3(-0.075f, 0.22f, 0.175f), new Vector3(0.05f, 0.06f, 0.03f), eye);
        Part(neck, "RightEye", PrimitiveShape.Sphere, new Vector3(0.075f, 0.22f, 0.175f), new Vector3(0.05f, 0.06f, 0.03f), eye);
        Part(neck, "Nose", PrimitiveShape.Sphere, new Vector3(0f, 0.17f, 0.19f), new Vector3(0.05f, 0.045f, 0.04f), Shade(skin, 0.08f));
        switch (style.Headwear)
        {
            case LookHeadwear.ShortHair:
                // The hair is wider than the head but set back: its front reaches -0.025 + 0.19 =
                // 0.165, short of the head's 0.01 + 0.18 = 0.19, so the face stays uncovered.
                Part(neck, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.27f, -0.025f), new Vector3(0.4f, 0.28f, 0.38f), hair);
                break;
            case LookHeadwear.LongHair:
                Part(neck, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.27f, -0.025f), new Vector3(0.41f, 0.29f, 0.39f), hair);
                Part(neck, "HairBack", PrimitiveShape.Box, new Vector3(0f, 0.1f, -0.12f), new Vector3(0.34f, 0.3f, 0.12f), hair);
                break;
            case LookHeadwear.Bun:
                Part(neck, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.27f, -0.025f), new Vector3(0.4f, 0.27f, 0.38f), hair);
                Part(neck, "BunKnot", PrimitiveShape.Sphere, new Vector3(0f, 0.39f, -0.1f), new Vector3(0.15f, 0.15f, 0.15f), hair);
                break;
            case LookHeadwear.Cap:
                // Lower and smaller than the other hair so that it stays under the crown: its top
                // is at 0.25 + 0.12 = 0.37, the crown's at 0.42.
                Part(neck, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.25f, -0.04f), new Vector3(0.39f, 0.24f, 0.37f), hair);
                Part(neck, "CapCrown", PrimitiveShape.Sphere, new Vector3(0f, 0.32f, 0f), new Vector3(0.4f, 0.2f, 0.38f), style.Accent);
                Part(neck, "CapBrim", PrimitiveShape.Box, new Vector3(0f, 0.31f, 0.2f), new Vector3(0.3f, 0.025f, 0.16f), Shade(style.Accent, 0.15f));
                break;
            case LookHeadwear.NurseCap:
                Part(neck, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.26f, -0.03f), new Vector3(0.4f, 0.26f, 0.38f), hair);
                Part(neck, "NurseCap", PrimitiveShape.Cylinder, new Vector3(0f, 0.39f, 0f), new Vector3(0.28f, 0.1f, 0.24f), Color.White);
                // The two bars share one centre at Z 0.12, which is half the cap's depth of 0.24,
                // so the cross sits on the cap's front surface.
                Part(neck, "CrossUp", PrimitiveShape.Box, new Vector3(0f, 0.395f, 0.12f), new Vector3(0.03f, 0.075f, 0.012f), style.Accent);
                Part(neck, "CrossAcross", PrimitiveShape.Box, new Vector3(0f, 0.395f, 0.12f), new Vector3(0.075f, 0.03f, 0.012f), style.Accent);
                break;
            case LookHeadwear.Bald:
                // One box runs right through the head: at 0.42 wide against the head's 0.38, it
                // shows 0.02 on each side as ears.
                Part(neck, "Ears", PrimitiveShape.Box, new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.08f, 0.06f), Shade(skin, 0.05f));
                break;
        }
    }
}
