using Bedside.Feedback;

namespace Bedside.UI;

/// <summary>
/// Builds the pause panel and the confirmation dialog on a canvas of their own, drawn over the
/// rest of the interface (the tutorial overlay included), and the Escape and pause keys with them.
/// </summary>
public static class PauseWidgets
{
    /// <summary>Over the hospital interface (0) and the tutorial overlay (100).</summary>
    public const int SortingOrder = 300;

    public const string PauseTitle = "Paused";
    public const string ResumeName = "Resume";
    public const string SettingsName = "Settings";
    public const string StatisticsName = "Statistics";
    public const string QuitName = "Quit";

    /// <summary>
    /// The pause canvas: the pause panel (hidden), the Escape and pause keys and the muting of
    /// sound while the window is minimised. <paramref name="settings"/> is what its Settings row opens.
    /// </summary>
    public static PauseMenu CreatePauseMenu(Scene scene, Setting? settings, Vector2 referenceResolution)
    {
        var canvas = UIFactory.CreateCanvas("Pause Canvas", referenceResolution, 0.5f, scene);
        canvas.SortingOrder = SortingOrder;
        var root = canvas.Transform;

        var page = Veiled(root, "Pause Page");
        var card = ShellStyle.Card(page.Transform, "Card", ShellStyle.Cream, new Vector2(760f, 1000f), Vector2.Zero);
        card.GameObject.AddComponent<FitInParent>();
        ShellStyle.Text(card.Transform, "Title", PauseTitle, 90f, new Vector2(0f, 390f), new Vector2(640f, 130f));
        var resume = Row(card.Transform, ResumeName, ShellStyle.Mint);
        var settingsRow = Row(card.Transform, SettingsName, ShellStyle.Sky);
        var statistics = Row(card.Transform, StatisticsName, ShellStyle.Lavender);
        var quit = Row(card.Transform, QuitName, ShellStyle.Rose);
        page.GameObject.SetActive(false);

        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        menu.content = page.GameObject;
        menu.settings = settings;
        menu.statisticsRow = statistics.GameObject;
        menu.rows.AddRange([resume.RectTransform(), settingsRow.RectTransform(), statistics.RectTransform(), quit.RectTransform()]);
        resume.OnClick.Bind(menu, nameof(PauseMenu.Resume));
        settingsRow.OnClick.Bind(menu, nameof(PauseMenu.OpenSettings));
        statistics.OnClick.Bind(menu, nameof(PauseMenu.OpenStatistics));
        quit.OnClick.Bind(menu, nameof(PauseMenu.Quit));

        canvas.GameObject.AddComponent<EscapeRouter>().pauseMenu = menu;
        canvas.GameObject.AddComponent<BackgroundAudioMuter>();
        return menu;
    }

    /// <summary>
    /// A dialog on <paramref name="pauseCanvas"/> that asks before something that cannot be undone:
    /// a title, a line of text, Cancel and a confirming button that runs <see cref="ConfirmDialog.onConfirm"/>.
    /// </summary>
    public static ConfirmDialog CreateConfirmDialog(Transform pauseCanvas, string name, string title, string message, string confirmCaption)
    {
        var holder = UIFactory.CreateElement(pauseCanvas, name);
        holder.Stretch();
        var page = Veiled(holder.Transform, "Page");
        var card = ShellStyle.Card(page.Transform, "Card", ShellStyle.Cream, new Vector2(860f, 640f), Vector2.Zero);
        card.GameObject.AddComponent<FitInParent>();
        ShellStyle.Text(card.Transform, "Title", title, 76f, new Vector2(0f, 210f), new Vector2(760f, 110f));
        ShellStyle.Text(card.Transform, "Message", message, 48f, new Vector2(0f, 50f), new Vector2(740f, 170f), bold: false);
        var cancel = ShellStyle.Button(card.Transform, ConfirmDialog.CancelName, "Cancel", new Vector2(340f, 150f), new Vector2(-190f, -190f), ShellStyle.Sky, 56f);
        var confirm = ShellStyle.Button(card.Transform, ConfirmDialog.ConfirmName, confirmCaption, new Vector2(340f, 150f), new Vector2(190f, -190f), ShellStyle.Rose, 56f);
        page.GameObject.SetActive(false);

        var dialog = holder.GameObject.AddComponent<ConfirmDialog>();
        dialog.content = page.GameObject;
        dialog.confirmButton = confirm;
        cancel.OnClick.Bind(dialog, nameof(ConfirmDialog.Cancel));
        confirm.OnClick.Bind(dialog, nameof(ConfirmDialog.Confirm));
        return dialog;
    }

    // A full page with the veil that stops every touch meant for what lies below.
    private static RectTransform Veiled(Transform parent, string name)
    {
        var page = ShellStyle.Page(parent, name);
        var veil = UIFactory.CreateImage(page.Transform, "Veil", ShellStyle.Veil);
        veil.RectTransform.Stretch();
        return page;
    }

    private static Button Row(Transform card, string caption, Color color)
        => ShellStyle.Button(card, caption, caption, new Vector2(560f, 150f), Vector2.Zero, color, 64f);

    private static RectTransform RectTransform(this Button button) => Engine.UI.RectTransform.Of(button.GameObject);
}
