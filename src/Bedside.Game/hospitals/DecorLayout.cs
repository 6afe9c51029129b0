using Bedside.Content;
using Bedside.Facilities;

namespace Bedside.Hospitals;

/// <summary>
/// What makes a hospital's room look lived in, and its own palette: windows in the walls, a band
/// along the foot of the walls, a welcome mat at the door, plants, a receptionist at the desk,
/// drip stands beside the beds of the treatments that use them, and blankets that take the colour
/// of the treatment of the patient in the bed. Every part is optional.
/// </summary>
[Serializable]
public class DecorLayout
{
    public List<WindowLayout> windows = [];

    public Color windowFrameColor = Color.White;

    public Color windowGlassColor = Color.FromBytes(178, 220, 244);

    /// <summary>A coloured band along the foot of the walls taller than 1 m; none when its alpha is 0.</summary>
    public Color bandColor = Color.Clear;

    [InRange(0.05f, 2f)]
    public float bandHeight = 0.7f;

    public MatLayout? welcomeMat;

    /// <summary>Potted plants standing at these places of the floor, <c>[x, z]</c>; people walk around them.</summary>
    public List<Vector2> plants = [];

    public Color potColor = Color.FromBytes(240, 168, 138);

    public Color leafColor = Color.FromBytes(140, 208, 150);

    public ReceptionistLayout? receptionist;

    /// <summary>Treatments given by drip: every bed of a group that supports one of them has a drip stand beside its head.</summary>
    public List<TreatmentItemInfo> dripTreatments = [];

    /// <summary>The bag of a drip stand.</summary>
    public Color dripColor = Color.FromBytes(200, 230, 250);

    /// <summary>Blankets take the colour of the treatment of the patient in the bed while it is occupied.</summary>
    public bool treatmentBlankets = true;

    /// <summary>
    /// The land around the hospital: a wide ground under everything, so a wide window shows
    /// surroundings and no edge of the world; none when its alpha is 0.
    /// </summary>
    public Color groundColor = Color.Clear;

    /// <summary>Metres across the ground, each way, centred on the room.</summary>
    [InRange(10, 1000)]
    public float groundSize = 240f;
}

/// <summary>A window in one of the room's walls, on the side that faces the room.</summary>
[Serializable]
public class WindowLayout
{
    /// <summary>The wall, by its place in the room's list of walls.</summary>
    [InRange(0, 64)]
    public int wall;

    /// <summary>The window's middle, in metres from the middle of the wall along it (from its start towards its end).</summary>
    public float at;

    /// <summary>Width and height of the glass.</summary>
    public Vector2 size = new(1.4f, 0.9f);

    /// <summary>Height of the window's middle above the floor.</summary>
    public float height = 1.4f;
}

/// <summary>A mat with a word on it, lying on the floor.</summary>
[Serializable]
public class MatLayout
{
    /// <summary>The middle of the mat, <c>[x, z]</c>.</summary>
    public Vector2 center;

    public Vector2 size = new(2.2f, 1.1f);

    public Color color = Color.FromBytes(250, 218, 190);

    public string text = "WELCOME";

    public Color textColor = Color.FromBytes(214, 140, 96);
}

/// <summary>The receptionist who stands behind the desk.</summary>
[Serializable]
public class ReceptionistLayout
{
    /// <summary>Where she stands, <c>[x, z]</c>, and which way she faces.</summary>
    public Placement place = new();

    /// <summary>Her top; the rest of her look is the nurses'.</summary>
    public Color uniformColor = Color.FromBytes(186, 170, 236);
}
