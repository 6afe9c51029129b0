/*
 * Draws the game's icons from simple geometric shapes and pairs each drawing method with a sprite
 * name in IconArt.All. A drawing method combines shapes with Union, Subtract or Intersect and
 * paints them in order, later fills covering earlier ones. Coordinates are canvas pixels around
 * the centre (64, 64), with x to the right and y downwards, and angles are in degrees, growing
 * clockwise from the right. The methods keep no state between calls; they share the ink and
 * highlight colours, the outline width and the rotation helper Turn.
 */
using System.Numerics;

namespace Bedside.Desktop.Assets;

/// <summary>Names of the generated sprites.</summary>
public static class SpriteNames
{
    /// <summary>
    /// Each name here has its entry in IconArt.All; a new name is drawn only once it is added there
    /// too. The values are compile-time constants, copied into the assemblies that use them, so
    /// those need rebuilding when a value changes.
    /// </summary>
    public const string Coin = "coin";
    public const string Bandage = "bandage";
    public const string Syringe = "syringe";
    public const string PillBottle = "pill_bottle";
    public const string Cast = "cast";
    public const string Drip = "drip";
    public const string Scan = "scan";
    public const string Bed = "bed";
    public const string Nurse = "nurse";
    public const string Reception = "reception";
    public const string Lock = "lock";
    public const string ArrowUp = "arrow_up";
    public const string ArrowDown = "arrow_down";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";
    public const string Gear = "gear";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string VibrationOn = "vibration_on";
    public const string VibrationOff = "vibration_off";
    public const string MusicOn = "music_on";
    public const string MusicOff = "music_off";
    public const string Hand = "hand";
    public const string Ring = "ring";
    public const string RoundedSquare = "rounded_square";
    public const string Circle = "circle";
    public const string SoftCircle = "soft_circle";
    public const string Check = "check";
    public const string Star = "star";
    public const string Cross = "cross";
    public const string Crate = "crate";
    public const string Chart = "chart";
    public const string Reset = "reset";
}

/// <summary>
/// The game's icons, drawn in code on a 128-pixel canvas. Coloured icons carry a dark outline
/// so they read on any background; glyphs meant to be tinted (arrows, gear, sound, vibration,
/// ring, shapes) are plain white.
/// </summary>
public static class IconArt
{
    /// <summary>
    /// The drawing methods write their coordinates as plain numbers around 64, so changing this
    /// alone does not rescale the icons.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The outline colour of the coloured icons, also used for small dark details such as eyes and
    /// scale marks.
    /// </summary>
    private static readonly Rgba Ink = Rgba.FromHex(0x2E3350);
    /// <summary>
    /// Half-transparent white for highlights, painted over finished fills so that the colour below
    /// shows through.
    /// </summary>
    private static readonly Rgba Shine = Rgba.White.WithAlpha(0.5f);
    /// <summary>
    /// Outline width in pixels. Where several parts share one outline, their union is grown by this
    /// much and filled with ink first, and the parts are then painted on top.
    /// </summary>
    private const float Line = 4.5f;

    /// <summary>Every icon by name, in a fixed order.</summary>
    public static IReadOnlyList<(string Name, Action<IconCanvas> Draw)> All { get; } =
    [
        (SpriteNames.Coin, Coin),
        (SpriteNames.Bandage, Bandage),
        (SpriteNames.Syringe, Syringe),
        (SpriteNames.PillBottle, PillBottle),
        (SpriteNames.Cast, Cast),
        (SpriteNames.Drip, Drip),
        (SpriteNames.Scan, Scan),
        (SpriteNames.Bed, Bed),
        (SpriteNames.Nurse, Nurse),
        (SpriteNames.Reception, Reception),
        (SpriteNames.Lock, Lock),
        (SpriteNames.ArrowUp, c => Arrow(c, 0)),
        (SpriteNames.ArrowRight, c => Arrow(c, 90)),
        (SpriteNames.ArrowDown, c => Arrow(c, 180)),
        (SpriteNames.ArrowLeft, c => Arrow(c, 270)),
        (SpriteNames.Gear, Gear),
        (SpriteNames.SoundOn, c => Sound(c, true)),
        (SpriteNames.SoundOff, c => Sound(c, false)),
        (SpriteNames.VibrationOn, c => Vibration(c, true)),
        (SpriteNames.VibrationOff, c => Vibration(c, false)),
        (SpriteNames.MusicOn, c => Music(c, true)),
        (SpriteNames.MusicOff, c => Music(c, false)),
        (SpriteNames.Hand, Hand),
        (SpriteNames.Ring, c => c.Fill(Shape.Ring(64, 64, 52, 16), Rgba.White)),
        (SpriteNames.RoundedSquare, c => c.Fill(Shape.RoundRect(64, 64, 122, 122, 30), Rgba.White)),
        (SpriteNames.Circle, c => c.Fill(Shape.Circle(64, 64, 61), Rgba.White)),
        (SpriteNames.SoftCircle, SoftCircle),
        (SpriteNames.Check, Check),
        (SpriteNames.Star, Star),
        (SpriteNames.Cross, Cross),
        (SpriteNames.Crate, Crate),
        (SpriteNames.Chart, Chart),
        (SpriteNames.Reset, Reset),
    ];

