using Bedside.Core;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.PlayerInput;
using static Bedside.Characters.ModelParts;

namespace Bedside.Patients;

/// <summary>The spot in front of reception where a patient waits to be checked in.</summary>
public static class ReceptionSpots
{
    /// <summary>
    /// A reception position under <paramref name="parent"/>: a mat that squashes on every answered
    /// tap, the patient's place on it, the receptionist's at <paramref name="staffPosition"/>
    /// facing back, and a tap area over the spot and the patient standing on it.
    /// </summary>
    public static ReceptionPosition Build(Transform parent, string name, Vector3 position, Quaternion rotation, Vector3 staffPosition, BedManager beds, PooledBehaviour noBedIndicator)
    {
        var t = Joint(parent, name, position);
        t.LocalRotation = rotation;
        var spot = t.GameObject.AddComponent<ReceptionPosition>();
        var content = Joint(t, "Content", Vector3.Zero);
        Part(content, "Mat", PrimitiveShape.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.85f, 0.02f, 0.85f), Rgb(150, 214, 190), castShadow: false);
        Part(content, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, 0.005f, 0f), new Vector3(0.95f, 0.01f, 0.95f), Rgb(255, 255, 255), castShadow: false);
        spot.content = content.GameObject;
        spot.patientPosition = Point(t, "Patient Position", Vector3.Zero, 0f);
        spot.staffPosition = Point(t, "Staff Position", staffPosition, 180f);
        spot.bedManager = beds;
        spot.noBedIndicatorTemplate = noBedIndicator;

        var clip = t.GameObject.AddComponent<ClipAnimation>();
        clip.PlayAutomatically = false;
        var squash = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.3f), new Keyframe(0.3f, 1f));
        clip.Clip = new AnimationClip("Tap", 0.3f).AddTrack("Content", "localScale.x", squash).AddTrack("Content", "localScale.z", squash);
        spot.animationPlayer = t.GameObject.AddComponent<AnimationPlayer>();

        var area = Joint(t, "Tap Area", new Vector3(0f, 0.9f, 0f));
        area.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.95f, 1.8f, 1.1f);
        area.GameObject.AddComponent<TapListener>();
        return spot;
    }
}
