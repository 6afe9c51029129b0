/*
 * Runs a self-playing hospital ward scene and the interface drawn over it. Update moves everything
 * forward: it places the clickable rectangles, reads the pointer, steps the walkers, fills the
 * treatment ring and ages the floaters and particles. DrawScene and DrawInterface then turn that
 * state into 3D shapes, sprites and screen panels, taking purely decorative motion such as
 * breathing and bobbing from the frame time. DrawInterface uses the rectangles that Update laid
 * out, so Update has to run first in a frame. Camera keeps its framing until the window size
 * changes.
 */
using System.Numerics;
using Bedside.Desktop.Assets;
using Bedside.Desktop.Interface;
using Bedside.Desktop.Rendering;
using Bedside.Engine;
using Bedside.Engine.Rendering;
using Raylib_cs;

namespace Bedside.Desktop.Showcase;

/// <summary>
/// A small ward drawn straight through the renderer: floor, walls, beds with patients,
/// machines, stations, walking nurses and patients, floating texts, particles and a HUD with a
/// working button. It is the visual fixture of the host; the heavy variant is the benchmark.
/// </summary>
public sealed class ShowcaseView : IHostView
{
    public const string SceneName = "showcase";

    /// <summary>The log line written when the HUD button is pressed.</summary>
    public const string ButtonLogPrefix = "showcase: button pressed";

    /// <summary>
    /// Size of the floater pool. When all slots are taken, a new floater is dropped rather than
    /// replacing an old one.
    /// </summary>
    private const int MaxFloaters = 16;
    /// <summary>
    /// Size of the particle pool. A button press asks for 24 and a finished ring for 14, so ten
    /// presses in quick succession (240) still fit.
    /// </summary>
    private const int MaxParticles = 256;

    private static readonly Color Ink = new(46, 51, 80, 255);
    private static readonly Color Mint = new(196, 234, 214, 255);
    private static readonly Color Cream = new(255, 246, 233, 255);
    private static readonly Color Blush = new(247, 200, 204, 255);
    private static readonly Color SkyBlue = new(190, 222, 247, 255);
    private static readonly Color Lavender = new(205, 196, 245, 255);
    private static readonly Color Peach = new(255, 208, 170, 255);
    private static readonly Color Sand = new(240, 226, 210, 255);
    private static readonly Color Frame = new(222, 229, 240, 255);
    private static readonly Color Teal = new(92, 200, 184, 255);
    private static readonly Color Green = new(94, 204, 120, 255);

    /// <summary>
    /// Indexed in step with BedPositions and StationPositions, so bed 1 and station 1 share a
    /// colour. It needs at least as many entries as either array, or DrawScene reads past its end.
    /// </summary>
    private static readonly (Color Color, string Icon)[] Treatments =
    [
        (new Color(126, 195, 242, 255), SpriteNames.Syringe),
        (new Color(246, 178, 122, 255), SpriteNames.Bandage),
        (new Color(244, 154, 193, 255), SpriteNames.PillBottle),
    ];

    /// <summary>
    /// Multipliers that mirror a part to the left and right: side walls in DrawRoom, arms in
    /// DrawCharacter.
    /// </summary>
    private static readonly float[] Sides = [-1f, 1f];
    private static readonly Vector3[] PlantPositions = [new(-3.6f, 0, -5.6f), new(3.6f, 0, 4.6f), new(-3.6f, 0, 4.6f)];
    private static readonly (float X, float Z)[] BedLegs = [(-0.95f, -0.42f), (-0.95f, 0.42f), (0.95f, -0.42f), (0.95f, 0.42f)];
    /// <summary>
    /// The index carries meaning: 0 has the order bubble, 1 has the treatment ring and its coin
    /// burst, and 2 is drawn empty.
    /// </summary>
    private static readonly Vector3[] BedPositions = [new(-2.35f, 0, -4.2f), new(-2.35f, 0, -1.9f), new(-2.35f, 0, 0.4f)];
    private static readonly Vector3[] StationPositions = [new(3.15f, 0, -4.3f), new(3.15f, 0, -2.3f), new(3.15f, 0, -0.3f)];

    private readonly bool heavy;
    private readonly List<Walker> walkers = [];
    private readonly Floater[] floaters = new Floater[MaxFloaters];
    private readonly Particle[] particles = new Particle[MaxParticles];
    /// <summary>
    /// The fixed seed gives the same crate colours and crowd routes on each run, which keeps the
    /// heavy variant comparable. Particles draw from the same sequence afterwards.
    /// </summary>
    private readonly Random random = new(12345);
    private readonly string[] crateLabels;
    private readonly Vector3[] cratePositions;
    private readonly Color[] crateColors;
    /// <summary>
    /// Reused each frame so that showing the cash allocates no string. The longest int in this
    /// format, "-2,147,483,648", takes 14 characters and fits.
    /// </summary>
    private readonly char[] cashText = new char[24];
    /// <summary>
    /// The box the camera must keep in view. The heavy variant widens it in the constructor, before
    /// Camera can cache a framing.
    /// </summary>
    private Vector3 boundsMin = new(-4.4f, 0, -6.3f);
    private Vector3 boundsMax = new(4.4f, 2.6f, 5.4f);
    private ViewCamera camera;
    /// <summary>
    /// Frame size the cached camera was built for. It starts at zero, so the first frame with a
    /// real size triggers a fit.
    /// </summary>
    private int cameraWidth;
    private int cameraHeight;
    private int cash = 1250;
    private int presses;
    /// <summary>
    /// Progress of the treatment on the middle bed, from 0 up to 1, where Update pays out and
    /// starts again.
    /// </summary>
    private float ring;
    /// <summary>
    /// Set to 1 by a press and run down to 0 by Update; DrawInterface turns it into the squash of
    /// the button.
    /// </summary>
    private float buttonBounce;
    /// <summary>
    /// Remembers that the current press began on the big button, so a press that starts elsewhere
    /// and slides onto it does not fire.
    /// </summary>
    private bool pressedOnButton;
    private bool soundOn = true;
    private bool vibrationOn = true;
    /// <summary>
    /// The three rectangles are written by Layout and shared by hit testing and drawing, so what is
    /// seen and what reacts stay aligned.
    /// </summary>
    private Rectangle buttonRect;
    private Rectangle soundRect;
    private Rectangle vibrationRect;