    /// <summary>
    /// Rotates the offset (x, y) about (cx, cy) and returns the canvas point. As y points down,
    /// positive degrees turn clockwise: the offset (0, -44) about (64, 64) turned by 90 gives (108,
    /// 64), so up becomes right.
    /// </summary>
    private static Vector2 Turn(float cx, float cy, float x, float y, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(cx + (x * cos) - (y * sin), cy + (x * sin) + (y * cos));
    }

    private static void Coin(IconCanvas c)
    {
        var amber = Rgba.FromHex(0x9A5B12);
        c.Fill(Shape.Circle(64, 66, 58), amber);
        // The lower disc is the coin's edge: the face below has the same radius but sits 9 pixels
        // higher, which leaves a crescent of this colour showing at the bottom.
        c.Fill(Shape.Circle(64, 70, 52), Rgba.FromHex(0xE0902A));
        c.Fill(Shape.Circle(64, 61, 52), Rgba.FromHex(0xFFE58C), Rgba.FromHex(0xF9B938));
        c.Fill(Shape.Ring(64, 61, 40, 5), Rgba.FromHex(0xE9A12B));
        // An S from two arcs and a vertical bar. The upper arc runs from its bottom round the left
        // and top; the lower runs from its top round the right and bottom to 505, which is 145
        // after a full turn. They meet near y = 61, the middle of the face.
        var dollar = Shape.Arc(64, 51, 11, 8, 90, 325)
            .Union(Shape.Arc(64, 71, 11, 8, 270, 505))
            .Union(Shape.Capsule(64, 33, 64, 89, 3.5f));
        c.Fill(dollar, Rgba.FromHex(0xB86A12));
        c.Fill(Shape.Arc(64, 61, 45, 6, 195, 250), Shine);
    }

    private static void Bandage(IconCanvas c)
    {
        // Negative, so the strip rises to the right. The rectangles take the angle directly, while
        // the dots and the highlight go through Turn to stay aligned with them.
        const float angle = -40;
        c.FillOutlined(Shape.RoundRect(64, 64, 118, 44, 22, angle), Rgba.FromHex(0xF9D1A6), Rgba.FromHex(0xEDB27A), Ink, Line);
        c.Fill(Shape.RoundRect(64, 64, 40, 44, 5, angle), Rgba.FromHex(0xFFF4E4));
        // Offsets in the strip's own unrotated frame. The pad covers x from -20 to 20, so the
        // holes at 36 and 46 on either side stay clear of it.
        foreach (var (x, y) in new[] { (-36f, -8f), (-36f, 8f), (-46f, 0f), (36f, -8f), (36f, 8f), (46f, 0f) })
        {
            var p = Turn(64, 64, x, y, angle);
            c.Fill(Shape.Circle(p.X, p.Y, 3), Rgba.FromHex(0xD9925A));
        }
        var s = Turn(64, 64, -20, -14, angle);
        var e = Turn(64, 64, 20, -14, angle);
        c.Fill(Shape.Capsule(s.X, s.Y, e.X, e.Y, 2.5f), Shine);
    }

