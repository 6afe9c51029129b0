using Bedside.PlayerInput;

namespace Bedside.Facilities;

/// <summary>A tappable part of a station whose tap opens the station's popup, unless it landed on the interface.</summary>
public abstract class PopupSection : Behaviour, TapListener.IMouseAction
{
    public virtual void TapHandler()
    {
        if (EventSystemExtension.IsPointerOverUIObject())
            return;
        OpenPopup();
    }

    /// <summary>What a tap on the section does, wherever the pointer is.</summary>
    public abstract void OpenPopup();
}
