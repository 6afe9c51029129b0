using Bedside.Core;

namespace Bedside.UI;

/// <summary>
/// The game's Escape and pause keys. Escape closes the open piece of the interface that is drawn
/// on top (by canvas sorting order, then drawing order within the canvas); with nothing open it
/// opens the pause panel. P pauses and resumes. Pieces take part by implementing
/// <see cref="IEscapeClosable"/>; a tutorial does not, so Escape never skips a step of one.
/// </summary>
public class EscapeRouter : Behaviour
{
    public const Key CloseKey = Key.Escape;

    public const Key PauseKey = Key.P;

    /// <summary>Opened by Escape when nothing else is open, and by P.</summary>
    public PauseMenu? pauseMenu;

    protected override void Update()
    {
        if (Input.GetKeyDown(CloseKey))
            OnEscape();
        else if (Input.GetKeyDown(PauseKey))
            OnPauseKey();
    }

    /// <summary>Closes the topmost open piece, or pauses when none is open; returns what it closed (null when it paused).</summary>
    public IEscapeClosable? OnEscape()
    {
        var top = FindTopmostOpen();
        if (top is not null)
        {
            top.CloseForEscape();
            return top;
        }
        if (pauseMenu.IsLive())
            pauseMenu.Pause();
        return null;
    }

    /// <summary>P: pauses, or resumes when the pause panel is open.</summary>
    public void OnPauseKey()
    {
        if (!pauseMenu.IsLive())
            return;
        if (pauseMenu.IsActive)
            pauseMenu.Resume();
        else
            pauseMenu.Pause();
    }

    /// <summary>The open piece drawn over every other open piece, or none.</summary>
    public static IEscapeClosable? FindTopmostOpen()
    {
        IEscapeClosable? top = null;
        Component? topComponent = null;
        foreach (var behaviour in FindObjectsOfType<Behaviour>())
        {
            if (behaviour is not IEscapeClosable closable || !closable.IsOpenForEscape)
                continue;
            if (topComponent is null || DrawsOver(behaviour, topComponent))
            {
                top = closable;
                topComponent = behaviour;
            }
        }
        return top;
    }

    /// <summary>Whether <paramref name="a"/> is drawn over <paramref name="b"/>: a higher canvas order, or later in the drawing order of the same order.</summary>
    public static bool DrawsOver(Component a, Component b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var orderA = SortingOrderOf(a.GameObject);
        var orderB = SortingOrderOf(b.GameObject);
        if (orderA != orderB)
            return orderA > orderB;
        var pathA = SiblingPath(a.Transform);
        var pathB = SiblingPath(b.Transform);
        for (var i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
        {
            if (pathA[i] != pathB[i])
                return pathA[i] > pathB[i];
        }
        // Children draw after their parents.
        return pathA.Count > pathB.Count;
    }

    // The sorting order of the layer the object draws in: the nearest canvas that sorts on its own, else the root canvas.
    private static int SortingOrderOf(GameObject go)
    {
        Canvas? layer = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is null)
                continue;
            layer = canvas;
            if (canvas.OverrideSorting)
                break;
        }
        return layer?.SortingOrder ?? int.MinValue;
    }

    private static List<int> SiblingPath(Transform transform)
    {
        var path = new List<int>();
        for (var t = transform; t is not null; t = t.Parent)
            path.Add(t.GetSiblingIndex());
        path.Reverse();
        return path;
    }
}
