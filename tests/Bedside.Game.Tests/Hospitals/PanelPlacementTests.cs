using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.Patients;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The upgrade list, open, leaves the reception queue and the beds in sight, on a portrait and on a landscape screen.</summary>
public sealed class PanelPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void TheOpenUpgradeListCoversNeitherTheQueueNorTheBeds(int width, int height)
    {
        try
        {
            using var clinic = new ClinicFixture();
            Screen.Width = width;
            Screen.Height = height;
            clinic.DismissGreeting();
            clinic.Run(0.5f);
            clinic.ClickButton(HospitalSceneBuilder.UpgradesButtonName);
            clinic.Run(0.5f);
            var list = EngineObject.FindObjectsOfType<SingleUpgradesPopulator>().First(p => p.displayers.Count > 0);
            var card = RectTransform.Of(list.GameObject).GetScreenRect();
            Assert.True(card.Height > 100f, "the list is not open");

            var camera = Camera.Main!;
            Vector2 OnScreen(Vector3 world)
            {
                var p = camera.WorldToScreenPoint(world);
                return new Vector2(p.X, p.Y);
            }
            foreach (var spot in EngineObject.FindObjectsOfType<ReceptionPosition>())
                Assert.False(card.Contains(OnScreen(spot.Transform.Position + new Vector3(0f, 0.9f, 0f))), $"{spot.Name} lies under the list at {width}×{height}");
            foreach (var bed in EngineObject.FindObjectsOfType<Bed>().Where(b => b.IsUnlocked))
                Assert.False(card.Contains(OnScreen(bed.Transform.Position)), $"{bed.Name} lies under the list at {width}×{height}");
        }
        finally
        {
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void TheGreetingShowsWholeOnEveryScreen(int width, int height)
    {
        try
        {
            using var clinic = new ClinicFixture();
            Screen.Width = width;
            Screen.Height = height;
            clinic.Run(0.2f);
            var greeting = EngineObject.FindObjectsOfType<OpenHospitalScreen>().Single();
            var card = greeting.button!.Transform.Parent!;
            var rect = RectTransform.Of(card.GameObject).GetScreenRect();
            Assert.True(rect.YMin >= 0f && rect.YMax <= height && rect.XMin >= 0f && rect.XMax <= width, $"the greeting card {rect} is cut off at {width}×{height}");
        }
        finally
        {
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void EveryCardOfTheShellShowsWholeOnEveryScreen(int width, int height)
    {
        try
        {
            using var clinic = new ClinicFixture();
            Screen.Width = width;
            Screen.Height = height;
            clinic.DismissGreeting();
            clinic.Run(0.2f);
            // Each card's page switched on the way its panel shows it: the content on, the card inside.
            var pages = new List<(string Name, GameObject Content)>();
            foreach (var panel in EngineObject.FindObjectsOfType<Bedside.UI.GameUIPanel>(true))
            {
                if (panel is Bedside.Insight.StatisticsPanel or Bedside.Insight.KeysHelpPanel or Bedside.UI.PauseMenu or Bedside.UI.ConfirmDialog)
                    pages.Add((panel.GetType().Name + " " + panel.Name, panel.content!));
            }
            pages.Add(("away card", EngineObject.FindObjectsOfType<Bedside.Insight.TimeAway>(true).Single().content!));
            pages.Add(("completion card", EngineObject.FindObjectsOfType<CompletionCard>(true).Single().content!));
            Assert.True(pages.Count >= 6, $"only {pages.Count} cards found");
            foreach (var (name, content) in pages)
            {
                content.SetActive(true);
                clinic.Run(0.1f);
                var card = content.Transform.Find("Card") ?? content.Transform;
                var rect = RectTransform.Of(card.GameObject).GetScreenRect();
                Assert.True(rect.Height > 50f, $"{name}: no card");
                Assert.True(rect.YMin >= 0f && rect.YMax <= height && rect.XMin >= 0f && rect.XMax <= width, $"{name}: the card {rect} is cut off at {width}×{height}");
                content.SetActive(false);
            }
        }
        finally
        {
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }
}
