/*
 * Tests the level ring and the random caption setter in small scenes built by hand. The ring's
 * fill is checked frame by frame, and its static instance is followed across two scene loads. The
 * caption test switches its object off and on, since a new caption is picked on enabling.
 */
using Bedside.Engine.UI;
using Bedside.UI;

namespace Bedside.Game.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private Scene scene = null!;

    public WidgetTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("widgets", s => scene = s));
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    private LevelProgress_Circle Ring(Scene s)
    {
        // Each ring brings its own canvas in the scene it is given, so two scenes can each build
        // one.
        var canvas = UIFactory.CreateCanvas("Ring Canvas", null, 0.5f, s);
        var ring = canvas.GameObject.AddComponent<LevelProgress_Circle>();
        ring.fillImage = UIFactory.CreateImage(canvas.Transform, "Fill", new Color(0f, 1f, 0f, 1f));
        ring.fillImage.Type = ImageType.Filled;
        ring.currentLevelText = UIFactory.CreateLabel(canvas.Transform, "Current", "");
        ring.nextLevelText = UIFactory.CreateLabel(canvas.Transform, "Next", "");
        return ring;
    }

    [Fact]
    public void TheLevelRingEasesATenthOfTheWayEachFrameAndShowsTheLevelAndTheNext()
    {
        LevelProgress_Circle ring = null!;
        world.Scenes.LoadScene(new SceneDefinition("ring", s => ring = Ring(s)));
        ring.RefreshAll(4);
        Assert.Equal(("4", "5", 0f), (ring.currentLevelText!.Text, ring.nextLevelText!.Text, ring.fillImage!.FillAmount));

        ring.Fill_Change(1f);
        world.Step(1f / 60f);
        // Each step covers a tenth of what is left: 0 + 0.1 × 1 = 0.1, then 0.1 + 0.1 × 0.9 =
        // 0.19.
        Assert.Equal(0.1f, ring.fillImage.FillAmount, 5);
        world.Step(1f / 60f);
        Assert.Equal(0.19f, ring.fillImage.FillAmount, 5);

        // The test level overrides the argument, so 9 and 10 appear in place of 4 and 5, and the
        // refresh also drops the fill from 0.19 to 0.
        ring.isTestNum = true;
        ring.testLevel = 9;
        ring.RefreshAll(4);
        Assert.Equal(("9", "10", 0f), (ring.currentLevelText.Text, ring.nextLevelText.Text, ring.fillImage.FillAmount));
    }

    [Fact]
    public void TheFirstLevelRingIsKeptAcrossLoadsAndLaterOnesRemoveThemselves()
    {
        LevelProgress_Circle first = null!;
        LevelProgress_Circle second = null!;
        world.Scenes.LoadScene(new SceneDefinition("one", s => first = Ring(s)));
        world.Scenes.LoadScene(new SceneDefinition("two", s => second = Ring(s)));
        world.Step(1f / 60f);

        Assert.Same(first, LevelProgress_Circle.instance);
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void ARandomCaptionIsPickedAtEveryEnableAndAnEmptyListKeepsTheText()
    {
        var canvas = UIFactory.CreateCanvas("UICanvas", null, 0.5f, scene);
        var label = UIFactory.CreateLabel(canvas.Transform, "Caption", "as built");
        var setter = label.GameObject.AddComponent<RandomTextSetter>();
        // Adding the setter has already enabled it once with no captions, and the built text is
        // still there.
        Assert.Equal("as built", label.Text);

        setter.strings = ["Get well soon", "Next, please", "Thank you"];
        var seen = new HashSet<string>();
        // With three captions and an even pick, the chance of missing a given one 30 times is
        // (2/3)^30, about 5 in a million.
        for (var i = 0; i < 30; i++)
        {
            label.GameObject.SetActive(false);
            label.GameObject.SetActive(true);
            seen.Add(label.Text);
        }
        Assert.Equal(setter.strings.ToHashSet(), seen);
    }
}
