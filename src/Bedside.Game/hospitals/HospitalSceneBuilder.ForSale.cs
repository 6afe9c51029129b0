using Bedside.Facilities;
using static Bedside.Characters.ModelParts;

namespace Bedside.Hospitals;

/// <summary>The cue of a station for sale that the player can afford: a green badge with an arrow bobbing beside its lock.</summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Name of the cue's object, under the middle placeholder section.</summary>
    public const string AffordableCueName = "Affordable";

    private const float CueSide = 0.85f;
    private const float CueLow = 1.35f;

    private void AddAffordableCue(LockedStation locked)
    {
        locked.scriptableResourceManager = walletPointer;
        locked.cash = cash;
        var middle = locked.sections[locked.sections.Count / 2].Transform;
        // To one side of the lock rather than above it: the camera looks down steeply, so above it would sit on the lock and its price.
        var cue = Joint(middle, AffordableCueName, new Vector3(0f, CueLow, CueSide));
        var badge = cue.GameObject.AddComponent<SpriteRenderer>();
        badge.Sprite = PurchaseInterface.CircleSpriteName;
        badge.Color = PurchaseInterface.BuyGreen;
        badge.Size = new Vector2(0.62f, 0.62f);
        var arrow = Joint(cue, "Arrow", new Vector3(0f, 0f, -0.01f)).GameObject.AddComponent<SpriteRenderer>();
        arrow.Sprite = PurchaseInterface.ArrowUpSpriteName;
        arrow.Size = new Vector2(0.4f, 0.4f);
        var bob = new AnimationClip("Bob", 0.9f, WrapMode.Loop);
        bob.AddTrack("", "localPosition.y", new AnimationCurve(new Keyframe(0f, CueLow), new Keyframe(0.45f, CueLow + 0.25f), new Keyframe(0.9f, CueLow)));
        cue.GameObject.AddComponent<ClipAnimation>().Clip = bob;
        cue.GameObject.SetActive(false);
        locked.affordableIndicator = cue.GameObject;
    }
}