    private static void Syringe(IconCanvas c)
    {
        // Turns the syringe's own x axis towards the lower left: the needle's tip, at 60 along the
        // axis, lands near (22, 106), with the plunger at the upper right.
        const float angle = 135;
        // Places a rectangle centred x pixels along the axis, w long and h across, so the parts
        // can be laid out as if the syringe were lying flat.
        Shape Part(float x, float w, float h, float r) { var p = Turn(64, 64, x, 0, angle); return Shape.RoundRect(p.X, p.Y, w, h, r, angle); }
        var tip0 = Turn(64, 64, 40, 0, angle);
        var tip1 = Turn(64, 64, 60, 0, angle);
        var grey = Rgba.FromHex(0xB7C3D0);
        var needle = Shape.Capsule(tip0.X, tip0.Y, tip1.X, tip1.Y, 2.2f);
        // Neighbouring parts overlap along the axis so that the silhouette has no gaps: rod -50 to
        // -20, flange -22.5 to -15.5, barrel -17 to 35, hub 34 to 44, with the needle starting at
        // 40.
        var body = Part(-50, 8, 30, 3).Union(Part(-35, 30, 9, 3)).Union(Part(-19, 7, 42, 3))
            .Union(Part(9, 52, 26, 6)).Union(Part(39, 10, 13, 3));
        // Both ink shapes go down before any colour; painted later, they would cover the parts
        // they outline. The needle gets a thinner outline of 3 pixels.
        c.Fill(body.Grow(Line), Ink);
        c.Fill(needle.Grow(Line - 1.5f), Ink);
        c.Fill(needle, grey);
        c.Fill(Part(-50, 8, 30, 3).Union(Part(-35, 30, 9, 3)).Union(Part(-19, 7, 42, 3)), Rgba.FromHex(0x8A96A8));
        c.Fill(Part(39, 10, 13, 3), grey);
        c.Fill(Part(9, 52, 26, 6), Rgba.FromHex(0xE8F6FF));
        c.Fill(Part(17, 34, 18, 4), Rgba.FromHex(0x58BDF0), Rgba.FromHex(0x2E8FD0));
        // Four scale marks, at -6, 3, 12 and 21 along the axis, each running inwards from the
        // barrel's edge at -13, half its width of 26.
        for (var i = 0; i < 4; i++)
        {
            var a = Turn(64, 64, -6 + (i * 9), -13, angle);
            var b = Turn(64, 64, -6 + (i * 9), -6, angle);
            c.Fill(Shape.Capsule(a.X, a.Y, b.X, b.Y, 1.4f), Ink.WithAlpha(0.6f));
        }
    }

    private static void PillBottle(IconCanvas c)
    {
        c.FillOutlined(Shape.RoundRect(64, 76, 64, 78, 12), Rgba.FromHex(0xFFB35C), Rgba.FromHex(0xE97F2A), Ink, Line);
        // The cap reaches down to y = 41 and the bottle starts at 37, so painting the cap second
        // hides the bottle's top edge.
        c.FillOutlined(Shape.RoundRect(64, 29, 72, 24, 7), Rgba.FromHex(0xFFFFFF), Rgba.FromHex(0xDDE3EC), Ink, Line);
        // Five grooves, at x = 44, 54, 64, 74 and 84, spread evenly about the middle of the cap.
        for (var x = 44; x <= 84; x += 10)
            c.Fill(Shape.Capsule(x, 23, x, 35, 1.6f), Rgba.FromHex(0xB9C2D0));
        c.Fill(Shape.RoundRect(64, 80, 64, 36, 3), Rgba.FromHex(0xFFFFFF));
        var red = Rgba.FromHex(0xEF5B64);
        c.Fill(Shape.RoundRect(64, 80, 24, 8, 3).Union(Shape.RoundRect(64, 80, 8, 24, 3)), red);
        c.Fill(Shape.Capsule(42, 50, 42, 62, 3), Shine);
    }

