using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading.Tasks;
using Bedside.Economy;

namespace Bedside.Game.Tests.Economy;

/// <summary>
/// Money survives a real SIGKILL together with what it bought: a child process pays 1 cash and
/// stores the level bought with it in every frame, and is killed at an arbitrary point; the wallet
/// started again on the same store must hold exactly the cash that the stored level leaves.
/// </summary>
public sealed class WalletKillTests : IDisposable
{
    private const string WalletId = "probe";
    private const string LevelKey = "probe.level";
    private const int StartingCash = 1000;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string directory = Path.Combine(Path.GetTempPath(), "bedside-wallet-" + Guid.NewGuid().ToString("N"));

    public WalletKillTests() => Directory.CreateDirectory(directory);

    public void Dispose()
    {
        Prefs.Store = new MemoryPreferenceStore();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task APaymentAndThePurchaseOfTheSameFrameSurviveAKillTogether()
    {
        const int reported = 200;
        await RunProbeAndKillAfter(reported);

        using var store = new SqlitePreferenceStore(Path.Combine(directory, PreferencePaths.FileName));
        var level = store.GetInt(LevelKey);
        Assert.True(level >= reported, $"level {level} was kept, but level {reported} had been reported flushed");
        Assert.Equal($$"""{"list":[{"id":"cash","count":{{StartingCash - level}}}]}""", store.GetString("resources_" + WalletId));

        // The next start loads the same wallet from the record, not from its defaults.
        Prefs.Store = store;
        using var world = new World();
        var cash = new ResourceInfo { id = "cash" };
        ResourceManager? wallet = null;
        world.Scenes.LoadScene(new SceneDefinition("ward", scene =>
        {
            var go = GameObject.CreateIn(scene, "wallet");
            var id = go.AddComponent<IDProvider_String>();
            id.id = WalletId;
            wallet = go.AddComponent<ResourceManager>();
            wallet.save = true;
            wallet.idProvider = id;
            wallet.resourceInfoDatabase = new ResourceInfoDatabase { resourceInfos = [cash] };
            wallet.defaultResources.Add(new ResourceInfo.ResourcePack(cash, StartingCash));
        }));
        world.Step(1 / 60f);
        Assert.Equal(StartingCash - level, wallet!.GetResourceCount(cash));
    }

    private async Task RunProbeAndKillAfter(int reports)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Bedside.GameProbe.dll");
        Assert.True(File.Exists(dll), $"the probe was not built next to the tests: {dll}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("wallet");
        start.Environment[PreferencePaths.DataDirectoryVariable] = directory;
        using var process = Process.Start(start)!;
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        try
        {
            // The child goes on paying while it is killed, so the kill lands at an arbitrary point of a later frame.
            for (var level = 1; level <= reports; level++)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
                if (line is null)
                {
                    lock (errors)
                        Assert.Fail($"the probe ended early: {errors}");
                }
                Assert.Equal(level.ToString(CultureInfo.InvariantCulture), line);
            }
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
                await process.WaitForExitAsync();
            }
        }
        // 128 + 9: the child ended by SIGKILL, not on its own.
        Assert.Equal(137, process.ExitCode);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
