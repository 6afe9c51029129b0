
namespace Bedside.Showcases;

/// <summary>
/// Runs the showcase: fills the treatment ring over the middle bed and pays for it with a
/// floating "+25" and sparkles, and answers the HUD's upgrade button with a log line, a sound and
/// a burst of coins.
/// </summary>
public sealed class WardShowcaseDirector : Behaviour
{
    /// <summary>The log line written when the HUD's upgrade button is pressed, with the count of presses after it.</summary>
    public const string ButtonLogPrefix = "showcase: button pressed";

    /// <summary>Seconds for one treatment ring to fill.</summary>
    public float TreatmentSeconds = 3.5f;

    public Image? Ring;
    public Label? Cash;
    public Image? LevelFill;
    public ParticleSystem? CoinBurst;
    public ParticleSystem? Sparkles;
    public Transform? FloaterOrigin;
    public Transform? BurstOrigin;
    public List<FloatingText> Floaters = [];
    public AudioSource? Speaker;
    public AudioClip? ClickSound;
    public AudioClip? CoinSound;
    public AudioClip? LevelUpSound;

    private readonly char[] cashText = new char[24];
    private float progress;
    private int cash = 1250;
    private int shownCash = -1;

    /// <summary>How often the upgrade button was pressed.</summary>
    public int Presses { get; private set; }

    public int CashAmount => cash;

    /// <summary>The upgrade button's response: one log line per press, which the window test waits for.</summary>
    public void PressUpgrade()
    {
        Presses++;
        Log.Info($"{ButtonLogPrefix} ({Presses})");
        Speaker?.PlayOneShot(ClickSound);
        Speaker?.PlayOneShot(LevelUpSound, 0.7f);
        if (CoinBurst is not null)
        {
            if (BurstOrigin is not null)
                CoinBurst.Transform.Position = BurstOrigin.Position;
            CoinBurst.Emit(24);
        }
        if (BurstOrigin is not null)
            Float(BurstOrigin.Position + new Vector3(0, 0.5f, 0));
    }

    protected override void Update()
    {
        progress += Time.DeltaTime / TreatmentSeconds;
        if (progress >= 1)
        {
            progress = 0;
            cash += 25;
            if (FloaterOrigin is not null)
                Float(FloaterOrigin.Position);
            if (Sparkles is not null)
            {
                if (FloaterOrigin is not null)
                    Sparkles.Transform.Position = FloaterOrigin.Position - new Vector3(0, 0.4f, 0);
                Sparkles.Emit(16);
            }
            Speaker?.PlayOneShot(CoinSound, 0.6f);
        }
        if (Ring is not null)
            Ring.FillAmount = progress;
        if (LevelFill is not null)
            LevelFill.FillAmount = 0.35f + (0.3f * ((MathF.Sin(Time.GameTime * 0.5f) * 0.5f) + 0.5f));
        if (Cash is not null && shownCash != cash)
        {
            // The text changes only when the amount does.
            cash.TryFormat(cashText, out var written, "N0", CultureInfo.InvariantCulture);
            Cash.Text = new string(cashText, 0, written);
            shownCash = cash;
        }
    }

    private void Float(Vector3 at)
    {
        foreach (var floater in Floaters)
        {
            if (floater.GameObject.ActiveSelf)
                continue;
            floater.Transform.Position = at;
            floater.GameObject.SetActive(true);
            return;
        }
    }
}

/// <summary>A "+25" that rises, fades and switches itself off, to be used again.</summary>
public sealed class FloatingText : Behaviour
{
    public float Seconds = 1.4f;
    public float Rise = 1.1f;
    public TextLabel? Label;
    public SpriteRenderer? Coin;

    private Vector3 start;
    private float age;

    protected override void OnEnable()
    {
        start = Transform.Position;
        age = 0;
        Apply();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= Seconds)
        {
            GameObject.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var k = age / Seconds;
        Transform.Position = start + new Vector3(0, k * Rise, 0);
        var alpha = Math.Clamp((1 - k) * 2.5f, 0, 1);
        if (Label is not null)
        {
            Label.Color = Label.Color.WithAlpha(alpha);
            Label.OutlineColor = Label.OutlineColor.WithAlpha(alpha);
        }
        if (Coin is not null)
            Coin.Color = Coin.Color.WithAlpha(alpha);
    }
}

