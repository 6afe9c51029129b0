using Bedside.Economy;

namespace Bedside.Game.Tests.Economy;

/// <summary>The kinds and the wallet scene that the economy tests share.</summary>
internal sealed class WalletFixture
{
    public ResourceInfo Cash { get; } = new() { name = "Cash", id = "cash" };

    public ResourceInfo Gem { get; } = new() { name = "Gem", id = "gem" };

    public ResourceInfo Star { get; } = new() { name = "Star", id = "star" };

    public ResourceInfoDatabase Database { get; }

    public WalletFixture() => Database = new ResourceInfoDatabase { resourceInfos = [Cash, Gem, Star] };

    /// <summary>A saving wallet with the given id and defaults, on its own object.</summary>
    public ResourceManager AddWallet(Scene scene, string id, bool save = true, int defaultCash = 100)
    {
        var go = GameObject.CreateIn(scene, "wallet " + id);
        var provider = go.AddComponent<IDProvider_String>();
        provider.id = id;
        var wallet = go.AddComponent<ResourceManager>();
        wallet.save = save;
        wallet.idProvider = provider;
        wallet.resourceInfoDatabase = Database;
        if (defaultCash > 0)
            wallet.defaultResources.Add(new ResourceInfo.ResourcePack(Cash, defaultCash));
        return wallet;
    }

    /// <summary>Loads a scene holding one wallet (not yet on its first frame).</summary>
    public ResourceManager LoadWallet(World world, string id = "main", bool save = true, int defaultCash = 100)
    {
        ResourceManager? wallet = null;
        world.Scenes.LoadScene(new SceneDefinition("ward", scene => wallet = AddWallet(scene, id, save, defaultCash)));
        return wallet!;
    }
}
