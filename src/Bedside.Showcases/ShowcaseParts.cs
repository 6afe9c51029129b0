namespace Bedside.Showcases;

/// <summary>The pieces several showcases share: their canvas and the wallet bar across the top.</summary>
internal static class ShowcaseParts
{
    private static readonly Color BarColor = new(0.15f, 0.2f, 0.3f, 0.85f);

    /// <summary>The interface canvas at the game's reference size; with <paramref name="coinsLand"/>, the one flying coins land on.</summary>
    public static Canvas CreateCanvas(Scene scene, bool coinsLand = false)
    {
        var canvas = UIFactory.CreateCanvas("UICanvas", new Vector2(1080f, 1920f), 0.5f, scene);
        if (coinsLand)
            canvas.Tag = FlyingObjectUI.CanvasTag;
        return canvas;
    }

    /// <summary>A dark bar across the top of <paramref name="ui"/> with the wallet's row on it.</summary>
    public static ResourcesDisplayer WalletBar(Transform ui, GameObject wallet, ResourceInfo cash, Color? color = null)
    {
        var bar = UIFactory.CreateImage(ui, "Top Bar", color ?? BarColor);
        bar.RectTransform.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0f, 150f);
        bar.RaycastTarget = false;
        return WalletTemplates.AddRow(bar.Transform, wallet, cash);
    }
}
