using Bedside.Engine.Animation;

namespace Bedside.Engine.UI;

/// <summary>
/// The interface's animatable properties for clips: "alpha" (the canvas group's alpha),
/// "fillAmount" (the image's fill) and "color.r", "color.g", "color.b", "color.a" (the graphic's
/// colour). Registered once, before the first graphic or canvas group is made.
/// </summary>
public static class UIAnimatables
{
    private static int registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        AnimatableProperties.Register<CanvasGroup>("alpha", static g => g.Alpha, static (g, v) => g.Alpha = v);
        AnimatableProperties.Register<Image>("fillAmount", static i => i.FillAmount, static (i, v) => i.FillAmount = v);
        AnimatableProperties.Register<Graphic>("color.r", static g => g.Color.R, static (g, v) => g.Color = g.Color with { R = v });
        AnimatableProperties.Register<Graphic>("color.g", static g => g.Color.G, static (g, v) => g.Color = g.Color with { G = v });
        AnimatableProperties.Register<Graphic>("color.b", static g => g.Color.B, static (g, v) => g.Color = g.Color with { B = v });
        AnimatableProperties.Register<Graphic>("color.a", static g => g.Color.A, static (g, v) => g.Color = g.Color with { A = v });
    }
}
