using Bedside.Characters;
using Bedside.Feedback;
using static Bedside.Characters.ModelParts;

namespace Bedside.Facilities;

/// <summary>The delivery box that brings a bought bed or nurse into the ward.</summary>
public static class UpgradeBoxes
{
    /// <summary>
    /// A delivery box template: a crate that falls in turning a half turn and growing to full size,
    /// and bursts into a puff of particles.
    /// </summary>
    public static UpgradeBox CreateTemplate()
    {
        var go = GameObject.CreateTemplate("UpgradeBox");
        var box = go.AddComponent<UpgradeBox>();
        box.initialPoolSize = 2;
        box.moveDuration = 1.1f;
        // Falls faster towards the end, as if dropped.
        box.moveCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0.4f), new Keyframe(1f, 1f, 2.2f, 0f));
        box.scaleCurve = new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.8f, 1.1f), new Keyframe(1f, 1f));
        box.graphicsRotationCurve = AnimationCurve.Linear(0f, -180f, 1f, 0f);

        var graphics = Joint(go.Transform, "Graphics", Vector3.Zero);
        Part(graphics, "Crate", PartShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Rgb(222, 176, 120));
        Part(graphics, "BandX", PartShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.94f, 0.16f, 0.94f), Rgb(120, 196, 170));
        Part(graphics, "BandY", PartShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.16f, 0.94f, 0.94f), Rgb(120, 196, 170));
        box.graphics = graphics.GameObject;
        box.animationPlayer = graphics.GameObject.AddComponent<AnimationPlayer>();
        var bounce = graphics.GameObject.AddComponent<ClipAnimation>();
        bounce.PlayAutomatically = false;
        bounce.Clip = LandingBounce();
        box.cameraShake = new CameraShakeProperties { name = "UpgradeBoxShake", magnitude = 0.6f, roughness = 6f, fadeInTime = 0.05f, fadeOutTime = 0.4f };

        var burst = Joint(go.Transform, "Burst", new Vector3(0f, 0.45f, 0f)).GameObject;
        box.particle = Bursts.Add(burst, Rgb(255, 240, 200), playOnAwake: false);
        return box;
    }

    // A squash as the crate hits the floor, then a small stretch back.
    private static AnimationClip LandingBounce()
    {
        var clip = new AnimationClip("Bounce", 0.4f);
        var height = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 0.72f), new Keyframe(0.25f, 1.12f), new Keyframe(0.4f, 1f));
        var width = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.16f), new Keyframe(0.25f, 0.94f), new Keyframe(0.4f, 1f));
        return clip.AddTrack("", "localScale.x", width).AddTrack("", "localScale.y", height).AddTrack("", "localScale.z", width);
    }
}
