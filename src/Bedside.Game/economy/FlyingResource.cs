namespace Bedside.Economy;

/// <summary>A flying interface element that shows a resource kind's icon: the coin that flies to the wallet display.</summary>
public class FlyingResource : FlyingObjectUI
{
    /// <summary>The image that shows the kind's icon.</summary>
    public Image? icon;

    /// <summary>Flies a coin of <paramref name="resourceInfo"/>; see <see cref="FlyingObjectUI.Create{T}"/>. Called on the template.</summary>
    public FlyingResource Create(ResourceInfo resourceInfo, Vector3 startWorldPosition, Vector3 targetViewportPosition, Action? onTargetReached)
    {
        ArgumentNullException.ThrowIfNull(resourceInfo);
        var instance = Create<FlyingResource>(startWorldPosition, targetViewportPosition, onTargetReached);
        if (instance.icon.IsLive())
            instance.icon.Sprite = resourceInfo.Icon;
        return instance;
    }
}
