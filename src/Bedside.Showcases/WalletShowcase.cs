namespace Bedside.Showcases;

/// <summary>
/// A scene for looking at the wallet by eye: the wallet row at the top, a button that pays 25
/// cash at a point in the scene, the coin flying to the display, "+25" rising and the count
/// catching up. It also pays by itself every few seconds, so that a screenshot taken after a
/// fixed number of frames catches a coin in flight.
/// </summary>
public static class WalletShowcase
{
    public const string SceneName = "wallet";

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cash = new ResourceInfo { name = "Cash", id = "cash", icon = new Sprite(WalletTemplates.CoinSprite, 64f, 64f) };

        RenderSettings.Reset();
        var camera = GameObject.CreateIn(scene, "Main Camera");
        camera.Tag = "MainCamera";
        var lens = camera.AddComponent<Camera>();
        lens.BackgroundColor = new Color(0.82f, 0.88f, 0.86f, 1f);
        lens.FieldOfView = 40f;
        camera.Transform.Position = new Vector3(0f, 7.5f, -7.5f);
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 0.3f));
        var sun = GameObject.CreateIn(scene, "Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)), Vector3.UnitZ);

        Part(scene, "Floor", PrimitiveShape.Box, new Vector3(0f, -0.05f, 1f), new Vector3(14f, 0.1f, 16f), new Color(0.72f, 0.9f, 0.84f, 1f));
        Part(scene, "Bed", PrimitiveShape.Box, new Vector3(0f, 0.35f, 0.6f), new Vector3(1.3f, 0.4f, 2.3f), new Color(0.5f, 0.76f, 0.95f, 1f));
        Part(scene, "Pillow", PrimitiveShape.Box, new Vector3(0f, 0.62f, 1.45f), new Vector3(0.9f, 0.16f, 0.45f), Color.White);

        // The showcase must not touch a player's saved wallet: it starts from holdings set here.
        var walletObject = GameObject.CreateIn(scene, "Wallet");
        var wallet = walletObject.AddComponent<ResourceManager>();
        wallet.resources.Add(new ResourceInfo.ResourcePack(cash, 100));
        var pointer = new ScriptableResourceManager { name = "Wallet" };
        pointer.Value = wallet;

        // The patient who pays, standing at the foot of the bed.
        var payPoint = GameObject.CreateIn(scene, "Patient");
        payPoint.Transform.Position = new Vector3(0f, 0f, -1.2f);
        Part(scene, "Body", PrimitiveShape.Capsule, new Vector3(0f, 0.55f, 0f), new Vector3(0.55f, 1.1f, 0.55f), new Color(1f, 0.74f, 0.45f, 1f)).Transform.SetParent(payPoint.Transform, false);
        Part(scene, "Head", PrimitiveShape.Sphere, new Vector3(0f, 1.3f, 0f), new Vector3(0.42f), new Color(0.94f, 0.78f, 0.65f, 1f)).Transform.SetParent(payPoint.Transform, false);

        var canvas = ShowcaseParts.CreateCanvas(scene, coinsLand: true);
        ShowcaseParts.WalletBar(canvas.Transform, walletObject, cash);

        var payer = payPoint.AddComponent<ShowcasePayer>();
        payer.wallet = pointer;
        payer.kind = cash;
        payer.textTemplate = CreateTextTemplate();

        var button = UIFactory.CreateButton(canvas.Transform, "Pay", "Pay 25", new Vector2(420f, 130f), new Color(0.35f, 0.75f, 0.45f, 1f));
        var buttonRect = button.GetComponent<RectTransform>()!;
        buttonRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        buttonRect.AnchoredPosition = new Vector2(0f, 220f);
        button.OnClick.Bind(payer, nameof(ShowcasePayer.Pay));
        if (button.GetComponentInChildren<Label>() is { } caption)
        {
            caption.FontSize = 60f;
            caption.FontStyle = FontStyle.Bold;
            caption.Color = Color.White;
        }
    }

    /// <summary>The "+25" that rises and fades above the payer.</summary>
    public static TextEffectWorld CreateTextTemplate()
    {
        var root = GameObject.CreateTemplate("Floating Text");
        var label = root.AddComponent<TextLabel>();
        label.Size = 0.38f;
        label.Color = Color.White;
        label.OutlineColor = Color.FromBytes(70, 150, 60);
        var clips = root.AddComponent<ClipAnimation>();
        clips.Clip = TextEffectWorld.CreateRiseClip();
        var text = root.AddComponent<TextEffectWorld>();
        text.textOutput = label;
        text.initialPoolSize = 2;
        return text;
    }

    private static GameObject Part(Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color)
    {
        var go = GameObject.CreateIn(scene, name);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        return go;
    }

    /// <summary>Pays into the wallet at its own position, on a button press and every few seconds by itself.</summary>
    private sealed class ShowcasePayer : Behaviour
    {
        public ScriptableResourceManager? wallet;
        public ResourceInfo? kind;
        public TextEffectWorld? textTemplate;
        public int amount = 25;

        /// <summary>Height of the floating text above the payer.</summary>
        public float textHeight = 1.9f;

        /// <summary>Seconds before the first payment by itself, and between the later ones.</summary>
        public float firstPayment = 0.75f;
        public float interval = 3f;

        [NonCopied]
        private float nextPayment;

        public void Pay()
        {
            if (wallet?.Value is not { } live || !live.IsLive() || kind is null)
                return;
            live.AddResource(kind, amount, Transform.Position + Vector3.UnitY, false);
            if (textTemplate.IsLive())
                textTemplate.Create(string.Format(CultureInfo.CurrentCulture, "+{0}", amount), Transform.Position + Vector3.UnitY * textHeight);
        }

        protected override void Start() => nextPayment = Time.GameTime + firstPayment;

        protected override void Update()
        {
            if (Time.GameTime < nextPayment)
                return;
            nextPayment += interval;
            Pay();
        }
    }
}