    private static void Cast(IconCanvas c)
    {
        // Leg and foot are joined before they are outlined, so no ink line crosses the ankle.
        var leg = Shape.RoundRect(52, 50, 38, 80, 16).Union(Shape.RoundRect(70, 92, 66, 30, 14));
        c.FillOutlined(leg, Rgba.FromHex(0xFFFFFF), Rgba.FromHex(0xE4E6EA), Ink, Line);
        var band = Rgba.FromHex(0xC9CED8);
        c.Fill(Shape.Capsule(37, 32, 67, 32, 2.2f), band);
        c.Fill(Shape.Capsule(37, 54, 67, 54, 2.2f), band);
        c.Fill(Shape.Capsule(62, 80, 62, 104, 2.2f), band);
        var skin = Rgba.FromHex(0xF6C7A2);
        // Three toes at y = 82, 91 and 100, centred just past the foot's front edge at x = 103.
        // They are painted after the cast so that they overlap it.
        for (var i = 0; i < 3; i++)
            c.FillOutlined(Shape.Circle(106, 82 + (i * 9), 4.6f), skin, Ink, 3);
        c.Fill(Shape.Capsule(41, 22, 41, 70, 3), Shine);
    }

    private static void Drip(IconCanvas c)
    {
        // Painted before the bag, whose top edge at y = 30 then covers the lower end of the hook's
        // stem.
        var hook = Shape.Ring(64, 16, 8, 4).Union(Shape.Capsule(64, 22, 64, 30, 3));
        c.Fill(hook.Grow(Line - 1f), Ink);
        c.Fill(hook, Rgba.FromHex(0xB7C3D0));
        var bag = Shape.RoundRect(64, 62, 66, 64, 16);
        c.FillOutlined(bag, Rgba.FromHex(0xF2FBF6), Rgba.FromHex(0xD8EEE2), Ink, Line);
        // The fluid spans y = 53 to 91 inside a bag that spans 30 to 94, which leaves the upper
        // part of the bag looking empty.
        c.Fill(Shape.RoundRect(64, 72, 54, 38, 11), Rgba.FromHex(0x8EE0AE), Rgba.FromHex(0x4FBF7C));
        var tube = Shape.Capsule(64, 94, 64, 104, 5).Union(Shape.Capsule(64, 104, 64, 118, 2.4f));
        c.Fill(tube.Grow(Line - 1.5f), Ink);
        c.Fill(tube, Rgba.FromHex(0xDDE8F0));
        c.Fill(Shape.Circle(64, 110, 3.2f), Rgba.FromHex(0x4FBF7C));
        c.Fill(Shape.Capsule(42, 44, 42, 66, 3), Shine);
    }

    private static void Scan(IconCanvas c)
    {
        var frame = Shape.RoundRect(64, 64, 108, 108, 20);
        c.FillOutlined(frame, Rgba.FromHex(0xFFDB6E), Rgba.FromHex(0xF2AF2E), Ink, Line);
        c.Fill(Shape.RoundRect(64, 64, 82, 82, 12), Rgba.FromHex(0x3C4660));
        var body = Shape.Circle(64, 45, 11).Union(Shape.RoundRect(64, 82, 40, 38, 14));
        c.Fill(body, Rgba.FromHex(0x8FA3C8));
        // The scan line and the fainter, taller glow around it are both 82 wide, like the dark
        // screen, so they run from edge to edge.
        c.Fill(Shape.RoundRect(64, 66, 82, 7, 3), Rgba.FromHex(0xAAF0FF));
        c.Fill(Shape.RoundRect(64, 66, 82, 17, 6), Rgba.FromHex(0xAAF0FF).WithAlpha(0.3f));
        c.Fill(Shape.Capsule(22, 24, 46, 24, 3), Shine);
    }

    private static void Bed(IconCanvas c)
    {
        var frame = Rgba.FromHex(0x6F86B5);
        var structure = Shape.RoundRect(20, 66, 12, 64, 5)
            .Union(Shape.RoundRect(110, 80, 10, 36, 4))
            .Union(Shape.RoundRect(64, 96, 100, 10, 4))
            .Union(Shape.Capsule(24, 96, 24, 110, 4)).Union(Shape.Capsule(106, 96, 106, 110, 4));
        var mattress = Shape.RoundRect(64, 82, 90, 18, 6);
        var pillow = Shape.RoundRect(40, 68, 30, 16, 8);
        var blanket = Shape.RoundRect(78, 76, 62, 22, 8);
        // One ink silhouette under the whole bed gives a single outer outline. The pillow and the
        // blanket then add thinner outlines of their own, to stay distinct from the white
        // mattress.
        c.Fill(structure.Union(mattress).Union(pillow).Union(blanket).Grow(Line), Ink);
        c.Fill(structure, frame);
        c.Fill(mattress, Rgba.FromHex(0xFFFFFF));
        c.FillOutlined(pillow, Rgba.FromHex(0xFFFFFF), Rgba.FromHex(0xE3E8F0), Ink, 3);
        c.FillOutlined(blanket, Rgba.FromHex(0x93C6F7), Rgba.FromHex(0x5E9FE0), Ink, 3);
        c.Fill(Shape.Capsule(58, 70, 96, 70, 2.2f), Shine);
    }

