/*
 * Wires the feedback components into one scene that is driven by buttons. Build creates the camera
 * and the sound and vibration managers, then the sound, vibration and shake settings, then the
 * objects to recolour, glow and cull, and last the buttons, because each binding needs its target
 * to exist. A button calls its target through the method name, so the bound methods are the entry
 * points here. The nested behaviours keep state between clicks: two step through a palette, and
 * ShowcaseSwitches polls the settings to keep the status label current.
 */
namespace Bedside.Showcases;

/// <summary>
/// A scene with the feedback pieces wired as a designer would: buttons that click through the
/// pooled sound events, play one-shots, start and stop a music loop, mute the one-shot player,
/// switch sound and vibration, vibrate, shake the camera, recolour a spark effect and two blocks,
/// and run a glow along a line; spinning, camera-facing and distance-culled objects.
/// <see cref="Register"/> adds it to the <see cref="SceneCatalog"/> under <see cref="Name"/>;
/// tests load <see cref="Build"/> directly.
/// </summary>
public static class FeedbackShowcase
{
    public const string Name = "feedback";

    public static void Register() => SceneCatalog.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var camera = GameObject.CreateIn(scene, "Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        camera.AddComponent<CameraShaker>();
        camera.Transform.Position = new Vector3(0f, 6f, -8f);
        camera.Transform.LookAt(Vector3.Zero);

        GameObject.CreateIn(scene, nameof(AudioManager)).AddComponent<AudioManager>();
        var playerObject = GameObject.CreateIn(scene, nameof(AudioPlayer));
        var playerSource = playerObject.AddComponent<AudioSource>();
        // The source should stay silent until a button asks for a one-shot.
        playerSource.PlayOnAwake = false;
        playerObject.AddComponent<AudioPlayer>().audioSource = playerSource;
        var animatorAudio = playerObject.AddComponent<AnimatorAudioPlayer>();
        GameObject.CreateIn(scene, nameof(VibrationManager)).AddComponent<VibrationManager>().minInterval = 0.1f;

        var click = new HyperAudioEvent_Simple { name = "Click", clip = FeedbackSounds.Click, volumeRange = new Vector2(0.8f, 1f) };
        // Buttons get their click sound from here and not from their own bindings, so the event
        // need not be bound below.
        GameObject.CreateIn(scene, nameof(ButtonAudioSetter)).AddComponent<ButtonAudioSetter>().audioEvent = click;
        var fanfare = new HyperAudioEvent_Sequenced { name = "Fanfare", clips = [FeedbackSounds.Coin, FeedbackSounds.LevelUp, FeedbackSounds.Thud] };
        // Both ends of the volume range are equal, so the music has one fixed volume, while the
        // click varies between 0.8 and 1.
        var music = new HyperAudioEvent_loop { name = "Music", clipType = ClipType.music, clip = FeedbackSounds.MusicLoop, volumeRange = new Vector2(0.5f, 0.5f) };
        // This and the shake settings are not components; the buttons bind to the objects
        // directly.
        var buzz = new VibrationProperties { name = "Buzz", duration = 60 };
        var shake = new CameraShakeProperties { name = "Box burst", magnitude = 1.5f, roughness = 6f, fadeInTime = 0.05f, fadeOutTime = 0.8f };

        var sparks = BuildSparks(scene);
        var spinner = Block(scene, "Spinner", new Vector3(0f, 0.6f, 0f), new Vector3(0.7f, 0.7f, 0.7f));
        spinner.AddComponent<ObjectSpinner>().rotation = new Vector3(0f, 120f, 0f);
        var sign = Block(scene, "Sign", new Vector3(-2f, 1f, 0f), new Vector3(1f, 0.6f, 0.05f));
        sign.AddComponent<CameraFacer>();
        // The painter sits on the spinner but colours the sign too. Block gives both a
        // MeshRenderer, which the lookups below rely on.
        var painter = spinner.AddComponent<ShowcaseBlockPainter>();
        painter.renderers = [spinner.GetComponent<MeshRenderer>()!, sign.GetComponent<MeshRenderer>()!];
        var line = GameObject.CreateIn(scene, "Glow Line");
        // Seven dashes from x -3 to 3, each 0.6 long with gaps of 0.4. They keep their world
        // positions when they are moved under the line.
        for (var i = 0; i < 7; i++)
            Block(scene, "Dash " + (i + 1), new Vector3(-3f + i, 0.05f, 2f), new Vector3(0.6f, 0.1f, 0.2f)).Transform.SetParent(line.Transform, true);
        // Added once the dashes are children of the line, since the glow is to include them. It
        // repeats every 3 seconds, and the button can also start it.
        var glow = line.AddComponent<GlowLine>();
        glow.IncludeChildren = true;
        glow.repeatEvery = 3f;
        var far = GameObject.CreateIn(scene, "Far Marker");
        far.Transform.Position = new Vector3(0f, 0f, 30f);
        // The culler has an object of its own because a deactivated object gets no updates, so a
        // culler on the marker could not bring it back.
        var culler = GameObject.CreateIn(scene, "Far Marker Culler").AddComponent<ObjectCuller>();
        culler.targetObject = far;
        // The marker is about 38.5 from the camera, so it starts out beyond this distance.
        culler.threshold = 25f;

        var canvas = ShowcaseParts.CreateCanvas(scene);
        var root = canvas.Transform;
        var switches = canvas.GameObject.AddComponent<ShowcaseSwitches>();
        var row = 0;
        // Lays buttons out in two columns in the order of the calls. The captured row counts
        // buttons, not rows: an even count goes left, an odd one right, and halving it as an
        // integer gives the line. Music off has count 5, so it lands at x 250 and y -190 - 2 * 118
        // = -426. Inserting a call shifts the buttons after it.
        Button AddButton(string caption)
        {
            var button = UIFactory.CreateButton(root, caption, caption, new Vector2(460f, 100f), new Color(0.85f, 0.92f, 1f, 1f));
            var column = row % 2 == 0 ? -250f : 250f;
            RectTransform.Of(button.GameObject).AnchoredPosition = new Vector2(column, -190f - row / 2 * 118f);
            row++;
            return button;
        }

        // Has no binding, so a press gives the general button click and nothing else.
        AddButton("Click");
        AddButton("Fanfare").OnClick.Bind(fanfare, nameof(HyperAudioEvent.PlayClip));
        // BindObject also passes an argument, here the clip to play, whereas Bind names a method
        // that is called without one.
        AddButton("Coin one-shot").OnClick.BindObject(animatorAudio, nameof(AnimatorAudioPlayer.PlayAudio), FeedbackSounds.Coin);
        AddButton("Mute one-shots").OnClick.Bind(playerObject.GetComponent<AudioPlayer>()!, nameof(AudioPlayer.ChangeMute));
        // Music on and Music off bind to the same event object, so the second can stop the loop
        // that the first started.
        AddButton("Music on").OnClick.Bind(music, nameof(HyperAudioEvent.PlayClip));
        AddButton("Music off").OnClick.Bind(music, nameof(HyperAudioEvent_loop.StopAudio));
        AddButton("Sound switch").OnClick.Bind(switches, nameof(ShowcaseSwitches.FlipSound));
        AddButton("Vibration switch").OnClick.Bind(switches, nameof(ShowcaseSwitches.FlipVibration));
        AddButton("Vibrate").OnClick.Bind(buzz, nameof(VibrationProperties.Vibrate));
        AddButton("Shake").OnClick.Bind(shake, nameof(CameraShakeProperties.Shake));
        AddButton("Recolour sparks").OnClick.Bind(sparks, nameof(ShowcaseColorCycler.Next));
        AddButton("Recolour blocks").OnClick.Bind(painter, nameof(ShowcaseBlockPainter.Next));
        AddButton("Glow").OnClick.Bind(glow, nameof(GlowLine.Glow));

        // Starts empty; ShowcaseSwitches writes the text on its first update.
        var status = UIFactory.CreateLabel(root, "Status", "", 40f, TextAnchor.MiddleCenter, new Vector2(1000f, 100f));
        RectTransform.Of(status.GameObject).AnchoredPosition = new Vector2(0f, 820f);
        // Must be set before the first Update, which records the values as shown even when there
        // is no label. A label set later would stay empty until a switch changes.
        switches.Status = status;
    }

