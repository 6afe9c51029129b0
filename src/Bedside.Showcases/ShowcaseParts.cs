namespace Bedside.Showcases;

/// <summary>The pieces several showcases share: their camera over the table, their canvas, the wallet bar across the top, and a look for what a scene holds.</summary>
internal static class ShowcaseParts
{
    private static readonly Color BarColor = new(0.15f, 0.2f, 0.3f, 0.85f);

    /// <summary>The main camera of a table-top showcase, at <paramref name="position"/> looking at <paramref name="lookAt"/>, over the showcases' pale background.</summary>
    public static GameObject TableCamera(Scene scene, float fieldOfView, Vector3 position, Vector3 lookAt)
    {
        var go = GameObject.CreateIn(scene, "Main Camera");
        go.Tag = "MainCamera";
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = Rgb(236, 240, 246);
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return go;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in <paramref name="scene"/>, switched on or not, in hierarchy order.</summary>
    public static List<T> FindAll<T>(Scene scene)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in scene.RootObjects)
            root.GetComponentsInChildren(true, found);
        return found;
    }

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