    private static void Nurse(IconCanvas c)
    {
        var scrubs = Shape.RoundRect(64, 101, 88, 42, 21);
        c.FillOutlined(scrubs, Rgba.FromHex(0x7ED8CB), Rgba.FromHex(0x45B3A4), Ink, Line);
        c.Fill(Shape.Polygon(52, 81, 76, 81, 64, 96), Rgba.FromHex(0xFFFFFF));
        // The face is smaller than the hair and centred 6 pixels lower, so painting it over the
        // hair leaves a fringe: the hair starts at y = 28 and the face at 41. The cap comes later
        // and covers part of both.
        var hair = Shape.Circle(64, 56, 28).Union(Shape.RoundRect(64, 70, 52, 24, 10));
        c.Fill(hair.Grow(Line), Ink);
        c.Fill(hair, Rgba.FromHex(0x7A5240));
        c.FillOutlined(Shape.Circle(64, 62, 21), Rgba.FromHex(0xFAD3B2), Rgba.FromHex(0xF0BC92), Ink, 3);
        var cap = Shape.Polygon(42, 40, 86, 40, 80, 22, 48, 22).Grow(3);
        c.FillOutlined(cap, Rgba.FromHex(0xFFFFFF), Ink, Line);
        var red = Rgba.FromHex(0xEF5B64);
        c.Fill(Shape.RoundRect(64, 31, 12, 4, 1.5f).Union(Shape.RoundRect(64, 31, 4, 12, 1.5f)), red);
        c.Fill(Shape.Circle(57, 64, 2.6f).Union(Shape.Circle(71, 64, 2.6f)), Ink);
        // Angles from 20 to 160 pass through 90, which is straight down, so the mouth curves as a
        // smile.
        c.Fill(Shape.Arc(64, 68, 6, 2.4f, 20, 160), Ink);
    }

    private static void Reception(IconCanvas c)
    {
        var desk = Shape.RoundRect(64, 96, 100, 40, 8);
        var top = Shape.RoundRect(64, 76, 114, 12, 5);
        c.Fill(desk.Union(top).Grow(Line), Ink);
        c.Fill(desk, Rgba.FromHex(0xF6C58E), Rgba.FromHex(0xE3A062));
        c.Fill(top, Rgba.FromHex(0xD98E52));
        c.Fill(Shape.RoundRect(64, 98, 70, 22, 5), Rgba.FromHex(0xFFFFFF).WithAlpha(0.35f));
        // The rectangle spans y = 36 to 64 and so keeps only the upper half of the circle. The
        // bell's base, centred at y = 64, covers the flat cut.
        var dome = Shape.Circle(64, 64, 24).Intersect(Shape.RoundRect(64, 50, 60, 28, 0));
        var bellBase = Shape.RoundRect(64, 64, 60, 8, 3);
        var knob = Shape.Circle(64, 37, 5);
        // The bell has its own silhouette, painted after the desk so that its outline also
        // separates it from the desk top.
        c.Fill(dome.Union(bellBase).Union(knob).Grow(Line), Ink);
        c.Fill(dome, Rgba.FromHex(0xFFE27A), Rgba.FromHex(0xF4B52C));
        c.Fill(bellBase.Union(knob), Rgba.FromHex(0xE9A12B));
        c.Fill(Shape.Arc(64, 64, 16, 4, 200, 245), Shine);
    }

