namespace Bedside.UI;

/// <summary>
/// The one-line message banner. One toast is live at a time; anything may show a message through
/// <see cref="TryShow"/> (or, from designer-wired events of assets, <see cref="ToastHelper"/>).
/// A new message restarts the banner's appearance even while an earlier one shows.
/// </summary>
public class Toast : Behaviour
{
    /// <summary>The banner object, switched off and on again for every message.</summary>
    public GameObject? content;

    /// <summary>The banner's label (rich text).</summary>
    public Label? text;

    /// <summary>Raised by <see cref="TryShow"/>; the live toast shows the message.</summary>
    public static event Action<string>? onShow;

    /// <summary>The live toast (a destroyed one counts as none).</summary>
    public static Toast? Instance { get; private set; }

    /// <summary>Shows <paramref name="message"/> on the live toast; nothing when there is none.</summary>
    public static void TryShow(string message) => onShow?.Invoke(message);

    public void Show(string message)
    {
        if (content is null)
            return;
        content.SetActive(false);
        if (text.IsLive())
            text.Text = message;
        content.SetActive(true);
    }

    protected override void Awake()
    {
        var live = Instance;
        if (live.IsLive() && live != this)
        {
            GameObject.SetActive(false);
            return;
        }
        if (live == this)
            return;
        Instance = this;
        onShow += Show;
    }

    protected override void OnDestroy() => onShow -= Show;
}

/// <summary>Lets designer-wired events of any asset show a toast.</summary>
public class ToastHelper : DataAsset
{
    /// <summary>Same as <see cref="Toast.TryShow"/>.</summary>
    public void TryShow(string message) => Toast.TryShow(message);
}
