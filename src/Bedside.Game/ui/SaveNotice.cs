namespace Bedside.UI;

/// <summary>
/// A banner low on the screen that tells the player what is wrong with the saved game (a
/// save moved aside and where it went, a file that cannot be written, a full disk), on its own
/// canvas above every scene. It follows <see cref="Prefs.Store"/>'s problems: it shows while there
/// are any, changes when they change and goes when a passing one (a full disk) has cleared. A tap
/// puts it away until the problems change again.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>The banner, switched on while there is something to say.</summary>
    public GameObject? banner;

    public Label? text;

    private IPreferenceStore? shownStore;
    private int shownVersion = -1;

    /// <summary>What the banner says now; empty when it is hidden.</summary>
    public string Text => banner is { ActiveSelf: true } && text is not null ? text.Text : "";

    /// <summary>The words for the store's current problems, one line each.</summary>
    public static string Describe(IReadOnlyList<StoreProblem> problems) => string.Join("\n", problems.Select(p => p.Message));

    /// <summary>Builds the banner on a canvas of its own in <paramref name="scene"/>.</summary>
    public static SaveNotice Create(Scene? scene = null)
    {
        var canvas = UIFactory.CreateCanvas("Save Notice", new Vector2(1080f, 1920f), 0.5f, scene);
        canvas.SortingOrder = 1000;
        var card = ShellStyle.Card(canvas.Transform, "Banner", new Color(0.55f, 0.16f, 0.2f, 0.94f), new Vector2(1000f, 210f), Vector2.Zero, 36f);
        // Low on the screen, over the street: the top holds the wallet, the buttons and the tutorial's hints.
        ShellStyle.Pin(card.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 290f));
        var label = ShellStyle.Text(card.Transform, "Text", "", 36f, new Vector2(0f, 14f), new Vector2(950f, 160f), ShellStyle.White, bold: false);
        label.WordWrap = true;
        label.RichText = false;
        ShellStyle.Text(card.Transform, "Hint", "Tap to hide", 24f, new Vector2(0f, -86f), new Vector2(600f, 30f), new Color(1f, 1f, 1f, 0.75f), bold: false);
        var button = card.GameObject.AddComponent<Button>();
        var notice = canvas.GameObject.AddComponent<SaveNotice>();
        button.OnClick.Bind(notice, nameof(PutAway));
        notice.banner = card.GameObject;
        notice.text = label;
        card.GameObject.SetActive(false);
        return notice;
    }

    /// <summary>Hides the banner until the problems change.</summary>
    public void PutAway() => banner?.SetActive(false);

    protected override void Update() => Refresh();

    /// <summary>Matches the banner to the store's problems; runs every frame.</summary>
    public void Refresh()
    {
        var store = Prefs.Store;
        if (ReferenceEquals(store, shownStore) && store.ProblemsVersion == shownVersion)
            return;
        shownStore = store;
        shownVersion = store.ProblemsVersion;
        var words = Describe(store.Problems);
        if (text is not null)
            text.Text = words;
        banner?.SetActive(words.Length > 0);
    }
}
