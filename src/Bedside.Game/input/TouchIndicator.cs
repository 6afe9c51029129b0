using Bedside.Core;

namespace Bedside.PlayerInput;

/// <summary>
/// A ring on the screen-space interface where a finger touched. It is pooled: its animator plays
/// the show and hide animation, whose end calls <see cref="OnHideAnimationFinished"/>, which
/// switches it off and so returns it to the pool.
/// </summary>
public class TouchIndicator : PooledBehaviour
{
    [NonCopied]
    private RectTransform? rectTransform;

    [NonCopied]
    private Animator? animator;

    public TouchIndicator()
    {
        initialPoolSize = 1;
        DisableOnParentDisable = true;
    }

    public RectTransform? RectTransform => rectTransform;

    public Animator? Animator => animator;

    protected override void Awake()
    {
        rectTransform = RectTransform.Of(GameObject);
        animator = GetComponent<Animator>();
    }

    /// <summary>
    /// Called on the template: takes an indicator from the pool under <paramref name="parent"/>
    /// (keeping its local values) and pins it to a point of the parent's rectangle given as a
    /// share of it, so that it sits at that point of the screen whatever the screen size.
    /// </summary>
    public TouchIndicator? Create(Transform parent, Vector2 viewportPoint)
    {
        var indicator = Get<TouchIndicator>(parent, false);
        if (indicator is null)
            return null;
        var rect = indicator.rectTransform ?? RectTransform.Of(indicator.GameObject);
        rect.SetAnchors(viewportPoint, viewportPoint);
        rect.AnchoredPosition = Vector2.Zero;
        indicator.Replay();
        return indicator;
    }

    // An animator that keeps its state while switched off saves a rebind at every tap; it is put
    // back at the start of its first state here. Others start afresh on their own when switched on.
    private void Replay()
    {
        if (animator is { KeepStateOnDisable: true, Controller: AnimatorStateMachine { States.Count: > 0 } machine })
            machine.Play(animator, string.IsNullOrEmpty(machine.DefaultState) ? machine.States[0].Name : machine.DefaultState);
    }

    /// <summary>Called by the indicator's animation at the end of its hide part.</summary>
    public void OnHideAnimationFinished() => GameObject.SetActive(false);
}
