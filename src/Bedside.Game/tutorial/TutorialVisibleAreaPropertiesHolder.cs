namespace Bedside.Tutorial;

/// <summary>
/// Describes one highlighted area of a tutorial step. Steps collect the holders on their own
/// object, in component order, and show one area per holder.
/// </summary>
public class TutorialVisibleAreaPropertiesHolder : Behaviour
{
    public TutorialVisibleArea.Properties properties = new();

    public TutorialVisibleArea.Properties Properties => properties;

    public static implicit operator TutorialVisibleArea.Properties(TutorialVisibleAreaPropertiesHolder holder)
        => holder?.properties ?? new TutorialVisibleArea.Properties();
}
