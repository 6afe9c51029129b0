namespace Bedside.PlayerInput;

/// <summary>
/// Carries a press over its object's collider to the scene's tap handlers: it raises
/// <see cref="onTap"/>, then calls every <see cref="IMouseAction"/> found on its own object and
/// its parents on the first frame. The listener never filters taps; each handler asks
/// <see cref="EventSystemExtension.IsPointerOverUIObject"/> and ignores taps on the interface.
/// </summary>
public class TapListener : Behaviour, IMouseDownHandler
{
    /// <summary>The tap contract of scene objects the player can tap.</summary>
    public interface IMouseAction
    {
        void TapHandler();
    }

    /// <summary>Designer-wired calls run first on every tap.</summary>
    public ResponseList onTap = new();

    /// <summary>
    /// The handlers, gathered once on the first frame: own object first, then each active parent
    /// upwards; within one object, component order. Copies gather their own.
    /// </summary>
    [NonCopied]
    public IMouseAction[] actions = [];

    protected override void Start() => actions = [.. GetComponentsInParent<IMouseAction>()];

    /// <summary>The engine's notice that the pointer went down over this object's collider.</summary>
    public void OnMouseDown()
    {
        onTap.Invoke();
        var current = actions;
        for (var i = 0; i < current.Length; i++)
        {
            // A handler destroyed since the first frame is gone for good; skip it rather than call into it.
            if (current[i] is EngineObject { IsDestroyed: true })
                continue;
            current[i].TapHandler();
        }
    }
}
