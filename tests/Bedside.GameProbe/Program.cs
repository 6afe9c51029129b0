using System;
using Bedside.Economy;
using Bedside.Engine;
using Bedside.Engine.Storage;

namespace Bedside.GameProbe;

/// <summary>
/// Runs the frame loop on the preference store at $BEDSIDE_DATA_DIR. In "wallet" mode a saving
/// wallet (id "probe", 1000 cash by default) loads on the first frame, and every frame spends 1 cash and writes the level bought with it to "probe.level", the way a buy
/// button does, and reports the level once the frame (and its store flush) has ended. It goes on
/// until the test kills it.
/// </summary>
internal static class Program
{
    public const string WalletId = "probe";
    public const string LevelKey = "probe.level";
    public const int StartingCash = 1000;

    private static int Main(string[] args)
    {
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        using var store = SqlitePreferenceStore.OpenDefault();
        if (!store.IsPersistent || args.Length == 0 || args[0] != "wallet")
        {
            Console.Error.WriteLine("usage: Bedside.GameProbe wallet (with a writable $BEDSIDE_DATA_DIR)");
            Console.Error.WriteLine(string.Join("\n", capture.Errors));
            return 2;
        }
        Prefs.Store = store;
        using var world = new World();
        var cash = new ResourceInfo { name = "Cash", id = "cash" };
        Buyer? buyer = null;
        world.Scenes.LoadScene(new SceneDefinition("ward", scene =>
        {
            var go = GameObject.CreateIn(scene, "wallet");
            var id = go.AddComponent<IDProvider_String>();
            id.id = WalletId;
            var wallet = go.AddComponent<ResourceManager>();
            wallet.save = true;
            wallet.idProvider = id;
            wallet.resourceInfoDatabase = new ResourceInfoDatabase { resourceInfos = [cash] };
            wallet.defaultResources.Add(new ResourceInfo.ResourcePack(cash, StartingCash));
            buyer = go.AddComponent<Buyer>();
            buyer.wallet = wallet;
            buyer.kind = cash;
        }));
        while (true)
        {
            world.Step(1 / 60f);
            Console.Out.WriteLine(buyer!.Level);
            Console.Out.Flush();
        }
    }

    /// <summary>Buys one level for 1 cash every frame, paying first and then saving the level, as a buy button does.</summary>
    private sealed class Buyer : Behaviour
    {
        public ResourceManager? wallet;
        public ResourceInfo? kind;

        public int Level { get; private set; }

        protected override void Update()
        {
            if (!wallet!.HasResource(kind!, 1))
                return;
            wallet.RemoveResource(kind!, 1);
            Level++;
            Prefs.SetInt(LevelKey, Level);
        }
    }
}
