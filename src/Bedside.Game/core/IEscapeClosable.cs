namespace Bedside.Core;

/// <summary>A piece of the interface that the Escape key closes while it is open (a panel, a popup, a page, a card).</summary>
public interface IEscapeClosable
{
    /// <summary>Whether it is open now and would close on Escape.</summary>
    bool IsOpenForEscape { get; }

    /// <summary>Closes it the way its own close control does.</summary>
    void CloseForEscape();
}
