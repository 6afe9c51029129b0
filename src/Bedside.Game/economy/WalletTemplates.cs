namespace Bedside.Economy;

/// <summary>
/// The wallet's interface pieces, shared by every scene that shows cash: the row of displays,
/// one display per kind, and the coin that flies into it.
/// </summary>
public static class WalletTemplates
{
    /// <summary>Name of the coin icon the desktop host draws.</summary>
    public const string CoinSprite = "coin";

    private static readonly Color Gold = new(1f, 0.78f, 0.2f, 1f);

    /// <summary>
    /// A row under <paramref name="parent"/> that shows what <paramref name="wallet"/> holds,
    /// <paramref name="cash"/> always, with a display from <see cref="CreateDisplayTemplate"/> and
    /// coins from <see cref="CreateCoinTemplate"/>.
    /// </summary>
    public static ResourcesDisplayer AddRow(Transform parent, GameObject wallet, ResourceInfo cash)
    {
        var row = UIFactory.CreateElement(parent, "Resources", new Vector2(320f, 120f));
        var displayer = row.GameObject.AddComponent<ResourcesDisplayer>();
        displayer.target = wallet;
        displayer.alwaysShow.Add(cash);
        displayer.resourceDisplayerTemplate = CreateDisplayTemplate();
        displayer.flyingResourceTemplate = CreateCoinTemplate();
        displayer.spacing = new Vector2(340f, 0f);
        return displayer;
    }

    /// <summary>A wallet display: the kind's icon, its count, and a short punch of scale on "Animate".</summary>
    public static ResourceDisplayer CreateDisplayTemplate()
    {
        var root = GameObject.CreateTemplate("Resource Display");
        RectTransform.Of(root).SizeDelta = new Vector2(320f, 120f);
        var icon = UIFactory.CreateImage(root.Transform, "Icon", Gold, null, new Vector2(96f, 96f));
        icon.RectTransform.AnchoredPosition = new Vector2(-100f, 0f);
        icon.RaycastTarget = false;
        // Wide enough for the longest short form ("999.9K") in bold, its left edge beside the icon.
        var count = UIFactory.CreateLabel(root.Transform, "Count", "0", 64f, TextAnchor.MiddleLeft, new Vector2(240f, 110f));
        count.RectTransform.AnchoredPosition = new Vector2(80f, 0f);
        count.Color = new Color(1f, 1f, 1f, 1f);
        count.FontStyle = FontStyle.Bold;

        var animator = root.AddComponent<Animator>();
        animator.Controller = PunchController();
        var display = root.AddComponent<ResourceDisplayer>();
        display.icon = icon;
        display.countText = count;
        display.animator = animator;
        display.animateDuration = 0.5f;
        return display;
    }

    /// <summary>The coin that flies from the scene to the wallet row: it swells on the way and shrinks as it lands.</summary>
    public static FlyingResource CreateCoinTemplate()
    {
        var root = GameObject.CreateTemplate("Flying Coin");
        RectTransform.Of(root).SizeDelta = new Vector2(96f, 96f);
        var image = root.AddComponent<Image>();
        image.Color = Gold;
        image.RaycastTarget = false;
        var coin = root.AddComponent<FlyingResource>();
        coin.icon = image;
        coin.duration = 0.9f;
        coin.flyCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));
        coin.scaleCurve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.3f, 1.3f), new Keyframe(1f, 0.8f));
        coin.initialPoolSize = 3;
        return coin;
    }

    private static AnimatorStateMachine PunchController()
    {
        var punch = new AnimationClip("Punch", 0.25f);
        var scale = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.25f), new Keyframe(0.25f, 1f));
        punch.AddTrack("", "localScale.x", scale).AddTrack("", "localScale.y", scale);
        var machine = new AnimatorStateMachine { name = "Resource Display" };
        machine.Parameters.Add(new AnimatorParameterDefinition(ResourceDisplayer.AnimateTrigger, AnimatorParameterType.Trigger));
        machine.AddState("Idle");
        machine.AddState("Punch", punch).Transitions.Add(new AnimatorTransition("Idle").WithExitTime());
        machine.AnyStateTransitions.Add(new AnimatorTransition("Punch", new AnimatorCondition(ResourceDisplayer.AnimateTrigger, AnimatorConditionMode.If)) { CanTransitionToSelf = true });
        return machine;
    }
}
