namespace Bedside.Core;

/// <summary>Runs its designer-configured response list when the component is created.</summary>
public class AwakeListener : Behaviour
{
    public ResponseList Listener = new();

    protected override void Awake() => Listener.Invoke();
}

/// <summary>Runs its designer-configured response list on the component's first frame.</summary>
public class StartListener : Behaviour
{
    public ResponseList Listener = new();

    protected override void Start() => Listener.Invoke();
}

/// <summary>Runs its designer-configured response list each time the component is enabled.</summary>
public class EnableListener : Behaviour
{
    public ResponseList Listener = new();

    protected override void OnEnable() => Listener.Invoke();
}

/// <summary>Runs its designer-configured response list each time the component is disabled.</summary>
public class DisableListener : Behaviour
{
    public ResponseList Listener = new();

    protected override void OnDisable() => Listener.Invoke();
}

/// <summary>Runs its designer-configured response list in every frame in which <see cref="keyCode"/> goes down.</summary>
public class KeyCodeListener : Behaviour
{
    public Key keyCode;

    public ResponseList onKeyDown = new();

    protected override void Update()
    {
        if (Input.GetKeyDown(keyCode))
            onKeyDown.Invoke();
    }
}

/// <summary>Runs its designer-configured response list when an animation clip of the object calls <see cref="OnAnimationEventInvoked"/>.</summary>
public class AnimationEventListener : Behaviour
{
    public ResponseList Listener = new();

    public void OnAnimationEventInvoked() => Listener.Invoke();
}

/// <summary>Runs one of its designer-configured response lists, chosen by the integer a clip passes.</summary>
public class AnimationEventListListener : Behaviour
{
    public ResponseList[] Listeners = [];

    /// <summary>Runs the entry at <paramref name="state"/>; an index outside the array does nothing.</summary>
    public void OnAnimationEventInvoked(int state)
    {
        if (state >= 0 && state < Listeners.Length)
            Listeners[state].Invoke();
    }
}

/// <summary>Lets a designer-configured response list switch its own object off.</summary>
public class SelfDisabler : Behaviour
{
    public void DisableSelf() => GameObject.SetActive(false);
}
