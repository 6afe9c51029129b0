using Bedside.Economy;
using Bedside.Engine.UI;
using Bedside.PlayerInput;

namespace Bedside.Hospitals;

/// <summary>The screen-space interface over the ward: the wallet row at the top and the touch rings.</summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Canvas units of the interface's reference resolution (portrait).</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    private void BuildInterface(Scene scene, ResourceManager wallet)
    {
        var canvas = UIFactory.CreateCanvas("UICanvas", ReferenceResolution, 0.5f, scene);
        // Coins fly to the wallet row on this canvas.
        canvas.Tag = FlyingObjectUI.CanvasTag;

        var bar = UIFactory.CreateImage(canvas.Transform, "Top Bar", new Color(0.16f, 0.24f, 0.34f, 0.82f));
        bar.RectTransform.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0f, 150f);
        bar.RaycastTarget = false;
        var row = UIFactory.CreateElement(bar.Transform, "Resources", new Vector2(320f, 120f));
        var displayer = row.GameObject.AddComponent<ResourcesDisplayer>();
        displayer.target = wallet.GameObject;
        displayer.alwaysShow.Add(cash);
        displayer.resourceDisplayerTemplate = WalletShowcase.CreateDisplayTemplate();
        displayer.flyingResourceTemplate = WalletShowcase.CreateCoinTemplate();
        displayer.spacing = new Vector2(340f, 0f);

        // todo: the station popup, the unlock popup and the one-shot upgrade list (with the station
        // markers) join the canvas once purchases land; the hospital screens (move-to-next, next
        // hospital, loading, opening) and the settings once the screens land.

        // Last child, so the rings draw over everything else.
        var rings = UIFactory.CreateElement(canvas.Transform, "Touch Indicators");
        rings.Stretch();
        rings.GameObject.AddComponent<TouchIndicatorManager>().touchIndicatorTemplate = TouchIndicatorTemplate();
    }
}