/// <summary>Sends its agent round a loop of points, pausing a moment at each.</summary>
internal sealed class ShowcaseWalker : Behaviour
{
    public List<Vector3> Route = [];
    public float Pause = 0.8f;
    public float StartDelay;

    private NavMeshAgent? agent;
    private int next;
    private float wait;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        wait = StartDelay;
        next = Route.Count > 1 ? 1 : 0;
    }

    protected override void Update()
    {
        if (agent is null || Route.Count == 0)
            return;
        if (wait > 0)
        {
            wait -= Time.DeltaTime;
            if (wait <= 0)
                agent.SetDestination(Route[next]);
            return;
        }
        if (agent.PathPending || agent.HasPath)
            return;
        next = (next + 1) % Route.Count;
        wait = Pause;
    }
}

/// <summary>Bobs a figure and swings its arms while its agent moves; procedural, no clips.</summary>
internal sealed class FigureAnimator : Behaviour
{
    public Transform? Body;
    public Transform? LeftArm;
    public Transform? RightArm;

    private NavMeshAgent? agent;
    private float phase;
    private Vector3 bodyRest;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (Body is not null)
            bodyRest = Body.LocalPosition;
    }

    protected override void Update()
    {
        var speed = agent is null ? 0 : agent.Velocity.Length();
        var moving = speed > 0.05f;
        if (moving)
            phase += Time.DeltaTime * 9 * MathF.Min(1, speed / 1.2f);
        var swing = moving ? MathF.Sin(phase) : 0;
        if (Body is not null)
            Body.LocalPosition = bodyRest + new Vector3(0, moving ? MathF.Abs(MathF.Sin(phase)) * 0.05f : 0, 0);
        if (LeftArm is not null)
            LeftArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f);
        if (RightArm is not null)
            RightArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing * 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.12f);
    }
}

/// <summary>Moves its object up and down a little, for things that hover.</summary>
internal sealed class Bobbing : Behaviour
{
    public float Height = 0.06f;
    public float Speed = 2.5f;
    public float Phase;

    private Vector3 rest;

    protected override void Start() => rest = Transform.LocalPosition;

    protected override void Update() =>
        Transform.LocalPosition = rest + new Vector3(0, Height * MathF.Sin((Time.GameTime * Speed) + Phase), 0);
}

/// <summary>
/// Keeps the portrait layout whole in any window: the canvas matches the width of a narrow
/// window and the height of a wide one, so the reference layout always fits.
/// </summary>
internal sealed class CanvasFit : Behaviour
{
    public float ReferenceAspect = 540f / 960f;

    private CanvasScaler? scaler;

    protected override void Awake() => scaler = GetComponent<CanvasScaler>();

    protected override void Update()
    {
        if (scaler is null || Screen.Height <= 0)
            return;
        scaler.MatchWidthOrHeight = Screen.Width / (float)Screen.Height < ReferenceAspect ? 0f : 1f;
    }
}

/// <summary>Colours of the showcase, pastel and soft.</summary>
internal static class Palette
{
    public static readonly Color Ink = Color.FromBytes(46, 51, 80);
    public static readonly Color Mint = Color.FromBytes(196, 234, 214);
    public static readonly Color Cream = Color.FromBytes(255, 246, 233);
    public static readonly Color Blush = Color.FromBytes(247, 200, 204);
    public static readonly Color SkyBlue = Color.FromBytes(190, 222, 247);
    public static readonly Color Lavender = Color.FromBytes(205, 196, 245);
    public static readonly Color Peach = Color.FromBytes(255, 208, 170);
    public static readonly Color Sand = Color.FromBytes(240, 226, 210);
    public static readonly Color Frame = Color.FromBytes(222, 229, 240);
    public static readonly Color Steel = Color.FromBytes(178, 188, 204);
    public static readonly Color Screen = Color.FromBytes(120, 130, 170);
    public static readonly Color Teal = Color.FromBytes(92, 200, 184);
    public static readonly Color Green = Color.FromBytes(94, 204, 120);
    public static readonly Color DeepGreen = Color.FromBytes(60, 160, 86);
    public static readonly Color Orange = Color.FromBytes(255, 178, 102);
    public static readonly Color Periwinkle = Color.FromBytes(140, 150, 230);
    public static readonly Color Skin = Color.FromBytes(250, 211, 178);
    public static readonly Color Hair = Color.FromBytes(110, 80, 62);
    public static readonly Color Red = Color.FromBytes(239, 91, 100);
    public static readonly Color Ground = Color.FromBytes(214, 226, 222);
}
