namespace Bedside.PlayerInput;

/// <summary>
/// The touch ring template: a ring image that pops up and fades out where the pointer went down,
/// then switches itself off through <see cref="TouchIndicator.OnHideAnimationFinished"/>. It
/// never catches the pointer, so a ring left on screen does not count as interface under a tap.
/// </summary>
public static class TouchRing
{
    public const string SpriteName = "ring";

    /// <summary>Length of the whole show-and-hide animation in seconds (real time, so it runs while the game is paused).</summary>
    public const float Duration = 0.45f;

    private static AnimatorStateMachine? controller;

    /// <summary>The animation shared by every ring: grow in the first third, fade out over the rest, then end.</summary>
    public static AnimatorStateMachine Controller => controller ??= BuildController();

    /// <summary>A ring template of <paramref name="size"/> canvas units, outside every scene.</summary>
    public static TouchIndicator CreateTemplate(float size = 110f, Color? color = null)
    {
        var go = GameObject.CreateTemplate("Touch Ring");
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(size, size);
        var image = go.AddComponent<Image>();
        image.Sprite = new Sprite(SpriteName, 128f, 128f);
        image.Color = color ?? new Color(1f, 1f, 1f, 0.9f);
        image.RaycastTarget = false;
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var animator = go.AddComponent<Animator>();
        animator.UpdateMode = AnimationUpdateMode.UnscaledTime;
        animator.Controller = Controller;
        animator.KeepStateOnDisable = true;
        return go.AddComponent<TouchIndicator>();
    }

    private static AnimatorStateMachine BuildController()
    {
        var grow = Duration / 3f;
        var clip = new AnimationClip("TouchRing", Duration)
            .AddTrack("", "localScale.x", new AnimationCurve(new Keyframe(0f, 0.35f), new Keyframe(grow, 1f), new Keyframe(Duration, 1.15f)))
            .AddTrack("", "localScale.y", new AnimationCurve(new Keyframe(0f, 0.35f), new Keyframe(grow, 1f), new Keyframe(Duration, 1.15f)))
            .AddTrack("", "alpha", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(grow, 1f), new Keyframe(Duration, 0f)))
            .AddEvent(Duration, nameof(TouchIndicator.OnHideAnimationFinished));
        var machine = new AnimatorStateMachine { name = "TouchRing" };
        machine.AddState("ShowHide", clip);
        return machine;
    }
}
