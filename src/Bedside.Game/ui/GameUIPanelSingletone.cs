namespace Bedside.UI;

/// <summary>
/// A panel that exists once: the live one is <see cref="Instance"/>, and the static operations
/// act on it (and do nothing while there is none).
/// </summary>
#pragma warning disable CA1000 // The panel is reached through static members of its own class.
public abstract class GameUIPanelSingletone<T> : GameUIPanel
    where T : GameUIPanelSingletone<T>
{
    public static T? Instance { get; private set; }

    public static void ShowPanel()
    {
        if (Instance.IsLive())
            Instance.Show();
    }

    public static void HidePanel()
    {
        if (Instance.IsLive())
            Instance.Hide();
    }

    public static void RegisterOpenedListener(Action action)
    {
        if (Instance.IsLive())
            Instance.OpenedEvent += action;
    }

    public static void UnregisterOpenedListener(Action action)
    {
        if (Instance.IsLive())
            Instance.OpenedEvent -= action;
    }

    public static void RegisterClosedListener(Action action)
    {
        if (Instance.IsLive())
            Instance.ClosedEvent += action;
    }

    public static void UnregisterClosedListener(Action action)
    {
        if (Instance.IsLive())
            Instance.ClosedEvent -= action;
    }

    protected override void Awake() => Instance = (T)this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A newer panel of the same kind keeps its place.
        if (Instance == this)
            Instance = null;
    }
}
#pragma warning restore CA1000