    public ShowcaseView(bool heavy)
    {
        this.heavy = heavy;
        // The order of these four matters: DrawInterface points the hint hand at index 2, the
        // first patient. The last argument is both the starting phase and the seconds the figure
        // waits before its first step.
        walkers.Add(new Walker(Teal, new Color(250, 211, 178, 255), true,
            [new(1.9f, 0, -4.3f), new(-1.0f, 0, -4.2f), new(-1.0f, 0, -1.9f), new(1.9f, 0, -2.3f)], 0));
        walkers.Add(new Walker(new Color(150, 170, 240, 255), new Color(190, 140, 105, 255), true,
            [new(1.9f, 0, -0.3f), new(-1.0f, 0, 0.4f), new(0.2f, 0, 2.2f)], 1.3f));
        walkers.Add(new Walker(new Color(255, 190, 120, 255), new Color(240, 200, 165, 255), false,
            [new(0.2f, 0, 5.6f), new(0.8f, 0, 3.2f), new(-1.0f, 0, 2.8f), new(-0.4f, 0, 5.2f)], 0.4f));
        walkers.Add(new Walker(new Color(170, 215, 140, 255), new Color(140, 95, 70, 255), false,
            [new(-0.6f, 0, 5.8f), new(1.4f, 0, 3.6f), new(-1.6f, 0, 1.6f)], 2.1f));

        crateLabels = [];
        cratePositions = [];
        crateColors = [];
        // The light variant keeps the empty crate arrays, and DrawScene skips them.
        if (!heavy)
            return;

        // The benchmark variant: a storage yard of labelled crates around the ward and a crowd,
        // so that about 2,000 primitives are drawn in all (a figure is six).
        const int crates = 1480;
        // Must not exceed the number of crates, because DrawScene looks up the position of label i
        // in cratePositions.
        const int labelled = 300;
        cratePositions = new Vector3[crates];
        crateColors = new Color[crates];
        crateLabels = new string[labelled];
        Color[] pastel = [Peach, SkyBlue, Lavender, Blush, Mint, Sand];
        var placed = 0;
        // The grid has 45 x 41 = 1845 cells, less the 11 x 14 = 154 kept free for the ward,
        // leaving 1691. That is enough for all 1480 crates; the loops stop early and the last
        // cells, at the highest x, stay empty. Raising the count past 1691 would leave unset
        // entries at the origin.
        for (var x = -22; x <= 22 && placed < crates; x++)
        {
            for (var z = -24; z <= 16 && placed < crates; z++)
            {
                // Keeps crates off the ward. At 1.1 units per cell the nearest ones stand at x =
                // 6.6 either side, beyond the walls at about 4.4.
                if (x is >= -5 and <= 5 && z is >= -7 and <= 6)
                    continue;
                // A height of 0.275 is half the 0.55 that DrawScene gives a crate, so it rests on
                // the ground.
                cratePositions[placed] = new Vector3(x * 1.1f, 0.275f, z * 1.1f);
                crateColors[placed] = pastel[random.Next(pastel.Length)];
                placed++;
            }
        }
        for (var i = 0; i < labelled; i++)
            crateLabels[i] = "#" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Each extra figure paces between two random points, and every third one is a nurse. The
        // start delays grow by 0.37 seconds, so the last sets off after about 20 seconds and the
        // crowd does not move in step.
        for (var i = 0; i < 56; i++)
        {
            // The upper limit of Next is exclusive, so x runs from -20 to 19. Two equal points are
            // harmless to the motion: Walker.Step treats a zero distance as an arrival.
            var a = new Vector3(random.Next(-20, 20), 0, random.Next(-22, 14));
            var b = new Vector3(random.Next(-20, 20), 0, random.Next(-22, 14));
            walkers.Add(new Walker(pastel[i % pastel.Length], new Color(240, 200, 165, 255), i % 3 == 0, [a, b], i * 0.37f));
        }
        // Covers the crate grid, which spans z from -26.4 to 17.6 and starts at x = -24.2.
        boundsMin = new Vector3(-25, 0, -27);
        boundsMax = new Vector3(25, 2.6f, 19);
    }

