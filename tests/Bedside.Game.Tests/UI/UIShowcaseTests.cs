/*
 * Loads the registered UI showcase through the scene catalog, runs it for 30 steps and checks the
 * items the UI system collects for drawing.
 */
using Bedside.Engine.UI;
using Bedside.Showcases;

namespace Bedside.Game.Tests.UI;

public sealed class UIShowcaseTests
{
    [Fact]
    public void TheShowcaseBuildsAndDrawsEveryKindOfPiece()
    {
        using var world = new World(new WorldOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        UIShowcase.Register();
        Assert.True(SceneCatalog.TryGet(UIShowcase.Name, out var showcase));
        world.Scenes.LoadScene(showcase);
        world.Run(30);

        var items = new List<UIDrawItem>();
        UISystem.Current!.CollectDrawables(items);
        Assert.Contains(items, i => i.Image is { Type: ImageType.Filled, FillMethod: FillMethod.Radial360, FillAmount: > 0f });
        Assert.Contains(items, i => i.Label is { Segments.Count: > 1 });
        Assert.Contains(items, i => i.Graphic.Name == "World Tag");
        // Each item needs a real area, and the graphic's name is passed as the message so that a
        // failure says which piece has none.
        Assert.All(items, i => Assert.True(i.Bounds.Width > 0f && i.Bounds.Height > 0f, i.Graphic.Name));
    }
}
