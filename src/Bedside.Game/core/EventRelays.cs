namespace Bedside.Core;

/// <summary>The shared base of the relays that run one designer-configured response list.</summary>
public abstract class ResponseListenerBase : Behaviour
{
    public ResponseList Listener = new();
}

/// <summary>Runs its designer-configured response list when the component is created.</summary>
public class AwakeListener : ResponseListenerBase
{
    protected override void Awake() => Listener.Invoke();
}

/// <summary>Runs its designer-configured response list on the component's first frame.</summary>
public class StartListener : ResponseListenerBase
{
    protected override void Start() => Listener.Invoke();
}

/// <summary>Runs its designer-configured response list each time the component is enabled.</summary>
public class EnableListener : ResponseListenerBase
{
    protected override void OnEnable() => Listener.Invoke();
}

/// <summary>Runs its designer-configured response list each time the component is disabled.</summary>
public class DisableListener : ResponseListenerBase
{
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
public class AnimationEventListener : ResponseListenerBase
{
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

/// <summary>Runs its designer-configured response list once each time the particle system on its object stops.</summary>
public class ParticleSystemStoppedListener : Behaviour, IParticleSystemStoppedHandler
{
    public ResponseList onParticleSystemStopped = new();

    public void OnParticleSystemStopped() => onParticleSystemStopped.Invoke();
}

/// <summary>Runs its designer-configured response list in the inverse-kinematics pass of the animator on its object, once per frame after the pose.</summary>
public class AnimatorIKListener : ResponseListenerBase, IAnimatorIKHandler
{
    public void OnAnimatorIK(int layerIndex) => Listener.Invoke();
}

/// <summary>A designer-configured response list whose calls take the other collider of a trigger contact.</summary>
[Serializable]
public class TriggerEvent : ResponseList<Collider>
{
}

/// <summary>The shared base of the trigger relays: the response list they run with the other collider.</summary>
public abstract class TriggerListenerBase : Behaviour
{
    public TriggerEvent triggerEvent = new();

    public TriggerEvent TriggerEvent => triggerEvent;
}

/// <summary>Runs its response list with the other collider when a body enters the trigger volume of its object.</summary>
public class TriggerEnterListener : TriggerListenerBase, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other) => triggerEvent.Invoke(other);
}

/// <summary>Runs its response list with the other collider after every physics step while a body stays inside the trigger volume.</summary>
public class TriggerStayListener : TriggerListenerBase, ITriggerStayHandler
{
    public void OnTriggerStay(Collider other) => triggerEvent.Invoke(other);
}

/// <summary>Runs its response list with the other collider when a body leaves the trigger volume (also when either side is switched off inside).</summary>
public class TriggerExitListener : TriggerListenerBase, ITriggerExitHandler
{
    public void OnTriggerExit(Collider other) => triggerEvent.Invoke(other);
}