    /// <summary>
    /// Layout comes first so that the pointer is tested against rectangles for the current window
    /// size, not those of the frame before.
    /// </summary>
    public void Update(HostContext host, in HostFrame frame)
    {
        var s = frame.UiScale;
        Layout(frame, s);
        if (frame.PointerPressed)
            pressedOnButton = Raylib.CheckCollisionPointRec(frame.Pointer, buttonRect);
        // The big button needs both the press and the release on it, so dragging off cancels. The
        // toggles look at the release point alone. The latch is cleared on each release, whatever
        // was hit.
        if (frame.PointerReleased)
        {
            if (pressedOnButton && Raylib.CheckCollisionPointRec(frame.Pointer, buttonRect))
                PressButton(host);
            else if (Raylib.CheckCollisionPointRec(frame.Pointer, soundRect))
                ToggleSound(host);
            else if (Raylib.CheckCollisionPointRec(frame.Pointer, vibrationRect))
                vibrationOn = !vibrationOn;
            pressedOnButton = false;
        }
        // At 3 per second the bounce lasts a third of a second, and the clamp holds it at 0
        // afterwards.
        buttonBounce = MathF.Max(0, buttonBounce - (frame.Delta * 3));

        foreach (var walker in walkers)
            walker.Step(frame.Delta);

        // One full ring takes 3.5 seconds.
        ring += frame.Delta / 3.5f;
        if (ring >= 1)
        {
            // Anything beyond 1 is dropped, so a very long frame pays out once, not several times.
            ring = 0;
            var bed = BedPositions[1];
            SpawnFloater(bed + new Vector3(-0.2f, 1.6f, 0));
            for (var i = 0; i < 14; i++)
                SpawnParticle(host.Sprites.Get(SpriteNames.SoftCircle), bed + new Vector3(0, 1.2f, 0), 0.5f, new Color(255, 236, 140, 255), 1.2f);
            // The amount is also written out as the "+25" text in DrawScene; change both together.
            cash += 25;
            if (soundOn)
                host.Sounds.Play(SoundNames.Coin, 0.6f);
        }

        for (var i = 0; i < floaters.Length; i++)
        {
            // The ref is needed because Floater is a struct: ageing a plain copy would leave the
            // array unchanged.
            ref var f = ref floaters[i];
            if (!f.Active)
                continue;
            f.Age += frame.Delta;
            // The lifetime of 1.4 seconds is repeated as the divisor in DrawScene, where it drives
            // rise and fade. Changing just one makes the text vanish early or linger invisible.
            if (f.Age > 1.4f)
                f.Active = false;
        }
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Life <= 0)
                continue;
            p.Age += frame.Delta;
            if (p.Age >= p.Life)
            {
                // A life of 0 is what marks the slot as free for SpawnParticle.
                p.Life = 0;
                continue;
            }
            // Velocity is updated before position, so gravity already counts in the step it is
            // applied.
            p.Velocity.Y -= p.Gravity * frame.Delta;
            p.Position += p.Velocity * frame.Delta;
            // Bounces on a floor at 0.05. Sideways speed keeps 60 percent and the fall is reversed
            // at 35 percent, so -2 becomes 0.7 upwards. Putting the height back first stops the
            // particle from sinking.
            if (p.Position.Y < 0.05f)
            {
                p.Position.Y = 0.05f;
                p.Velocity *= new Vector3(0.6f, -0.35f, 0.6f);
            }
            p.Spin += p.SpinSpeed * frame.Delta;
        }
    }

    /// <summary>The ground around the ward, as the light leaves it: the clear colour stands in for a ground plane.</summary>
    public Color Background => new(214, 226, 222, 255);

    /// <summary>
    /// Returns the stored camera while width and height are unchanged, so the fit is worked out on
    /// a resize and not every frame.
    /// </summary>
    public ViewCamera Camera(in HostFrame frame)
    {
        if (frame.Width == cameraWidth && frame.Height == cameraHeight)
            return camera;
        // The ward sits between the top bar and the panels at the bottom.
        var s = frame.UiScale;
        // A window of zero height would otherwise divide by zero here and in the aspect ratio.
        var h = (float)Math.Max(1, frame.Height);
        // The strips covered by the interface, as fractions of the height. With a scale of 1 and
        // 1280 pixels, 88 gives about 0.07 at the top and 236 about 0.18 at the bottom. The 236
        // clears the hint panel, whose top edge is 226 above the bottom.
        var top = 88 * s / h;
        var bottom = 236 * s / h;
        camera = CameraFraming.Fit(boundsMin, boundsMax, 52, 0, 38, frame.Width / h, 0.03f, top, bottom);
        (cameraWidth, cameraHeight) = (frame.Width, frame.Height);
        return camera;
    }

    /// <summary>
    /// Reads the state Update left behind and changes none of it, so drawing does not advance the
    /// simulation.
    /// </summary>
    public void DrawScene(HostContext host, in HostFrame frame)
    {
        var r = host.Scene;
        var t = (float)frame.Time;
        DrawRoom(r);
        // Adding the index to the time shifts each bed's animation, so patients and monitors do
        // not pulse together. The third bed is the empty one.
        for (var i = 0; i < BedPositions.Length; i++)
            DrawBed(r, BedPositions[i], Treatments[i].Color, occupied: i != 2, t + i);
        for (var i = 0; i < StationPositions.Length; i++)
            DrawStation(r, host.Sprites, StationPositions[i], Treatments[i].Color, Treatments[i].Icon, t + i);
        DrawReception(r);
        foreach (var walker in walkers)
            DrawCharacter(r, walker.Position, walker.Yaw, walker.Body, walker.Skin, walker.IsNurse, walker.Phase, walker.Moving);

        if (heavy)
        {
            // Turning each crate 7 degrees further than the one before breaks up the grid without
            // storing any angles.
            for (var i = 0; i < cratePositions.Length; i++)
                r.DrawShape(PrimitiveShape.Box, Trs(cratePositions[i], new Vector3(0.9f, 0.55f, 0.9f), i * 7), crateColors[i]);
            for (var i = 0; i < crateLabels.Length; i++)
                r.DrawLabel(crateLabels[i], cratePositions[i] + new Vector3(0, 0.6f, 0), 0.35f, Ink);
        }

        var coin = host.Sprites.Get(SpriteNames.Coin);
        // Iterating by readonly reference avoids copying each struct out of the pool.
        foreach (ref readonly var f in floaters.AsSpan())
        {
            if (!f.Active)
                continue;
            // Share of the lifetime used up, from 0 to 1. It lifts the text by up to 1.1 units.
            var k = f.Age / 1.4f;
            // Stays opaque until k reaches 0.6, then fades to nothing at 1. At k = 0.8 the factor
            // is 0.5 and alpha is about half.
            var alpha = (byte)(255 * Math.Clamp((1 - k) * 2.5f, 0, 1));
            var p = f.Position + new Vector3(0, k * 1.1f, 0);
            r.DrawLabel("+25", p, 0.42f, new Color((byte)255, (byte)255, (byte)255, alpha), new Color((byte)70, (byte)150, (byte)60, alpha));
            r.DrawSprite(coin, p + new Vector3(-0.55f, 0.02f, 0), new Vector2(0.42f), new Color((byte)255, (byte)255, (byte)255, alpha));
        }
        foreach (ref readonly var p in particles.AsSpan())
        {
            if (p.Life <= 0)
                continue;
            var k = p.Age / p.Life;
            var color = p.Color;
            // Full strength for the first two thirds of the life, then a linear fade. At k = 0.9
            // the factor is 0.3. The particle's own alpha is multiplied in, so translucent colours
            // stay translucent.
            color.A = (byte)(color.A * Math.Clamp((1 - k) * 3, 0, 1));
            r.DrawSprite(p.Sprite, p.Position, new Vector2(p.Size), color, p.Spin);
        }
    }

    /// <summary>
    /// Later calls paint over earlier ones, so the marks tied to the scene come first and lie under
    /// the bars and panels, while the hint hand is drawn last, above everything.
    /// </summary>
    public void DrawInterface(HostContext host, in HostFrame frame)
    {
        var ui = host.Ui;
        var sprites = host.Sprites;
        var s = frame.UiScale;
        var w = frame.Width;
        var h = frame.Height;
        var t = (float)frame.Time;

        // World-anchored: the treatment ring over the middle bed and the order bubble over a patient.
        if (host.Scene.WorldToScreen(BedPositions[1] + new Vector3(-0.2f, 1.7f, 0), out var ringAt, out var depth))
        {
            // The ring scales with the distance of the bed but keeps a radius of at least 14
            // pixels, so it stays readable when the camera is far away, as in the heavy variant.
            var px = host.Scene.PixelsPerUnit(depth);
            var radius = MathF.Max(14, 0.34f * px);
            Raylib.DrawCircleV(ringAt, radius * 1.12f, new Color(255, 255, 255, 235));
            UiPainter.ProgressRing(ringAt, radius * 0.72f, radius, ring, Treatments[1].Color, new Color(220, 226, 236, 255));
            var icon = radius * 1.05f;
            UiPainter.Image(sprites.Get(Treatments[1].Icon), new Rectangle(ringAt.X - (icon / 2), ringAt.Y - (icon / 2), icon, icon), Color.White);
        }
        if (host.Scene.WorldToScreen(BedPositions[0] + new Vector3(-0.6f, 1.75f + (0.06f * MathF.Sin(t * 3)), 0), out var bubbleAt, out depth))
        {
            // Same idea as the ring: 0.62 units wide at the patient's depth, but no smaller than
            // 30 pixels.
            var size = MathF.Max(30, 0.62f * host.Scene.PixelsPerUnit(depth));
            var rect = new Rectangle(bubbleAt.X - (size / 2), bubbleAt.Y - (size / 2), size, size);
            UiPainter.RaisedPanel(rect, size * 0.3f, Color.White, 2 * s);
            // The tail of the bubble. The corners run left, bottom, right, which is
            // counter-clockwise on screen as raylib requires; reversed, the triangle would not
            // show. Its base starts one pixel inside the panel to avoid a seam.
            Raylib.DrawTriangle(new Vector2(bubbleAt.X - (size * 0.12f), rect.Y + rect.Height - 1), new Vector2(bubbleAt.X, rect.Y + rect.Height + (size * 0.16f)),
                new Vector2(bubbleAt.X + (size * 0.12f), rect.Y + rect.Height - 1), Color.White);
            var inset = size * 0.14f;
            UiPainter.Image(sprites.Get(Treatments[0].Icon), new Rectangle(rect.X + inset, rect.Y + inset, size - (2 * inset), size - (2 * inset)), Color.White);
        }

        // Top bar: cash, level progress, settings.
        var margin = 16 * s;
        var cashRect = new Rectangle(margin, margin, 178 * s, 54 * s);
        UiPainter.RaisedPanel(cashRect, 27 * s, Color.White, 3 * s);
        UiPainter.Image(sprites.Get(SpriteNames.Coin), new Rectangle(cashRect.X + (5 * s), cashRect.Y + (4 * s), 46 * s, 46 * s), Color.White);
        // The invariant culture keeps the separators the same on every machine: 1250 becomes
        // "1,250" and written is 5, which limits the span drawn below.
        cash.TryFormat(cashText, out var written, "N0", System.Globalization.CultureInfo.InvariantCulture);
        ui.Text(cashText.AsSpan(0, written), new Vector2(cashRect.X + (60 * s), cashRect.Y + (12 * s)), 30 * s, Ink);

        // Takes the width left between the cash panel and the settings button, up to 230. With a
        // scale of 1 the fixed parts add up to 292, so a 400 pixel window leaves 108 and a 540
        // pixel one reaches the cap.
        var levelRect = new Rectangle(cashRect.X + cashRect.Width + (12 * s), margin + (5 * s),
            MathF.Min(230 * s, w - cashRect.Width - (3 * margin) - (12 * s) - (54 * s)), 44 * s);
        // In a window too narrow for its texts and bar the level panel is left out altogether;
        // with a scale of 1 that is 352 pixels or less.
        if (levelRect.Width > 60 * s)
        {
            UiPainter.RaisedPanel(levelRect, 22 * s, Color.White, 3 * s);
            ui.Text("Clinic", new Vector2(levelRect.X + (16 * s), levelRect.Y + (5 * s)), 17 * s, Ink);
            var bar = new Rectangle(levelRect.X + (16 * s), levelRect.Y + (27 * s), levelRect.Width - (32 * s), 10 * s);
            UiPainter.Panel(bar, 5 * s, new Color(226, 231, 240, 255));
            // The sine is first mapped to 0..1 and then to 0.35..0.65, so the bar sways with time
            // and reflects no stored progress.
            var fill = 0.35f + (0.3f * ((MathF.Sin(t * 0.5f) * 0.5f) + 0.5f));
            UiPainter.FilledImage(sprites.Get(SpriteNames.RoundedSquare), bar, Green, ImageFill.Horizontal, fill);
            ui.Text("Lv 3", new Vector2(levelRect.X + levelRect.Width - (16 * s), levelRect.Y + (5 * s)), 17 * s, new Color(120, 128, 160, 255), TextAlign.Right);
        }

        var gear = new Rectangle(w - margin - (54 * s), margin, 54 * s, 54 * s);
        UiPainter.RaisedPanel(gear, 27 * s, new Color(140, 150, 230, 255), 3 * s);
        UiPainter.Image(sprites.Get(SpriteNames.Gear), new Vector2(gear.X + (gear.Width / 2), gear.Y + (gear.Height / 2)), new Vector2(34 * s), t * 20, Color.White);

        // Small toggles under the settings button.
        DrawToggle(soundRect, sprites.Get(soundOn ? SpriteNames.SoundOn : SpriteNames.SoundOff), soundOn);
        DrawToggle(vibrationRect, sprites.Get(vibrationOn ? SpriteNames.VibrationOn : SpriteNames.VibrationOff), vibrationOn);

        // Bottom: the hint panel and the big button.
        var panelWidth = MathF.Min(w - (2 * margin), 508 * s);
        // With a scale of 1 the panel runs from 226 to 134 above the bottom edge, leaving 22
        // pixels before the button, which starts at 112.
        var panel = new Rectangle((w - panelWidth) / 2, h - (226 * s), panelWidth, 92 * s);
        UiPainter.RaisedPanel(panel, 20 * s, new Color(255, 255, 255, 245), 3 * s);
        UiPainter.Image(sprites.Get(SpriteNames.Nurse), new Rectangle(panel.X + (12 * s), panel.Y + (10 * s), 72 * s, 72 * s), Color.White);
        ui.Text("Welcome to your clinic!", new Vector2(panel.X + (96 * s), panel.Y + (16 * s)), 22 * s, Ink);
        ui.Text("Tap a waiting patient to give them a bed.", new Vector2(panel.X + (96 * s), panel.Y + (50 * s)), 16 * s, new Color(105, 112, 145, 255), bold: false);

        // The sine is 0 at both ends of the bounce, so the button leaves and regains its size
        // without a jump. Halfway, the factor is 1.08.
        var squash = 1 + (0.08f * MathF.Sin(buttonBounce * MathF.PI));
        var down = pressedOnButton && frame.PointerDown ? 0.96f : 1f;
        var b = buttonRect;
        // Width is multiplied and height divided by the same factor, so the button gets wider as
        // it gets flatter. The rectangle below is centred again on the laid-out one, which hit
        // testing keeps using.
        var bw = b.Width * down * squash;
        var bh = b.Height * down / squash;
        var drawn = new Rectangle(b.X + ((b.Width - bw) / 2), b.Y + ((b.Height - bh) / 2), bw, bh);
        // The same shape, darker and a little lower, is painted first so that its lower edge shows
        // as the button's thickness.
        UiPainter.Panel(new Rectangle(drawn.X, drawn.Y + (6 * s), drawn.Width, drawn.Height), 22 * s, new Color(60, 160, 86, 255));
        UiPainter.Panel(drawn, 22 * s, Green);
        UiPainter.Panel(new Rectangle(drawn.X + (8 * s), drawn.Y + (6 * s), drawn.Width - (16 * s), drawn.Height * 0.38f), 14 * s, new Color(255, 255, 255, 40));
        UiPainter.Image(sprites.Get(SpriteNames.ArrowUp), new Rectangle(drawn.X + (22 * s), drawn.Y + (drawn.Height / 2) - (20 * s), 40 * s, 40 * s), Color.White);
        ui.Text("UPGRADE", new Vector2(drawn.X + (74 * s), drawn.Y + (drawn.Height / 2) - (17 * s)), 32 * s, Color.White);
        var price = new Rectangle(drawn.X + drawn.Width - (124 * s), drawn.Y + (14 * s), 108 * s, drawn.Height - (28 * s));
        UiPainter.Panel(price, price.Height / 2, new Color(40, 130, 70, 120));
        UiPainter.Image(sprites.Get(SpriteNames.Coin), new Rectangle(price.X + (6 * s), price.Y + ((price.Height - (30 * s)) / 2), 30 * s, 30 * s), Color.White);
        ui.Text("500", new Vector2(price.X + (42 * s), price.Y + ((price.Height - (24 * s)) / 2)), 24 * s, Color.White);

        // The hint hand bobs towards the waiting patient.
        var patient = walkers[2];
        if (host.Scene.WorldToScreen(patient.Position + new Vector3(0.35f, 1.2f, 0), out var handAt, out _))
        {
            var bob = 8 * s * MathF.Sin(t * 5);
            var size = 58 * s;
            UiPainter.Image(sprites.Get(SpriteNames.Hand), new Vector2(handAt.X + (size * 0.3f), handAt.Y + (size * 0.5f) + bob), new Vector2(size), -20, Color.White);
        }
    }

    /// <summary>
    /// Nothing to release: the view loads no textures or sounds itself but asks the host for them.
    /// </summary>
    public void Dispose()
    {
    }

    /// <summary>
    /// Half the width as corner radius makes a square rectangle round. The depth is scaled from the
    /// width, so a toggle keeps the proportions of the 54 wide settings button with its depth of 3.
    /// </summary>
    private static void DrawToggle(Rectangle rect, in Sprite icon, bool on)
    {
        UiPainter.RaisedPanel(rect, rect.Width / 2, on ? new Color(255, 178, 102, 255) : new Color(190, 196, 210, 255), 3 * rect.Width / 54);
        var inset = rect.Width * 0.2f;
        UiPainter.Image(icon, new Rectangle(rect.X + inset, rect.Y + inset, rect.Width - (2 * inset), rect.Height - (2 * inset)), Color.White);
    }

    /// <summary>
    /// Runs on every Update, so the rectangles follow a resize at once. With a scale of 1 and a
    /// width of 540, the button is min(508, 420) = 420 wide and starts at x = 60.
    /// </summary>
    private void Layout(in HostFrame frame, float s)
    {
        var margin = 16 * s;
        var bw = MathF.Min(frame.Width - (2 * margin), 420 * s);
        buttonRect = new Rectangle((frame.Width - bw) / 2, frame.Height - (112 * s), bw, 84 * s);
        // The offsets stack the toggles under the settings button: it ends at 54 below the margin,
        // sound covers 66 to 112, and vibration starts at 122.
        soundRect = new Rectangle(frame.Width - margin - (46 * s), margin + (66 * s), 46 * s, 46 * s);
        vibrationRect = new Rectangle(frame.Width - margin - (46 * s), margin + (122 * s), 46 * s, 46 * s);
    }

    /// <summary>
    /// Starts the bounce and logs the running count, so the first press logs 1. Muting skips the
    /// sounds but not the log line, the coins or the floater. Both effects rise from the reception
    /// desk.
    /// </summary>
    private void PressButton(HostContext host)
    {
        presses++;
        buttonBounce = 1;
        Log.Info($"{ButtonLogPrefix} ({presses})");
        if (soundOn)
        {
            host.Sounds.Play(SoundNames.Click);
            host.Sounds.Play(SoundNames.LevelUp, 0.7f);
        }
        var coin = host.Sprites.Get(SpriteNames.Coin);
        for (var i = 0; i < 24; i++)
            SpawnParticle(coin, new Vector3(2.3f, 1.4f, 3.4f), 2.2f, Color.White, 1.6f);
        SpawnFloater(new Vector3(2.3f, 1.9f, 3.4f));
    }

    /// <summary>
    /// The flag flips before the check, so the click is heard when sound comes on and turning it
    /// off is silent.
    /// </summary>
    private void ToggleSound(HostContext host)
    {
        soundOn = !soundOn;
        if (soundOn)
            host.Sounds.Play(SoundNames.Click);
    }

    /// <summary>
    /// Takes the first free slot. With none free it returns without doing anything, as the effect
    /// is decoration.
    /// </summary>
    private void SpawnFloater(Vector3 at)
    {
        for (var i = 0; i < floaters.Length; i++)
        {
            if (floaters[i].Active)
                continue;
            floaters[i] = new Floater { Position = at, Age = 0, Active = true };
            return;
        }
    }

    /// <summary>
    /// Searches for the first slot whose life has run out and drops the particle when the pool is
    /// full. A burst calls this once per particle, and the random values spread them out.
    /// </summary>
    private void SpawnParticle(in Sprite sprite, Vector3 at, float speed, Color color, float life)
    {
        for (var i = 0; i < particles.Length; i++)
        {
            if (particles[i].Life > 0)
                continue;
            // Any direction around the vertical axis; the sideways speed is half of the speed
            // given.
            var angle = (float)(random.NextDouble() * Math.PI * 2);
            // Between 0.6 and 1.6, so each particle starts upwards. For the coins, at speed 2.2,
            // that is 1.32 to 3.52 units per second.
            var up = 0.6f + (float)random.NextDouble();
            // Replacing the whole struct also resets Age and Spin to 0, so nothing carries over
            // from the slot's last use. Gravity grows with speed, life varies from 70 to 100
            // percent of the value given, and white marks a sprite shown in its own colours, drawn
            // at twice the size of a tinted one.
            particles[i] = new Particle
            {
                Sprite = sprite,
                Position = at,
                Velocity = new Vector3(MathF.Cos(angle) * speed * 0.5f, up * speed, MathF.Sin(angle) * speed * 0.5f),
                Gravity = speed * 2.2f,
                Life = life * (0.7f + (0.3f * (float)random.NextDouble())),
                Size = sprite.Source.Width > 0 && color.Equals(Color.White) ? 0.32f : 0.16f,
                Color = color,
                SpinSpeed = (float)((random.NextDouble() * 2) - 1) * 360,
            };
            return;
        }
    }

    /// <summary>
    /// Blends each channel, alpha included: t = 0 gives a and t = 1 gives b. A red of 126 mixed
    /// 0.35 towards white becomes 171. The value of t is not clamped, so callers keep it between 0
    /// and 1.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), (byte)(a.A + ((b.A - a.A) * t)));

    /// <summary>
    /// System.Numerics applies the left factor first: scale, then turn, then move. Moving before
    /// turning would swing the shape around the world origin.
    /// </summary>
    private static Matrix4x4 Trs(Vector3 position, Vector3 size, float yawDegrees = 0) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Places a part relative to its parent. The parent comes last, so its turn and position carry
    /// the part along: a pillow at x = -0.72 on a bed at x = -2.35 ends up at -3.07.
    /// </summary>
    private static Matrix4x4 Local(in Matrix4x4 parent, Vector3 position, Vector3 size) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position) * parent;

    /// <summary>
    /// Fixed world coordinates throughout; nothing here depends on time or state.
    /// </summary>
    private static void DrawRoom(SceneRenderer r)
    {
        // The slab and the tiled floor; the ground around them is the background colour.
        r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(0, -0.16f, -0.45f), new Vector3(8.8f, 0.3f, 11.9f)), new Color(232, 214, 196, 255), castsShadow: false);
        // The slab's top lies at -0.01, just under this plane, so the two surfaces do not flicker
        // through each other.
        r.DrawShape(PrimitiveShape.Plane, Trs(new Vector3(0, 0, -0.45f), new Vector3(8.8f, 1, 11.9f)), Mint, SurfaceStyle.Tiles, castsShadow: false);

        // Back wall with a band and windows; side walls.
        r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(0, 1.25f, -6.25f), new Vector3(8.8f, 2.5f, 0.3f)), Cream, castsShadow: false);
        r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(0, 0.45f, -6.08f), new Vector3(8.8f, 0.9f, 0.06f)), Blush, castsShadow: false);
        r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(0, 2.45f, -6.25f), new Vector3(8.9f, 0.1f, 0.36f)), Color.White, castsShadow: false);
        for (var i = -1; i <= 1; i++)
        {
            // The frame, pane and bar of a window sit at z = -6.09, -6.06 and -6.03, so each layer
            // stands slightly in front of the last and hides just the middle of it.
            r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(i * 2.6f, 1.55f, -6.09f), new Vector3(1.5f, 1.0f, 0.04f)), Color.White, castsShadow: false);
            r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(i * 2.6f, 1.55f, -6.06f), new Vector3(1.3f, 0.82f, 0.04f)), SkyBlue, castsShadow: false);
            r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(i * 2.6f, 1.55f, -6.03f), new Vector3(0.05f, 0.82f, 0.03f)), Color.White, castsShadow: false);
        }
        foreach (var side in Sides)
        {
            r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(side * 4.25f, 1.25f, -0.45f), new Vector3(0.3f, 2.5f, 11.9f)), Cream, castsShadow: false);
            r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(side * 4.08f, 0.45f, -0.45f), new Vector3(0.06f, 0.9f, 11.6f)), Blush, castsShadow: false);
            r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(side * 4.25f, 2.45f, -0.45f), new Vector3(0.36f, 0.1f, 12f)), Color.White, castsShadow: false);
        }

        // Entrance mat, waiting chairs and plants.
        r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(0, 0.01f, 4.8f), new Vector3(2.2f, 0.02f, 1.1f)), Peach, castsShadow: false);
        for (var i = 0; i < 3; i++)
        {
            // Chairs are 0.85 apart and 0.7 deep, which leaves a gap of 0.15. Their backs are on
            // the side of the left wall.
            var p = new Vector3(-3.5f, 0, 2.0f + (i * 0.85f));
            r.DrawShape(PrimitiveShape.Box, Trs(p + new Vector3(0, 0.42f, 0), new Vector3(0.7f, 0.12f, 0.7f)), SkyBlue);
            r.DrawShape(PrimitiveShape.Box, Trs(p + new Vector3(-0.3f, 0.75f, 0), new Vector3(0.12f, 0.6f, 0.7f)), SkyBlue);
            r.DrawShape(PrimitiveShape.Cylinder, Trs(p + new Vector3(0, 0.18f, 0), new Vector3(0.1f, 0.36f, 0.1f)), Frame, castsShadow: false);
        }
        foreach (var p in PlantPositions)
        {
            r.DrawShape(PrimitiveShape.Cylinder, Trs(p + new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f)), new Color(240, 168, 138, 255));
            r.DrawShape(PrimitiveShape.Sphere, Trs(p + new Vector3(0, 0.82f, 0), new Vector3(0.75f, 0.7f, 0.75f)), new Color(140, 208, 150, 255), castsShadow: false);
            r.DrawShape(PrimitiveShape.Sphere, Trs(p + new Vector3(0.12f, 1.12f, 0.05f), new Vector3(0.45f, 0.45f, 0.45f)), new Color(160, 222, 165, 255), castsShadow: false);
        }
    }

    /// <summary>
    /// Parts are placed relative to the bed's position, with the head end towards negative x. The
    /// time passed in is already shifted per bed by DrawScene.
    /// </summary>
    private static void DrawBed(SceneRenderer r, Vector3 at, Color blanket, bool occupied, float t)
    {
        var bed = Matrix4x4.CreateTranslation(at);
        var grey = new Color(178, 188, 204, 255);
        r.DrawShape(PrimitiveShape.Box, Local(bed, new Vector3(0, 0.45f, 0), new Vector3(2.1f, 0.22f, 1.05f)), Frame);
        foreach (var (x, z) in BedLegs)
            r.DrawShape(PrimitiveShape.Cylinder, Local(bed, new Vector3(x, 0.18f, z), new Vector3(0.08f, 0.36f, 0.08f)), grey, castsShadow: false);
        r.DrawShape(PrimitiveShape.Box, Local(bed, new Vector3(0, 0.64f, 0), new Vector3(2.0f, 0.18f, 0.98f)), Color.White, castsShadow: false);
        r.DrawShape(PrimitiveShape.Box, Local(bed, new Vector3(-1.06f, 0.75f, 0), new Vector3(0.1f, 0.95f, 1.12f)), blanket, castsShadow: false);
        r.DrawShape(PrimitiveShape.Box, Local(bed, new Vector3(1.05f, 0.58f, 0), new Vector3(0.08f, 0.5f, 1.06f)), Frame, castsShadow: false);
        r.DrawShape(PrimitiveShape.Box, Local(bed, new Vector3(-0.72f, 0.8f, 0), new Vector3(0.42f, 0.14f, 0.72f)), Color.White, castsShadow: false);
        if (occupied)
        {
            // Changes the blanket's thickness by 3 percent either way, one breath in a little
            // under three seconds.
            var breathe = 1 + (0.03f * MathF.Sin(t * 2.2f));
            r.DrawShape(PrimitiveShape.Sphere, Local(bed, new Vector3(-0.66f, 0.98f, 0), new Vector3(0.38f)), new Color(250, 211, 178, 255), castsShadow: false);
            r.DrawShape(PrimitiveShape.Box, Local(bed, new Vector3(0.28f, 0.82f, 0), new Vector3(1.42f, 0.12f * breathe, 1.02f)), blanket, castsShadow: false);
            // The folded edge is slightly thicker and wider than the blanket and uses the same
            // breathing factor, so it stays on top throughout the cycle.
            r.DrawShape(PrimitiveShape.Box, Local(bed, new Vector3(-0.36f, 0.83f, 0), new Vector3(0.16f, 0.13f * breathe, 1.03f)), Color.White, castsShadow: false);
        }
        else
        {
            r.DrawShape(PrimitiveShape.Box, Local(bed, new Vector3(0.35f, 0.76f, 0), new Vector3(1.25f, 0.06f, 1.0f)), blanket, castsShadow: false);
        }

        // The bedside monitor on its stand.
        var stand = at + new Vector3(-0.85f, 0, 0.82f);
        r.DrawShape(PrimitiveShape.Cylinder, Trs(stand + new Vector3(0, 0.03f, 0), new Vector3(0.36f, 0.06f, 0.36f)), grey);
        r.DrawShape(PrimitiveShape.Cylinder, Trs(stand + new Vector3(0, 0.7f, 0), new Vector3(0.06f, 1.3f, 0.06f)), grey, castsShadow: false);
        r.DrawShape(PrimitiveShape.Box, Trs(stand + new Vector3(0, 1.42f, 0), new Vector3(0.5f, 0.36f, 0.22f)), new Color(120, 130, 170, 255), castsShadow: false);
        // The negative half of the sine is cut off, so the screen rests at 200 and swells to 240
        // about once a second. The peak must stay within 255 for the cast to byte.
        var pulse = (byte)(200 + (40 * MathF.Max(0, MathF.Sin(t * 6))));
        r.DrawShape(PrimitiveShape.Box, Trs(stand + new Vector3(0, 1.42f, 0.1f), new Vector3(0.4f, 0.26f, 0.03f)), new Color((byte)120, pulse, (byte)190, (byte)255), castsShadow: false);
    }

    /// <summary>
    /// Shows one treatment's colour and icon. The coloured strip is on the negative x side, facing
    /// the beds across the room.
    /// </summary>
    private static void DrawStation(SceneRenderer r, SpriteRegistry sprites, Vector3 at, Color color, string icon, float t)
    {
        r.DrawShape(PrimitiveShape.Box, Trs(at + new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 1.5f)), Color.White);
        r.DrawShape(PrimitiveShape.Box, Trs(at + new Vector3(0, 0.93f, 0), new Vector3(1.28f, 0.08f, 1.58f)), color, castsShadow: false);
        r.DrawShape(PrimitiveShape.Box, Trs(at + new Vector3(-0.61f, 0.45f, 0), new Vector3(0.02f, 0.55f, 1.2f)), color, castsShadow: false);
        // A tray with three items being prepared.
        for (var i = -1; i <= 1; i++)
            r.DrawShape(PrimitiveShape.Cylinder, Trs(at + new Vector3(0, 1.05f, i * 0.4f), new Vector3(0.22f, 0.18f, 0.22f)), Mix(color, Color.White, 0.35f), castsShadow: false);
        // One offset shared by the disc and the icon, so they float as a unit. The icon is 0.02
        // further along z to keep the two off the same depth.
        var bob = 0.06f * MathF.Sin(t * 2.5f);
        r.DrawSprite(sprites.Get(SpriteNames.Circle), at + new Vector3(-0.2f, 1.95f + bob, 0), new Vector2(0.8f), Color.White);
        r.DrawSprite(sprites.Get(icon), at + new Vector3(-0.2f, 1.95f + bob, 0.02f), new Vector2(0.64f), Color.White);
    }

    private static void DrawReception(SceneRenderer r)
    {
        var wood = new Color(244, 200, 150, 255);
        r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(2.3f, 0.5f, 3.4f), new Vector3(2.4f, 1.0f, 0.8f)), Color.White);
        r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(2.3f, 1.04f, 3.4f), new Vector3(2.5f, 0.08f, 0.9f)), wood, castsShadow: false);
        r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(2.3f, 0.5f, 3.81f), new Vector3(2.2f, 0.16f, 0.02f)), Lavender, castsShadow: false);
        r.DrawShape(PrimitiveShape.Box, Trs(new Vector3(2.9f, 1.25f, 3.3f), new Vector3(0.5f, 0.34f, 0.06f), -15), new Color(120, 130, 170, 255), castsShadow: false);
        r.DrawShape(PrimitiveShape.Cone, Trs(new Vector3(1.7f, 1.16f, 3.4f), new Vector3(0.2f, 0.14f, 0.2f)), new Color(255, 205, 90, 255), castsShadow: false);
        // The receptionist stands behind the desk; a yaw of 0 faces positive z, towards the
        // entrance, and with moving false the phase has no effect.
        DrawCharacter(r, new Vector3(2.4f, 0, 2.6f), 0, Lavender, new Color(240, 200, 165, 255), false, 0, false);
    }

    /// <summary>
    /// Builds a figure from shapes relative to one root matrix, with its front towards positive z.
    /// Shared by the walkers and the receptionist.
    /// </summary>
    private static void DrawCharacter(SceneRenderer r, Vector3 at, float yawDegrees, Color body, Color skin, bool nurse, float phase, bool moving)
    {
        // The phase advances just while a walker is moving, so the stride resumes where it
        // stopped. A standing figure gets 0 and holds its arms at rest.
        var swing = moving ? MathF.Sin(phase * 9) : 0;
        // The absolute value gives two hops per arm cycle and keeps the feet from dipping below
        // the floor.
        var bounce = moving ? MathF.Abs(MathF.Sin(phase * 9)) * 0.05f : 0;
        var root = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at + new Vector3(0, bounce, 0));
        r.DrawShape(PrimitiveShape.Capsule, Local(root, new Vector3(0, 0.55f, 0), new Vector3(0.5f, 0.95f, 0.42f)), body);
        r.DrawShape(PrimitiveShape.Sphere, Local(root, new Vector3(0, 1.22f, 0), new Vector3(0.4f)), skin, castsShadow: false);
        foreach (var side in Sides)
        {
            // The arm is scaled, swung and splayed about its own origin before it is moved to the
            // shoulder. The side factor reverses the swing, so one arm goes forward as the other
            // goes back.
            var arm = Matrix4x4.CreateScale(0.13f, 0.46f, 0.13f) * Matrix4x4.CreateRotationX(side * swing * 0.5f) * Matrix4x4.CreateRotationZ(side * 0.12f)
                * Matrix4x4.CreateTranslation(side * 0.3f, 0.62f, 0) * root;
            r.DrawShape(PrimitiveShape.Capsule, arm, Mix(body, Color.Black, 0.08f), castsShadow: false);
        }
        if (nurse)
        {
            r.DrawShape(PrimitiveShape.Cylinder, Local(root, new Vector3(0, 1.42f, 0), new Vector3(0.3f, 0.1f, 0.3f)), Color.White, castsShadow: false);
            r.DrawShape(PrimitiveShape.Box, Local(root, new Vector3(0, 1.43f, 0.15f), new Vector3(0.08f, 0.07f, 0.01f)), new Color(239, 91, 100, 255), castsShadow: false);
        }
        else
        {
            // The hair is a little wider than the head and set back by 0.04, which leaves the face
            // uncovered in front.
            r.DrawShape(PrimitiveShape.Sphere, Local(root, new Vector3(0, 1.3f, -0.04f), new Vector3(0.42f, 0.28f, 0.42f)), new Color(110, 80, 62, 255), castsShadow: false);
        }
    }

    /// <summary>
    /// Pool entry for a rising text. A new array holds default values, so all slots begin inactive.
    /// </summary>
    private struct Floater
    {
        public Vector3 Position;
        public float Age;
        public bool Active;
    }

    /// <summary>
    /// Pool entry for a sprite particle. A Life above 0 means in use, and a default entry is
    /// therefore free.
    /// </summary>
    private struct Particle
    {
        public Sprite Sprite;
        public Vector3 Position;
        public Vector3 Velocity;
        /// <summary>
        /// Downward acceleration in units per second squared, taken off the vertical velocity.
        /// </summary>
        public float Gravity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float SpinSpeed;
        public Color Color;
    }

    /// <summary>A figure walking a loop of waypoints.</summary>
    private sealed class Walker(Color body, Color skin, bool isNurse, Vector3[] waypoints, float startPhase)
    {
        /// <summary>
        /// World units per second.
        /// </summary>
        private const float Speed = 1.3f;
        /// <summary>
        /// The figure starts on waypoint 0 and heads for 1; with a single waypoint the remainder is
        /// 0 and it stays put. An empty array is not allowed, as the remainder would divide by
        /// zero.
        /// </summary>
        private int next = 1 % waypoints.Length;
        /// <summary>
        /// Seconds left to stand still.
        /// </summary>
        private float wait = startPhase;

        public Color Body { get; } = body;

        public Color Skin { get; } = skin;

        public bool IsNurse { get; } = isNurse;

        public Vector3 Position { get; private set; } = waypoints[0];

        /// <summary>
        /// Heading in degrees, with 0 along positive z and 90 along positive x.
        /// </summary>
        public float Yaw { get; private set; }

        /// <summary>
        /// Seconds walked plus the starting offset; DrawCharacter derives the stride from it.
        /// </summary>
        public float Phase { get; private set; } = startPhase;

        public bool Moving { get; private set; }

        /// <summary>
        /// Each call does one of three things: waits, picks the next waypoint after an arrival, or
        /// walks a step.
        /// </summary>
        public void Step(float dt)
        {
            if (wait > 0)
            {
                wait -= dt;
                Moving = false;
                return;
            }
            var target = waypoints[next];
            var to = target - Position;
            var distance = to.Length();
            // Besides detecting arrival, this returns before the division by distance below, which
            // would fail on a zero length. The waypoints wrap around, so the route is a loop with
            // a pause of 0.8 seconds at each stop.
            if (distance < 0.02f)
            {
                next = (next + 1) % waypoints.Length;
                wait = 0.8f;
                return;
            }
            // Capped at the remaining distance so the figure lands on the waypoint instead of
            // passing it. At 60 frames per second a full step is about 0.022 units.
            var step = MathF.Min(distance, Speed * dt);
            Position += to / distance * step;
            // Taking x before z measures the angle from positive z, which matches the rotation
            // about Y used in DrawCharacter.
            var targetYaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            // Carries the turn across the seam at 180 degrees: from 170 to -170 this gives (-340 +
            // 540) % 360 - 180 = 20, a small turn instead of -340.
            var diff = ((targetYaw - Yaw + 540) % 360) - 180;
            // Limits turning to 540 degrees per second, or 9 per frame at 60 frames per second, so
            // corners look smooth. Position is not held back meanwhile.
            Yaw += Math.Clamp(diff, -540 * dt, 540 * dt);
            Phase += dt;
            Moving = true;
        }
    }
}
