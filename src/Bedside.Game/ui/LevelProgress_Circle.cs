namespace Bedside.UI;

/// <summary>
/// A level progress ring with the current and the next level number. The ring eases towards the
/// wanted fill by a fixed share per frame. One instance is kept across scene loads; later ones
/// destroy themselves.
/// </summary>
public class LevelProgress_Circle : Behaviour
{
    /// <summary>Show <see cref="testLevel"/> instead of the level given to <see cref="RefreshAll(int)"/>.</summary>
    public bool isTestNum;

    public int testLevel;

    /// <summary>The radial image whose fill amount shows the progress.</summary>
    public Image? fillImage;

    /// <summary>Shows the current level number.</summary>
    public Label? currentLevelText;

    /// <summary>Shows the next level number.</summary>
    public Label? nextLevelText;

    public Color defaultColor = new(1f, 1f, 1f, 1f);

    /// <summary>Share of the remaining way to the wanted fill covered per frame.</summary>
    public float moveSpeed = 0.1f;

    private float wantedFill;

#pragma warning disable IDE1006 // The designer-facing name is lower case.
    /// <summary>The kept ring.</summary>
    public static LevelProgress_Circle? instance { get; private set; }
#pragma warning restore IDE1006

    /// <summary>The fill the ring eases towards.</summary>
    public float WantedFill => wantedFill;

    protected override void Awake()
    {
        if (instance.IsLive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Update()
    {
        if (fillImage is null)
            return;
        var fill = fillImage.FillAmount;
        fillImage.FillAmount = fill + (wantedFill - fill) * moveSpeed;
    }

    /// <summary>Shows the level and the next one and empties the ring.</summary>
    public void RefreshAll(int levelNum)
    {
        var n = isTestNum ? testLevel : levelNum;
        if (currentLevelText is not null)
            currentLevelText.Text = n.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText is not null)
            nextLevelText.Text = (n + 1).ToString(CultureInfo.InvariantCulture);
        if (fillImage is not null)
            fillImage.FillAmount = 0f;
        wantedFill = 0f;
    }


    /// <summary>Sets the fill the ring eases towards.</summary>
    public void Fill_Change(float perc) => wantedFill = perc;
}
