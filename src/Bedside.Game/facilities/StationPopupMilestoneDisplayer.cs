namespace Bedside.Facilities;

/// <summary>One marker of the station popup's milestone bar; its fill shows the milestone as reached.</summary>
public class StationPopupMilestoneDisplayer : Behaviour
{
    /// <summary>Marks the milestone as reached.</summary>
    public Image? fill;

    [NonCopied]
    private bool hasReached;

    /// <summary>Setting it stores the flag and switches <see cref="fill"/> on or off.</summary>
    public bool HasReached
    {
        get => hasReached;
        set
        {
            hasReached = value;
            if (fill.IsLive())
                fill.Enabled = value;
        }
    }
}
