using Bedside.Core;

namespace Bedside.Economy;

/// <summary>
/// A pooled floating text in the scene ("+25" above a paying patient). Its rise and fade are a
/// clip of the template that ends by calling <see cref="DisableSelf"/>, which returns it to its pool.
/// </summary>
public class TextEffectWorld : PooledBehaviour
{
    /// <summary>Name of the rise-and-fade clip built by <see cref="CreateRiseClip"/>.</summary>
    public const string RiseClipName = "TextEffectWorld";

    public TextLabel? textOutput;

    /// <summary>Takes an instance from this template's pool, switched on, showing <paramref name="text"/> at <paramref name="worldPos"/> with unit scale and no local rotation.</summary>
    public TextEffectWorld Create(string text, Vector3 worldPos)
    {
        var instance = Get<TextEffectWorld>(true)
            ?? throw new InvalidOperationException($"The pool of {Name} gave no {nameof(TextEffectWorld)}.");
        if (instance.textOutput.IsLive())
            instance.textOutput.Text = text;
        instance.Transform.Position = worldPos;
        instance.Transform.LocalScale = Vector3.One;
        instance.Transform.LocalRotation = Quaternion.Identity;
        return instance;
    }

    /// <summary>Switches the text off, returning it to its pool; the last event of its clip.</summary>
    public void DisableSelf() => GameObject.SetActive(false);

    /// <summary>
    /// The rise-and-fade clip: the label's offset climbs <paramref name="rise"/> units while its
    /// letters and outline fade out over the second half, and the last frame calls <see cref="DisableSelf"/>.
    /// The label's offset is animated rather than the object, so the clip never moves the object off the point it was created at.
    /// <paramref name="labelPath"/> names the label's object below the text (empty: the text's own object).
    /// </summary>
    public static AnimationClip CreateRiseClip(float length = 1f, float rise = 1.2f, string labelPath = "")
    {
        var climb = new AnimationCurve(new Keyframe(0f, 0f, 2f * rise / length, 2f * rise / length), new Keyframe(length, rise, 0f, 0f));
        var fade = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(length * 0.5f, 1f), new Keyframe(length, 0f));
        var clip = new AnimationClip(RiseClipName, length);
        clip.AddTrack(labelPath, "TextLabel.Offset.y", climb)
            .AddTrack(labelPath, "TextLabel.Color.a", fade)
            .AddTrack(labelPath, "TextLabel.OutlineColor.a", fade)
            .AddEvent(length, nameof(DisableSelf));
        return clip;
    }
}
