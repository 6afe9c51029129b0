using Bedside.Items;

namespace Bedside.Facilities;

/// <summary>
/// What the station popup and the unlock popup share: placing the popup over a point of the ward
/// with its tail under it, the names of its clips, and posing it closed when it starts.
/// </summary>
internal static class WorldPopup
{
    /// <summary>
    /// Places <paramref name="popup"/> over <paramref name="worldPosition"/> and moves its tail to
    /// <paramref name="tailAnchor"/> of the popup's width (both horizontal anchors; the vertical ones
    /// stay). A popup drawn on the screen follows the point through the world-anchored panel on its
    /// object; without one its transform is moved to the point.
    /// </summary>
    /// <remarks>
    /// When the tail belongs to the popup's own rectangle, that rectangle's pivot follows the tail
    /// along its width, so the tail keeps pointing at the point whatever its anchor: a popup over a
    /// station at the edge of the ward then opens towards the middle of the screen.
    /// </remarks>
    public static void Place(Behaviour popup, Vector3 worldPosition, RectTransform? tail, float tailAnchor)
    {
        if (tail.IsLive())
        {
            tail.AnchorMin = new Vector2(tailAnchor, tail.AnchorMin.Y);
            tail.AnchorMax = new Vector2(tailAnchor, tail.AnchorMax.Y);
            var own = popup.GetComponent<RectTransform>();
            if (own is not null && ReferenceEquals(tail.Transform.Parent, own.Transform))
                own.Pivot = new Vector2(tailAnchor, own.Pivot.Y);
        }
        var panel = popup.GetComponent<WorldAnchoredPanel>();
        if (panel is not null)
        {
            panel.Target = null;
            panel.WorldPoint = worldPosition;
            panel.Refresh();
        }
        else
        {
            popup.Transform.Position = worldPosition;
        }
    }

    /// <summary>The names of every clip of <paramref name="animation"/>; empty when there is none.</summary>
    public static List<string> ClipNames(ClipAnimation? animation)
    {
        var names = new List<string>();
        if (!animation.IsLive())
            return names;
        for (var i = 0; i < animation.ClipCount; i++)
            names.Add(animation.GetState(i).Name);
        return names;
    }

    /// <summary>Leaves the popup posed in the first frame of its default clip, which shows it closed.</summary>
    public static void PoseClosed(ClipAnimation? animation)
    {
        if (!animation.IsLive())
            return;
        animation.Rewind();
        animation.Play();
        animation.Sample();
        animation.Stop();
    }

    /// <summary>Rewinds the clips and plays the named one; nothing without an animation or a name.</summary>
    public static void PlayFromStart(ClipAnimation? animation, string clip)
    {
        if (!animation.IsLive() || string.IsNullOrEmpty(clip))
            return;
        animation.Rewind();
        animation.Play(clip);
    }

    public static void Play(ClipAnimation? animation, string clip)
    {
        if (animation.IsLive() && !string.IsNullOrEmpty(clip))
            animation.Play(clip);
    }

    /// <summary>True while a clip of the popup plays.</summary>
    public static bool IsPlaying(ClipAnimation? animation) => animation.IsLive() && animation.IsPlaying;

    /// <summary>
    /// A closed popup stays where it is, invisible; it must not catch the pointer there, or taps on
    /// the ward under it would count as taps on the interface and be ignored.
    /// </summary>
    public static void SetReceivesPointer(CanvasGroup? group, bool receives)
    {
        if (!group.IsLive())
            return;
        group.BlocksRaycasts = receives;
        group.Interactable = receives;
    }

    /// <summary>
    /// Shows the treatment's icon in <paramref name="icon"/> and paints <paramref name="accents"/> in
    /// its colour (keeping their alpha), so that a popup reads as that station's at a glance; the
    /// icon alone tells the treatments apart. A treatment without a known colour leaves the colours.
    /// </summary>
    public static void ShowTreatment(TreatmentItemInfo? treatment, Image? icon, List<Graphic> accents)
    {
        if (treatment is null)
            return;
        if (icon.IsLive() && treatment.Icon is { } sprite)
            icon.Sprite = sprite;
        if (accents.Count == 0 || !ItemModels.TryFromIcon(treatment.Icon?.name, out var model))
            return;
        var color = ItemModels.ColorOf(model);
        foreach (var graphic in accents)
        {
            if (graphic.IsLive())
                graphic.Color = color.WithAlpha(graphic.Color.A);
        }
    }
}
