/*
 * Measures the ward's interface as it stands on screen and in drawing order. Hud finds an element
 * by name under the canvas called UICanvas, and the tests compare the screen rectangles of those
 * elements or their positions in the list of drawn items. Screen size and interface scale are set
 * first and game time is run before measuring, so that the layout has settled. The coin test opens
 * the pages one after another and closes each before the next, because the close key reaches the
 * pause panel only when no other page is open.
 */
using Bedside.Economy;
using Bedside.Engine.UI;
using Bedside.Hospitals;
using Bedside.Insight;
using Bedside.UI;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The ward's own interface: its elements keep clear of each other, and coins in flight draw over it and under every page.</summary>
public sealed class HudLayoutTests
{
    /// <summary>
    /// Both the overlap test and the coin test go through this list, so an element added to the
    /// interface is covered by them once its name is here.
    /// </summary>
    private static readonly string[] HudNames =
    [
        "Cash", "Gear", HospitalSceneBuilder.MuteButtonName, InsightInterface.StatisticsButtonName,
        HospitalSceneBuilder.ProgressBarName, HospitalSceneBuilder.UpgradesButtonName,
    ];

    private static Transform Hud(string name) => EngineObject.FindObjectsOfType<Canvas>().First(c => c.Name == "UICanvas").Transform.Find(name)
        ?? throw new InvalidOperationException($"no {name} on the interface");

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void NoTwoElementsOfTheWardsInterfaceOverlapAtAnyScale(int width, int height)
    {
        using var clinic = new ClinicFixture();
        Screen.Width = width;
        Screen.Height = height;
        clinic.DismissGreeting();
        for (var percent = InterfaceScale.MinPercent; percent <= InterfaceScale.MaxPercent; percent += InterfaceScale.StepPercent)
        {
            InterfaceScale.Percent = percent;
            // The new scale needs a little game time before the rectangles are read.
            clinic.Run(0.1f);
            var rects = HudNames.Select(n => (Name: n, Rect: RectTransform.Of(Hud(n).GameObject).GetScreenRect())).ToList();
            var at = $"at {width}×{height} and {percent}%";
            foreach (var (name, rect) in rects)
                Assert.True(rect.XMin >= 0f && rect.YMin >= 0f && rect.XMax <= width && rect.YMax <= height, $"{name} {rect} leaves the screen {at}");
            for (var i = 0; i < rects.Count; i++)
            {
                // Starting at i + 1 compares each pair once and never an element with itself; six
                // names make 15 pairs.
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var (a, b) = (rects[i].Rect, rects[j].Rect);
                    // The comparisons are strict, so elements that only touch do not overlap: with
                    // x from 0 to 100 and from 100 to 200, 100 < 100 is false.
                    var overlap = a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
                    Assert.False(overlap, $"{rects[i].Name} {a} overlaps {rects[j].Name} {b} {at}");
                }
            }
        }
        // The settings panel still opens from the gear, wherever the row put it.
        var gear = RectTransform.Of(Hud("Gear").GameObject).GetScreenRect();
        var holder = RectTransform.Of(EngineObject.FindObjectsOfType<Setting>().Single().GameObject).GetScreenRect();
        // Compared to one decimal place, at the last scale the loop has set.
        Assert.Equal(gear.Center.X, holder.Center.X, 1);
        Assert.Equal(gear.Center.Y, holder.Center.Y, 1);
    }

    [Fact]
    public void ALongCashAmountKeepsClearOfThePillsEdge()
    {
        using var clinic = new ClinicFixture();
        Screen.Width = 2560;
        Screen.Height = 1080;
        clinic.DismissGreeting();
        // Adding the difference brings the wallet to exactly 499,200 whatever it held before.
        clinic.Wallet.AddResource(clinic.Builder.Cash, 499_200 - clinic.Cash, true);
        clinic.Run(1f);
        var pill = Hud("Cash");
        var count = pill.GameObject.GetComponentsInChildren<Label>(true).Single(l => l.Name == "Count");
        Assert.Equal("499.2K", count.PlainText);
        var pillRect = RectTransform.Of(pill.GameObject).GetScreenRect();
        var box = count.RectTransform.GetScreenRect();
        // Screen pixels per layout unit. A box 40 units high that measures 60 pixels gives 1.5, so
        // a text 100 units wide takes 150 pixels and the margin of 20 units below becomes 30.
        var scale = box.Height / count.RectTransform.SizeDelta.Y;
        var textRight = box.XMin + Label.Measurer.MeasureWidth(count.PlainText, count.FontSize, true) * scale;
        Assert.True(textRight <= box.XMax, $"the amount runs {textRight - box.XMax} past its box");
        Assert.True(pillRect.XMax - textRight >= 20f * scale, $"the amount ends {pillRect.XMax - textRight} from the pill's edge");
    }

    [Fact]
    public void ACoinInFlightDrawsOverTheWardsInterfaceAndUnderEveryPageAndPanel()
    {
        using var clinic = new ClinicFixture();
        clinic.Run(0.2f);
        var template = EngineObject.FindObjectsOfType<ResourcesDisplayer>().Select(d => d.flyingResourceTemplate).First(t => t is not null)!;
        // Long enough to stay in the air through every page below.
        template.duration = 1000f;
        var coin = template.Create(clinic.Builder.Cash, Vector3.Zero, new Vector3(0.1f, 0.9f, 0f), null);
        var items = new List<UIDrawItem>();

        void AssertOrder(string page, GameObject root)
        {
            clinic.Run(0.5f);
            items.Clear();
            UISystem.Current!.CollectDrawables(items);
            // An item belongs to an object when its graphic sits on that object or anywhere
            // beneath it.
            bool Under(UIDrawItem item, GameObject go) => item.Graphic.GameObject == go || item.Graphic.Transform.IsChildOf(go.Transform);
            // Later items are drawn over earlier ones. With the last interface item at 12, the
            // coin at 13 and the page starting at 14, the order is right.
            var coinAt = items.FindIndex(i => Under(i, coin.GameObject));
            Assert.True(coinAt >= 0, "the coin is not drawn");
            foreach (var name in HudNames)
            {
                // The last item of the element is taken, so no part of it may come after the coin;
                // for the page below it is the first item, so no part may come before.
                var last = items.FindLastIndex(i => Under(i, Hud(name).GameObject));
                Assert.True(last < coinAt, $"{name} draws over the coin (with {page} open)");
            }
            var first = items.FindIndex(i => Under(i, root));
            Assert.True(first >= 0, $"{page} is not drawn");
            Assert.True(first > coinAt, $"the coin draws over {page}");
        }

        AssertOrder("the greeting", EngineObject.FindObjectsOfType<OpenHospitalScreen>().Single().GameObject);
        clinic.DismissGreeting();

        // The page is hidden until shown, so the search includes inactive objects.
        var next = EngineObject.FindObjectsOfType<NextHospitalScreen>(true).Single();
        next.uiScreen!.Show();
        AssertOrder("the next hospital's page", next.GameObject);
        next.uiScreen.OnHidden();

        StatisticsPanel.Instance!.Show();
        AssertOrder("the statistics page", StatisticsPanel.Instance.GameObject);
        StatisticsPanel.Instance.Hide();

        clinic.ClickButton("Gear");
        AssertOrder("the settings", EngineObject.FindObjectsOfType<Setting>().Single().panelRect!.GameObject);
        // A second click on the gear closes the settings. If they stayed open, the close key would
        // act on them and the pause panel would not come up.
        clinic.ClickButton("Gear");

        clinic.Press(EscapeRouter.CloseKey);
        Assert.True(PauseMenu.Instance!.IsActive);
        AssertOrder("the pause panel", PauseMenu.Instance.GameObject);
    }
}
