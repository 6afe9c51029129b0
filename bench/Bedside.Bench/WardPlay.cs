using System.Numerics;
using Bedside.Autoplay;
using Bedside.Content;
using Bedside.Core;
using Bedside.Engine;
using Bedside.Engine.Storage;
using Bedside.Hospitals;

namespace Bedside.Bench;

/// <summary>
/// A hospital from the shipped content, played headless at 1/60 s a frame by the game's scripted
/// player (it taps waiting patients through the input path; in a finished ward it also buys what it
/// can). Optionally fully upgraded (every level
/// table at its last step, every one-off upgrade bought, every locked station open) and widened into
/// several copies of its ward side by side, so that the same rules run with more characters.
/// </summary>
internal sealed class WardPlay : IDisposable
{
    public const float Delta = 1f / 60f;

    private readonly World world;
    private readonly AutoplayBot player;
    private int frame;

    private WardPlay(World world, bool buys)
    {
        this.world = world;
        // A prompt player that stays in this hospital, so the figures are of one ward; in a ward as it
        // starts it only taps, so that the ward stays as it started.
        var profile = AutoplayProfile.Prompt with { BuysNextHospital = false };
        player = new AutoplayBot(world, 7, buys ? profile : profile with { Buying = BuyingPolicy.Nothing });
    }

    /// <summary>The hospitals of the shipped content that have a floor plan.</summary>
    public static List<HospitalData> Hospitals()
        => LoadContent().All<HospitalData>().Where(h => h.layout is not null).ToList();

    /// <summary>Builds hospital <paramref name="index"/> and steps its first frame.</summary>
    public static WardPlay Open(int index, bool fullyUpgraded, int wings = 1)
    {
        Log.ConsoleEnabled = false;
        Prefs.Store = new MemoryPreferenceStore();
        Pool.InitPool();
        var content = LoadContent();
        var hospitals = content.All<HospitalData>();
        if (fullyUpgraded)
            HospitalUpgrades.BuyEverything(content);
        if (wings > 1)
            Widen(hospitals[index].layout!, wings);
        Prefs.SetInt(SaveKeys.CurrentHospitalIndex, index);
        // The greeting of a first visit stops time; the figures are of a hospital already greeted.
        Prefs.SetInt(SaveKeys.LastOpenedHospitalIndex, index);
        var world = new World(new WorldOptions { RandomSeed = 7 });
        GameBootstrap.Register(world, hospitals, new HospitalSceneBuilder().Build);
        SceneManager.LoadScene(0);
        // The boot scene opens the current hospital on its first frame.
        world.Step(Delta);
        world.Step(Delta);
        return new WardPlay(world, buys: fullyUpgraded);
    }

    /// <summary>Characters walking the ward now: patients, nurses, the receptionist and passers-by.</summary>
    public int Characters => world.Enabled<Bedside.Characters.Humanoid>().Count;

    /// <summary>Interface layouts so far.</summary>
    public int Layouts => world.FindSystem<Bedside.Engine.UI.UISystem>()?.LayoutCount ?? 0;

    /// <summary>Frames stepped so far.</summary>
    public int Frames => frame;

    /// <summary>One frame of play.</summary>
    public void Step()
    {
        player.Tick();
        frame++;
        world.Step(Delta);
    }

    public void Dispose()
    {
        world.Dispose();
        Pool.InitPool();
        Log.ConsoleEnabled = true;
    }

    private static GameContent LoadContent() => ContentLoader.LoadDirectory(ContentLoader.DefaultDirectory);

    /// <summary>
    /// Copies the ward's beds, reception places and nurses into <paramref name="wings"/> wings side by
    /// side (the room, floors, walls and camera widen with them; the stations stay where they are), and
    /// shortens the time between patients to match, all open from the start.
    /// </summary>
    private static void Widen(HospitalLayout layout, int wings)
    {
        var width = layout.room.floors[0].size.X;
        float Shift(int wing) => (wing - ((wings - 1) / 2f)) * width;
        foreach (var floor in layout.room.floors)
            floor.size = new Vector2(floor.size.X * wings, floor.size.Y);
        foreach (var wall in layout.room.walls)
        {
            // Walls along x stretch; walls along z move out to the new sides.
            if (MathF.Abs(wall.from.Y - wall.to.Y) < 0.01f)
            {
                wall.from = new Vector2(Stretch(wall.from.X), wall.from.Y);
                wall.to = new Vector2(Stretch(wall.to.X), wall.to.Y);
            }
            else
            {
                var x = Stretch(wall.from.X);
                wall.from = new Vector2(x, wall.from.Y);
                wall.to = new Vector2(x, wall.to.Y);
            }
        }
        foreach (var group in layout.bedGroups)
        {
            var beds = group.beds.ToList();
            group.beds.Clear();
            for (var w = 0; w < wings; w++)
            {
                foreach (var bed in beds)
                    group.beds.Add(new BedLayout { position = bed.position + new Vector2(Shift(w), 0f), yaw = bed.yaw, mirrored = bed.mirrored });
            }
            group.startingBedCount = group.beds.Count;
        }
        var places = layout.reception.groups.ToList();
        layout.reception.groups.Clear();
        for (var w = 0; w < wings; w++)
        {
            foreach (var group in places)
            {
                var copy = new ReceptionGroupLayout();
                foreach (var p in group.positions)
                    copy.positions.Add(new Placement { position = p.position + new Vector2(Shift(w), 0f), yaw = p.yaw });
                layout.reception.groups.Add(copy);
            }
        }
        layout.reception.startingPositionCount = layout.reception.groups.Sum(g => g.positions.Count);
        var grid = layout.nurses.formation.gridSize;
        layout.nurses.formation.gridSize = new Bedside.Staff.GridSize(grid.x * wings, grid.y);
        layout.nurses.startingNurseCount = grid.x * wings * grid.y;
        layout.patients.baseSpawnInterval /= wings;
        layout.camera.size = new Vector2(layout.camera.size.X * wings, layout.camera.size.Y);

        float Stretch(float x) => MathF.Abs(x) >= (width / 2f) - 0.01f ? x * wings : x;
    }
}