    /// <summary>
    /// The size goes to the renderer and not to the object's scale, so children would not be
    /// stretched. Each block gets its own material until the painter replaces it.
    /// </summary>
    private static GameObject Block(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var go = GameObject.CreateIn(scene, name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Size = size;
        renderer.SharedMaterial = new Material(name, new Color(0.55f, 0.8f, 0.95f));
        return go;
    }

    private static ShowcaseColorCycler BuildSparks(Scene scene)
    {
        var go = GameObject.CreateIn(scene, "Sparks");
        go.Transform.Position = new Vector3(2f, 0.5f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 1.2f;
        ps.Main.StartSpeed = 2f;
        ps.Main.StartSize = 0.2f;
        // At 20 sparks a second, each living 1.2 seconds, about 24 are visible at a time.
        ps.Emission.RateOverTime = 20f;
        // The gradient below has an effect only while this module is enabled. It fades each spark
        // to nothing at the end of its life.
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new MinMaxGradient(new Gradient(
            [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.White, 0.5f), new GradientColorKey(Color.Blue, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]));
        var setter = go.AddComponent<ParticleSystemColorSetter>();
        // The same particle system is registered twice, once for its colour over lifetime and once
        // for its start colour, so a single SetColorAll reaches both.
        setter.colorDatas.Add(new ParticleSystemColorSetter.ColorData { particleSystem = ps, colorMode = ParticleSystemColorSetter.ColorModeEnum.lifetime });
        setter.colorDatas.Add(new ParticleSystemColorSetter.ColorData { particleSystem = ps, colorMode = ParticleSystemColorSetter.ColorModeEnum.start });
        var cycler = go.AddComponent<ShowcaseColorCycler>();
        cycler.Setter = setter;
        return cycler;
    }

    /// <summary>Steps the blocks through a few colours through the shared coloured materials.</summary>
    private sealed class ShowcaseBlockPainter : Behaviour
    {
        /// <summary>
        /// The last colour is the one Block starts with, so every third click brings the blocks
        /// back to their first look.
        /// </summary>
        private static readonly Color[] Colors = [new(1f, 0.6f, 0.1f), Color.Green, new(0.55f, 0.8f, 0.95f)];

        public List<Renderer> renderers = [];
        private int next;

        /// <summary>
        /// The index is read before it is raised: clicks one to four use entries 0, 1, 2 and 0
        /// again.
        /// </summary>
        public void Next() => RendererColorSetter.SetColorAll(renderers, Colors[next++ % Colors.Length], true);
    }

    /// <summary>Steps the spark effect through a few colours.</summary>
    private sealed class ShowcaseColorCycler : Behaviour
    {
        private static readonly Color[] Colors = [Color.Green, new(1f, 0.6f, 0.1f), Color.Magenta, Color.Cyan];

        public ParticleSystemColorSetter? Setter;
        private int next;

        /// <summary>
        /// The index moves on only after a colour was applied, so a press without a live setter
        /// skips nothing. It is wrapped on each step, so it stays between 0 and 3: green, orange,
        /// magenta, cyan, then green again.
        /// </summary>
        public void Next()
        {
            if (!Setter.IsLive())
                return;
            Setter.SetColorAll(Colors[next]);
            next = (next + 1) % Colors.Length;
        }
    }

    /// <summary>Stands in for the settings panel: flips the saved sound and vibration switches and shows them.</summary>
    private sealed class ShowcaseSwitches : Behaviour
    {
        public Label? Status;
        private bool shownSound;
        private bool shownVibration;
        private bool shownMute;
        /// <summary>
        /// False until the first update, which forces one write of the label. With sound and
        /// vibration off and one-shots heard, the current values equal the fields' defaults, and
        /// without this flag the label would stay empty.
        /// </summary>
        private bool shown;

        /// <summary>
        /// Changes only the setting; the label follows when Update next sees a different value.
        /// </summary>
        public void FlipSound() => FeedbackSettings.IsSoundOn = !FeedbackSettings.IsSoundOn;

        public void FlipVibration() => FeedbackSettings.IsVibrationOn = !FeedbackSettings.IsVibrationOn;

        /// <summary>
        /// Polls instead of being told, because the mute is flipped by a button bound to
        /// AudioPlayer that never passes through this class. The text is rebuilt only when one of
        /// the three values differs from what was last shown.
        /// </summary>
        protected override void Update()
        {
            var sound = FeedbackSettings.IsSoundOn;
            var vibration = FeedbackSettings.IsVibrationOn;
            var mute = AudioPlayer.SettingMute;
            if (shown && sound == shownSound && vibration == shownVibration && mute == shownMute)
                return;
            (shown, shownSound, shownVibration, shownMute) = (true, sound, vibration, mute);
            if (Status.IsLive())
                Status.Text = $"Sound {(sound ? "on" : "off")} · Vibration {(vibration ? "on" : "off")} · One-shots {(mute ? "muted" : "heard")}";
        }
    }
}
