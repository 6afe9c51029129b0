namespace Bedside.PlayerInput;

/// <summary>
/// Reaches the drag joystick from assets and scenes that cannot reference it: the manager found
/// in the loaded scenes, or one made from <see cref="inputManagerTemplate"/> and kept across
/// scene loads.
/// </summary>
public class InputProvider : DataAsset
{
    public InputManager? inputManagerTemplate;

    private InputManager? inputManager;

    /// <summary>The cached manager; else the first one in the loaded scenes; else a new kept copy of the template (none without a template).</summary>
    public InputManager? InputManager
    {
        get
        {
            // The asset outlives scenes: a manager destroyed with its scene is no longer the cached one.
            if (inputManager.IsLive())
                return inputManager;
            inputManager = EngineObject.FindObjectOfType<InputManager>();
            if (inputManager is null && inputManagerTemplate.IsLive() && World.Current?.Scenes.ActiveScene is not null)
            {
                inputManager = EngineObject.Instantiate(inputManagerTemplate);
                EngineObject.DontDestroyOnLoad(inputManager);
            }
            return inputManager;
        }
    }

    /// <summary>Forwards to the manager's <see cref="InputManager.OnDragEvent"/>.</summary>
    public event Action<Vector3, float>? OnDrag
    {
        add
        {
            var manager = InputManager;
            if (manager is not null)
                manager.OnDragEvent += value;
        }
        remove
        {
            var manager = InputManager;
            if (manager is not null)
                manager.OnDragEvent -= value;
        }
    }

    /// <summary>Forwards to the manager's <see cref="InputManager.OnTouchEvent"/>.</summary>
    public event Action<bool>? OnTouch
    {
        add
        {
            var manager = InputManager;
            if (manager is not null)
                manager.OnTouchEvent += value;
        }
        remove
        {
            var manager = InputManager;
            if (manager is not null)
                manager.OnTouchEvent -= value;
        }
    }
}
