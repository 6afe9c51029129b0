using Bedside.Core;

namespace Bedside.Economy;

/// <summary>The pooled 3D model of a resource kind, with an idle animation that plays only when asked.</summary>
public class PickupGraphics : PooledBehaviour
{
    /// <summary>The idle animation player.</summary>
    public ClipAnimation? animation;

    /// <summary>Takes an instance from this template's pool, switched on, with its idle animation enabled only when <paramref name="animate"/>.</summary>
    public PickupGraphics Create(bool animate)
    {
        var instance = Get<PickupGraphics>(true)
            ?? throw new InvalidOperationException($"The pool of {Name} gave no {nameof(PickupGraphics)}.");
        if (instance.animation.IsLive())
            instance.animation.Enabled = animate;
        return instance;
    }
}
