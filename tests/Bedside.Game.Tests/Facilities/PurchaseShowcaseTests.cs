using Bedside.Engine.Animation;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Showcases;

namespace Bedside.Game.Tests.Facilities;

/// <summary>The showcase the window opens, stepped headless at the window's size and tapped through its input.</summary>
public sealed class PurchaseShowcaseTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Frame = 1f / 30f;

    private readonly World world = new(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    private void Tap(Vector2 point)
    {
        world.Input.PressAt(point);
        world.Input.Release();
        world.Run(10, Frame);
    }

    private static Vector2 ScreenPoint(Vector3 position)
    {
        var p = Camera.Main!.WorldToScreenPoint(position);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 ScreenPoint(Component element) => RectTransform.Of(element.GameObject).GetScreenRect().Center;

    [Fact]
    public void TheShowcaseSellsLevelsAStationAndOneShotUpgradesThroughItsInterface()
    {
        PurchaseShowcase.Register();
        Assert.True(SceneCatalog.TryGet(PurchaseShowcase.SceneName, out var definition));
        using var log = Log.Capture();
        world.Scenes.LoadScene(definition);
        world.Run(30, Frame);

        // The station popup opened by itself; the station for sale shows its crates after the check-in.
        var popup = StationPopup.Instance!;
        var bandage = popup.CurrentStation!;
        Assert.True(popup.IsOpen);
        var locked = EngineObject.FindObjectOfType<LockedStation>()!;
        Assert.All(locked.sections, s => Assert.True(s.GameObject.ActiveSelf));
        var list = EngineObject.FindObjectOfType<SingleUpgradesPopulator>()!;
        Assert.Equal(4, list.displayers.Count);
        // Both first rows can be afforded; only the first one pulses its icon.
        var rows = list.displayers.Select(r => ((AnimatorStateMachine)r.animator!.Controller!).CurrentStateName(r.animator)).ToList();
        Assert.Equal(["AnimateIcon", "Idle", "Idle", "Idle"], rows);
        Assert.Equal([true, true, false, false], list.displayers.Select(r => r.availableIndicator!.ActiveSelf));

        // A level bought with the popup's button, taken through the pointer.
        var cash = popup.scriptableResourceManager!.Value!;
        var held = cash.GetResourceCount(popup.cash!);
        Tap(ScreenPoint(popup.upgradeButton!));
        Assert.Equal(1, bandage.UpgradeInfo!.Index);
        Assert.Equal(held - 20, cash.GetResourceCount(popup.cash!));

        // A crate of the station for sale: the station popup closes, the unlock popup opens, and
        // the purse is too short for the station.
        Tap(ScreenPoint(locked.sections[1].Transform.Position));
        Assert.False(popup.IsOpen);
        var unlock = UnlockPopup.Instance!;
        Assert.True(unlock.IsOpen);
        Tap(ScreenPoint(unlock.unlockButton!));
        Assert.False(locked.IsUnlocked);
        Assert.True(unlock.IsOpen);

        // The first row of the list, bought.
        Tap(ScreenPoint(list.displayers[0].button!));
        Assert.False(list.displayers[0].GameObject.ActiveSelf);
        Assert.True(list.upgrades[0].IsUpgraded);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }
}
