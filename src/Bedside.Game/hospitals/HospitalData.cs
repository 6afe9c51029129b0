using Bedside.Content;

namespace Bedside.Hospitals;

/// <summary>One hospital of the sequence: the name of its scene, its picture, its title and the price of moving to it.</summary>
[ContentAsset("hospitals")]
public class HospitalData : DataAsset
{
    /// <summary>Name of the hospital's scene in the build list.</summary>
    [Required]
    public string scene = "";

    /// <summary>The sprite shown on the hospital screens, by name, as the content gives it.</summary>
    public string icon = "";

    /// <summary>Display name.</summary>
    public string title = "";

    /// <summary>Cash units to pay to move here from the previous hospital.</summary>
    public int price;

    /// <summary>The floor plan the scene is built from.</summary>
    [Required]
    public HospitalLayout? layout;

    public string Scene => scene;

    public string Icon => icon;

    public string Title => title;

    public int Price => price;

    public HospitalLayout? Layout => layout;
}