    private static void Lock(IconCanvas c)
    {
        // 180 to 360 sweeps over the top. The legs stand at 64 ± 22, the arc's radius, and their
        // radius of 6 is half its thickness of 12, so they continue it without a step. They end at
        // y = 66, behind the body, which starts at 55.
        var shackle = Shape.Arc(64, 50, 22, 12, 180, 360)
            .Union(Shape.Capsule(42, 50, 42, 66, 6)).Union(Shape.Capsule(86, 50, 86, 66, 6));
        var body = Shape.RoundRect(64, 84, 76, 58, 12);
        c.Fill(shackle.Union(body).Grow(Line), Ink);
        c.Fill(shackle, Rgba.FromHex(0xD5DCE6), Rgba.FromHex(0xA3AEBE));
        c.Fill(body, Rgba.FromHex(0xFFD866), Rgba.FromHex(0xF2A92C));
        c.Fill(Shape.Circle(64, 78, 8).Union(Shape.Polygon(59, 80, 69, 80, 71, 98, 57, 98).Grow(1)), Rgba.FromHex(0x7A4B12));
        c.Fill(Shape.Capsule(36, 66, 36, 96, 3), Shine);
    }

    /// <summary>
    /// The base outline points up, and degrees turns it clockwise: 90 is right, 180 down and 270
    /// left.
    /// </summary>
    private static void Arrow(IconCanvas c, float degrees)
    {
        float[] pts = [64, 20, 104, 60, 80, 60, 80, 108, 48, 108, 48, 60, 24, 60];
        var points = new Vector2[pts.Length / 2];
        // The list holds x and y in turn; subtracting 64 makes each pair an offset from the
        // centre, as Turn expects. The tip (64, 20) becomes (0, -44).
        for (var i = 0; i < points.Length; i++)
            points[i] = Turn(64, 64, pts[2 * i] - 64, pts[(2 * i) + 1] - 64, degrees);
        c.Fill(Shape.Polygon(points).Grow(6), Rgba.White);
    }

    /// <summary>The game's own icon (the window's and the desktop entry's): a white cross on a mint tile, outlined in ink.</summary>
    public static void App(IconCanvas c)
    {
        // This icon is not in All, so a caller draws it by calling this method directly.
        ArgumentNullException.ThrowIfNull(c);
        var tile = Shape.RoundRect(64, 64, 116, 116, 28);
        c.FillOutlined(tile, Rgba.FromHex(0x8EE0B4), Rgba.FromHex(0x4CB884), Ink, Line);
        var cross = Shape.RoundRect(64, 64, 30, 78, 8).Union(Shape.RoundRect(64, 64, 78, 30, 8));
        c.Fill(cross.Grow(Line), Ink);
        c.Fill(cross, Rgba.FromHex(0xFFFFFF), Rgba.FromHex(0xE8EEF6));
        c.Fill(Shape.Capsule(28, 24, 58, 24, 3f), Shine);
    }

    // Rising bars on a pair of axes: the statistics button's glyph, meant to be tinted.
    // A circular arrow: most of a ring, turning clockwise, with a head at its end near the top.
    private static void Reset(IconCanvas c)
    {
        const float radius = 40;
        // The arrow ends at 240 degrees, the upper left. The arc below is given as 300 to 600
        // because 600 is 240 after a full turn, which leaves a gap of 60 degrees.
        var end = 240f * MathF.PI / 180f;
        var centre = new Vector2(64, 66);
        var b = centre + (new Vector2(MathF.Cos(end), MathF.Sin(end)) * radius);
        // Unit vectors at the arrow's end: along follows the ring clockwise, across points away
        // from its centre. If the end angle changes, the head turns with it, but the arc's own 300
        // and 600 must be changed to match.
        var along = new Vector2(-MathF.Sin(end), MathF.Cos(end));
        var across = new Vector2(MathF.Cos(end), MathF.Sin(end));
        // The tip lies 22 pixels beyond the ring's end, near (63, 20). The two base corners lie 4
        // pixels behind it, so the head overlaps the ring, and 20 to either side, for a head 40
        // wide on a ring 14 thick.
        var tip = b + (along * 22);
        var left = b - (along * 4) + (across * 20);
        var right = b - (along * 4) - (across * 20);
        var arrow = Shape.Arc(centre.X, centre.Y, radius, 14, 300, 600).Union(Shape.Polygon(tip, left, right));
        c.Fill(arrow, Rgba.White);
    }

