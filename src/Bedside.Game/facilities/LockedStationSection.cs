using Bedside.Content;

namespace Bedside.Facilities;

/// <summary>One tappable part of a locked station's for-sale placeholder; a tap opens the unlock popup at it.</summary>
public class LockedStationSection : PopupSection
{
    /// <summary>Where the unlock popup is placed when this section is tapped.</summary>
    public Transform? popupPosition;

    /// <summary>Where along the popup's width its pointer tail sits.</summary>
    [InRange(0.15, 0.85)]
    public float popupTailAnchor = 0.5f;

    /// <summary>The world position of <see cref="popupPosition"/> (the section's own position when there is none).</summary>
    public Vector3 PopupPosition => popupPosition is not null && popupPosition.GameObject.IsLive() ? popupPosition.Position : Transform.Position;

    public float PopupTailAnchor => popupTailAnchor;

    /// <summary>The owning locked station, set by it at creation.</summary>
    public LockedStation? Station { get; internal set; }

    /// <summary>What a tap on the section does, wherever the pointer is: the keyboard's way to a station for sale.</summary>
    public override void OpenPopup()
    {
        var station = Station;
        var popup = UnlockPopup.Instance;
        if (!station.IsLive() || !popup.IsLive())
            return;
        station.ClickedSection = this;
        popup.Open(station);
    }
}
