namespace Bedside.Feedback;

/// <summary>Shows or hides every object of a list at once.</summary>
public class ObjectToggler : Behaviour
{
    public List<GameObject> toggledObjects = [];

    public void SetActive(bool active)
    {
        foreach (var toggled in toggledObjects)
        {
            if (toggled.IsLive())
                toggled.SetActive(active);
        }
    }
}
