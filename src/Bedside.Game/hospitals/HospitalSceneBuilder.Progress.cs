using Bedside.UI;

namespace Bedside.Hospitals;

/// <summary>The hospital's progress bar under the top row: its name, how far it is bought, and a bar that fills.</summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Name of the progress bar's object, which tests look for.</summary>
    public const string ProgressBarName = "Hospital Progress";

    private static readonly Vector2 ProgressBarSize = new(560f, 96f);

    /// <summary>Canvas units of the upgrade list's card on a portrait screen (its bottom edge lies off screen).</summary>
    public const float PortraitUpgradeListHeight = 600f;

    // The title of the hospital being built, for its progress bar.
    private string buildingTitle = "";

    private static HospitalProgressBar BuildProgressBar(Transform ui, string title, BuiltStations stations)
    {
        var card = ShellStyle.Card(ui, ProgressBarName, ShellStyle.Cream, ProgressBarSize, Vector2.Zero, 48f);
        // Placed by the top row's layout: in the row where it has room, else under it.
        card.RaycastTarget = false;
        var name = ShellStyle.Text(card.Transform, "Title", title, 34f, new Vector2(-70f, 18f), new Vector2(380f, 44f));
        name.Alignment = TextAnchor.MiddleLeft;
        var percent = ShellStyle.Text(card.Transform, "Percent", "0%", 34f, new Vector2(200f, 18f), new Vector2(120f, 44f));
        percent.Alignment = TextAnchor.MiddleRight;
        var track = ShellStyle.Card(card.Transform, "Track", new Color(0.85f, 0.88f, 0.93f, 1f), new Vector2(500f, 22f), new Vector2(0f, -22f), 11f);
        track.RaycastTarget = false;
        var fill = ShellStyle.Card(track.Transform, "Fill", ShellStyle.Mint, new Vector2(500f, 22f), Vector2.Zero, 11f);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var bar = card.GameObject.AddComponent<HospitalProgressBar>();
        bar.stations.AddRange(stations.Stations);
        bar.fill = fill;
        bar.percentText = percent;
        return bar;
    }

    // Along the bottom on a portrait screen, under the ward; on a landscape one at the right-hand
    // side, smaller, so the ward in the middle stays in sight.
    private static void PlaceUpgradeList(Facilities.SingleUpgradesPopulator list)
    {
        var rect = RectTransform.Of(list.GameObject);
        var place = list.GameObject.AddComponent<OrientationPlacement>();
        // Three rows high on a portrait screen, so the reception queue above it stays in view.
        place.portrait = new OrientationPlacement.Placement { anchor = new Vector2(0.5f, 0f), position = rect.AnchoredPosition, size = new Vector2(0f, PortraitUpgradeListHeight), stretchWidth = true };
        place.landscape = new OrientationPlacement.Placement { anchor = new Vector2(1f, 0.5f), position = new Vector2(-30f, -90f), size = new Vector2(1080f, rect.SizeDelta.Y), scale = 0.72f };
    }
}
