using Bedside.Core;
using Bedside.Economy;
using Bedside.Engine.Physics;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.PlayerInput;

namespace Bedside.Game.Tests.Facilities;

/// <summary>
/// A ward to buy in: a camera looking at the origin, a wallet with cash, and a canvas under the
/// switched-off root, with the interface built by the same builders as the game's scenes.
/// </summary>
public abstract class PurchaseFixture : FacilitiesFixture
{
    /// <summary>A sixteenth of a second: held time adds up exactly, four frames to a repeat.</summary>
    protected const float HoldFrame = 1f / 16f;

    protected PurchaseFixture()
    {
        var camera = Child(Root, "Main Camera");
        camera.GameObject.Tag = "MainCamera";
        camera.GameObject.AddComponent<Camera>();
        camera.Position = new Vector3(0f, 8f, -10f);
        camera.LookAt(Vector3.Zero);

        Wallet = Child(Root, "Wallet").GameObject.AddComponent<ResourceManager>();
        Pointer = new ScriptableResourceManager { name = "Wallet", Value = Wallet };
        Canvas = UIFactory.CreateCanvas("UICanvas", new Vector2(1080f, 1920f), 0.5f, Scene);
        Canvas.Transform.SetParent(Root.Transform, false);
    }

    protected ResourceInfo Cash { get; } = new() { name = "Cash", id = "cash" };

    protected ResourceManager Wallet { get; }

    protected ScriptableResourceManager Pointer { get; }

    protected Canvas Canvas { get; }

    protected int CashCount => Wallet.GetResourceCount(Cash);

    protected void SetCash(int count)
    {
        var held = CashCount;
        if (count > held)
            Wallet.AddResource(Cash, count - held, true);
        else if (count < held)
            Wallet.RemoveResource(Cash, held - count);
    }

    protected StationPopup AddStationPopup() => PurchaseInterface.CreateStationPopup(Canvas.Transform, Pointer, Cash);

    protected UnlockPopup AddUnlockPopup() => PurchaseInterface.CreateUnlockPopup(Canvas.Transform, Pointer, Cash);

    /// <summary>A station at <paramref name="position"/> whose sections can be tapped through their colliders.</summary>
    protected Station AddTappableStation(string name, UpgradeInfo_Station upgrade, Vector3 position, int sectionCount = 1)
    {
        var station = AddStation(name, upgrade, Treatment(name.ToLowerInvariant(), upgrade), sectionCount);
        station.Transform.Position = position;
        station.popupPosition = Child(station.GameObject, "PopupPosition");
        station.popupPosition.LocalPosition = new Vector3(0f, 1f, 0f);
        foreach (var section in station.sections)
        {
            section.content!.AddComponent<BoxCollider>();
            section.content.AddComponent<TapListener>();
        }
        return station;
    }

    /// <summary>The screen point of a world position.</summary>
    protected static Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The centre of an interface element on the screen.</summary>
    protected static Vector2 ScreenPoint(Component element) => RectTransform.Of(element.GameObject).GetScreenRect().Center;

    /// <summary>Presses and releases the primary pointer at a screen point within one frame.</summary>
    protected void Tap(Vector2 point)
    {
        World.Input.PressAt(point);
        World.Input.Release();
        World.Step(Frame);
    }

    protected void Tap(Component element) => Tap(ScreenPoint(element));

    /// <summary>Announces a check-in, as a patient given a bed does.</summary>
    /// <summary>Raised at every check-in; a station for sale shows its crates at the first.</summary>
    protected ScriptableEvent CheckedIn { get; } = new() { name = "CheckedIn" };

    protected void PatientGotBed() => CheckedIn.Invoke();
}