    private static void Chart(IconCanvas c)
    {
        var axes = Shape.Capsule(18, 16, 18, 110, 6).Union(Shape.Capsule(18, 110, 112, 110, 6));
        // Rectangles are placed by their centre, so centre and height change together to keep the
        // bottoms level: 84 + 18, 70 + 32 and 52 + 50 all give 102, just above the axis, whose
        // upper edge is at 104.
        var bars = Shape.RoundRect(44, 84, 18, 36, 4).Union(Shape.RoundRect(70, 70, 18, 64, 4)).Union(Shape.RoundRect(96, 52, 18, 100, 4));
        c.Fill(axes.Union(bars), Rgba.White);
    }

    private static void Gear(IconCanvas c)
    {
        var gear = Shape.Circle(64, 64, 38);
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. Each reaches from 32 to 56 pixels from the centre, so
            // it is rooted in the disc of radius 38, and it is rotated by the same angle to point
            // outwards.
            var a = i * 45f;
            var p = Turn(64, 64, 44, 0, a);
            gear = gear.Union(Shape.RoundRect(p.X, p.Y, 24, 22, 5, a));
        }
        // The hole is cut after the teeth are joined, and it is left transparent so that the
        // background shows through.
        c.Fill(gear.Subtract(Shape.Circle(64, 64, 16)), Rgba.White);
    }

    private static void Sound(IconCanvas c, bool on)
    {
        var speaker = Shape.RoundRect(30, 64, 22, 32, 5).Union(Shape.Polygon(36, 50, 64, 24, 64, 104, 36, 78).Grow(3));
        c.Fill(speaker, Rgba.White);
        if (on)
        {
            // Both waves share one centre and straddle 0 degrees, so they open to the right, away
            // from the speaker.
            c.Fill(Shape.Arc(66, 64, 22, 9, -45, 45), Rgba.White);
            c.Fill(Shape.Arc(66, 64, 42, 9, -52, 52), Rgba.White);
        }
        else
        {
            // Muted, a cross takes the place of the waves.
            c.Fill(Shape.Capsule(82, 46, 114, 82, 6).Union(Shape.Capsule(82, 82, 114, 46, 6)), Rgba.White);
        }
    }

    private static void Vibration(IconCanvas c, bool on)
    {
        // The screen and the button are cut out, not painted: the glyph is a single white meant
        // for tinting, so only transparency can show detail.
        var phone = Shape.RoundRect(64, 64, 50, 84, 12).Subtract(Shape.RoundRect(64, 60, 34, 58, 4));
        var button = Shape.Circle(64, 98, 4);
        c.Fill(phone.Subtract(button), Rgba.White);
        if (on)
        {
            // Mirrors one zigzag to both sides of the phone: x runs between 26 and 16 on the left
            // and between 102 and 112 on the right.
            foreach (var side in new[] { -1f, 1f })
            {
                var x0 = 64 + (side * 38);
                var x1 = 64 + (side * 48);
                var zig = Shape.Capsule(x0, 40, x1, 52, 4).Union(Shape.Capsule(x1, 52, x0, 64, 4))
                    .Union(Shape.Capsule(x0, 64, x1, 76, 4)).Union(Shape.Capsule(x1, 76, x0, 88, 4));
                c.Fill(zig, Rgba.White);
            }
        }
        else
        {
            c.Fill(Shape.Capsule(24, 108, 104, 20, 6), Rgba.White);
        }
    }

    // Two beamed quavers; off adds the same slash as the muted speaker.
    private static void Music(IconCanvas c, bool on)
    {
        var heads = Shape.RoundRect(40, 96, 30, 22, 11, -20).Union(Shape.RoundRect(88, 86, 30, 22, 11, -20));
        var stems = Shape.Capsule(52, 94, 52, 30, 4.5f).Union(Shape.Capsule(100, 84, 100, 20, 4.5f));
        var beam = Shape.Polygon(48, 26, 104, 14, 104, 32, 48, 44);
        var note = heads.Union(stems).Union(beam);
        if (on)
        {
            c.Fill(note, Rgba.White);
            return;
        }
        var slash = Shape.Capsule(20, 20, 108, 108, 6);
        // A white slash on a white note would vanish, so a slash 6 pixels wider on each side is
        // cut away first, and the slash is then laid into the gap.
        c.Fill(note.Subtract(slash.Grow(6)).Union(slash), Rgba.White);
    }

    private static void Hand(IconCanvas c)
    {
        var finger = Shape.Capsule(58, 20, 58, 66, 11);
        var palm = Shape.RoundRect(70, 84, 58, 52, 20);
        var folded = Shape.Circle(80, 62, 10.5f).Union(Shape.Circle(94, 68, 9.5f));
        var thumb = Shape.Capsule(46, 90, 34, 70, 10);
        // Joined so that fingers, palm and thumb get one outline and no inner lines; the two ink
        // arcs further down bring back the edges of the folded fingers.
        var hand = finger.Union(palm).Union(folded).Union(thumb);
        var cuff = Shape.RoundRect(72, 114, 44, 16, 5);
        c.Fill(hand.Union(cuff).Grow(5), Ink);
        // Painted before the hand, which covers the cuff's upper edge: the palm reaches y = 110
        // and the cuff starts at 106.
        c.Fill(cuff, Rgba.FromHex(0xC9D2E6));
        c.Fill(hand, Rgba.FromHex(0xFFFFFF), Rgba.FromHex(0xE6EAF2));
        c.Fill(Shape.Arc(80, 62, 10.5f, 3, 150, 300), Ink.WithAlpha(0.8f));
        c.Fill(Shape.Arc(94, 68, 9.5f, 3, 170, 300), Ink.WithAlpha(0.8f));
        c.Fill(Shape.Capsule(53, 24, 53, 50, 2.5f), Rgba.FromHex(0xFFFFFF));
    }

    /// <summary>
    /// Fifteen discs with radii from 60 down to 4 lie on one another. The rim is covered by one of
    /// them, at alpha 0.09, and the centre by all fifteen, which with ordinary blending comes to 1
    /// - 0.91^15, about 0.76.
    /// </summary>
    private static void SoftCircle(IconCanvas c)
    {
        // A soft dot for particles: alpha falls off smoothly from the centre.
        for (var r = 60; r > 0; r -= 4)
            c.Fill(Shape.Circle(64, 64, r), Rgba.White.WithAlpha(0.09f));
    }

    /// <summary>
    /// Both strokes share the point (52, 92) and the radius 10, so the corner is round and has no
    /// notch.
    /// </summary>
    private static void Check(IconCanvas c) =>
        c.Fill(Shape.Capsule(26, 66, 52, 92, 10).Union(Shape.Capsule(52, 92, 102, 38, 10)), Rgba.White);

    private static void Star(IconCanvas c)
    {
        var points = new Vector2[10];
        // Ten points, 36 degrees apart and clockwise from the top, alternate between radius 52 for
        // the tips and 22 for the notches. The first is (64, 16) and the second about (77, 50).
        for (var i = 0; i < 10; i++)
            points[i] = Turn(64, 68, 0, i % 2 == 0 ? -52 : -22, i * 36f);
        c.FillOutlined(Shape.Polygon(points).Grow(3), Rgba.FromHex(0xFFE57A), Rgba.FromHex(0xF7B32B), Ink, Line);
    }

    private static void Cross(IconCanvas c)
    {
        // The bars are joined before outlining; outlined one by one, they would show ink lines
        // where they cross.
        var cross = Shape.RoundRect(64, 64, 104, 36, 8).Union(Shape.RoundRect(64, 64, 36, 104, 8));
        c.FillOutlined(cross, Rgba.FromHex(0xFF7A82), Rgba.FromHex(0xE8475A), Ink, Line);
    }

    private static void Crate(IconCanvas c)
    {
        var box = Shape.RoundRect(64, 66, 96, 88, 8);
        c.FillOutlined(box, Rgba.FromHex(0xF2C27F), Rgba.FromHex(0xD99A52), Ink, Line);
        var plank = Rgba.FromHex(0xB8743A);
        c.Fill(Shape.RoundRect(64, 30, 92, 10, 3).Union(Shape.RoundRect(64, 102, 92, 10, 3)), plank);
        // The diagonal's midpoint is (64, 66), the centre of the crate, so the white label painted
        // next sits on the middle of it.
        c.Fill(Shape.Capsule(28, 38, 100, 94, 5), plank);
        c.Fill(Shape.RoundRect(64, 66, 30, 18, 4), Rgba.FromHex(0xFFFFFF));
        c.Fill(Shape.RoundRect(64, 66, 14, 4, 1.5f).Union(Shape.RoundRect(64, 66, 4, 14, 1.5f)), Rgba.FromHex(0xEF5B64));
    }
}
