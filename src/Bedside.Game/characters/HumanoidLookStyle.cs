namespace Bedside.Characters;

/// <summary>What a character wears.</summary>
public enum LookOutfit
{
    /// <summary>A hospital gown to mid-thigh with short sleeves, bare legs and slippers.</summary>
    Gown,

    /// <summary>A top, trousers and shoes.</summary>
    Street,

    /// <summary>Scrubs top and trousers with white shoes.</summary>
    Scrubs,
}

/// <summary>What a character has on its head.</summary>
public enum LookHeadwear
{
    ShortHair,
    LongHair,
    Bun,
    Cap,
    Bald,
    NurseCap,
}

/// <summary>The colours and cut of one procedural look.</summary>
public sealed record HumanoidLookStyle(
    string Key,
    LookOutfit Outfit,
    Color Skin,
    Color Hair,
    Color Top,
    Color Bottom,
    Color Shoes,
    LookHeadwear Headwear,
    bool LongSleeves = false)
{
    /// <summary>A second colour for trims: a collar, a cap's brim, a stripe.</summary>
    public Color Accent { get; init; } = Color.White;
}
