using Bedside.Engine.UI;
using Bedside.UI;

namespace Bedside.Hospitals;

/// <summary>The hospital's progress bar under the top row: its name, how far it is bought, and a bar that fills.</summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Name of the progress bar's object, which tests look for.</summary>
    public const string ProgressBarName = "Hospital Progress";

    private static readonly Vector2 ProgressBarSize = new(560f, 96f);

    // The title of the hospital being built, for its progress bar.
    private string buildingTitle = "";

    private static HospitalProgressBar BuildProgressBar(Transform ui, string title, BuiltStations stations)
    {
        var card = ShellStyle.Card(ui, ProgressBarName, ShellStyle.Cream, ProgressBarSize, Vector2.Zero, 48f);
        ShellStyle.Pin(card.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -200f));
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
}
