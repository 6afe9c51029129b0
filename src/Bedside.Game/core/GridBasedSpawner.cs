namespace Bedside.Core;

/// <summary>Three whole numbers, one per axis (a grid's cell counts).</summary>
[Serializable]
public struct GridSize
{
    public int x;
    public int y;
    public int z;

    public GridSize(int cellsX, int cellsY, int cellsZ)
    {
        x = cellsX;
        y = cellsY;
        z = cellsZ;
    }
}

/// <summary>
/// Fills the box between two corner transforms with decoration: one random template per grid cell,
/// jittered inside its cell and turned about the world up axis by its x position.
/// </summary>
public abstract class GridBasedSpawnerBase<T> : Behaviour
    where T : class
{
    /// <summary>When the grid is spawned.</summary>
    public enum TimingEnum
    {
        awake = 0,
        start = 1,
    }

    public TimingEnum timing = TimingEnum.start;

    public T[] templates = [];

    public GridSize gridSize = new(1, 1, 1);

    /// <summary>Range of the random offset inside a cell, as a share of the cell (editor range 0 to 1).</summary>
    public Vector2 offsetRange = new(0f, 1f);

    public Transform? minPos;

    public Transform? maxPos;

    /// <summary>The objects created, in spawning order.</summary>
    [NonCopied]
    public List<T> Spawned = [];

    /// <summary>Raised once every cell has been filled.</summary>
    public event Action<GridBasedSpawnerBase<T>>? AllSpawned;

    /// <summary>The min corner's world position (the spawner's own without a corner).</summary>
    public Vector3 MinPos => minPos?.Position ?? Transform.Position;

    /// <summary>The max corner's world position (the spawner's own without a corner).</summary>
    public Vector3 MaxPos => maxPos?.Position ?? Transform.Position;

    /// <summary>Spawns one object per cell, x outermost, then y, then z, and raises <see cref="AllSpawned"/>.</summary>
    public void SpawnAll()
    {
        var min = MinPos;
        var cell = minPos is null || maxPos is null
            ? Vector3.One
            : (MaxPos - min) / new Vector3(gridSize.x, gridSize.y, gridSize.z);
        if (templates.Length > 0)
        {
            for (var i = 0; i < gridSize.x; i++)
            {
                for (var j = 0; j < gridSize.y; j++)
                {
                    for (var k = 0; k < gridSize.z; k++)
                    {
                        var jitter = new Vector3(RandomOffset(), RandomOffset(), RandomOffset());
                        var position = min + cell * new Vector3(i, j, k) + cell * jitter;
                        var template = templates[Rng.Range(0, templates.Length)];
                        // x from -0.5 to 0.5 maps to -90 to 90 degrees, not clamped.
                        var turn = MathEx.AngleAxis(position.X * 180f, Vector3.UnitY);
                        Spawned.Add(Spawn(template, position, turn * RotationOf(template)));
                    }
                }
            }
        }
        AllSpawned?.Invoke(this);
    }

    /// <summary>Copies <paramref name="template"/> as a child of the spawner at a world position and rotation.</summary>
    protected abstract T Spawn(T template, Vector3 position, Quaternion rotation);

    /// <summary>The template's own world rotation.</summary>
    protected abstract Quaternion RotationOf(T template);

    protected override void Awake()
    {
        if (timing == TimingEnum.awake)
            SpawnAll();
    }

    protected override void Start()
    {
        if (timing == TimingEnum.start)
            SpawnAll();
    }

    private float RandomOffset() => Rng.Range(offsetRange.X, offsetRange.Y);
}

/// <summary>The grid spawner for plain transforms.</summary>
public class GridBasedSpawner : GridBasedSpawnerBase<Transform>
{
    protected override Transform Spawn(Transform template, Vector3 position, Quaternion rotation)
        => Instantiate(template.GameObject, position, rotation, Transform).Transform;

    protected override Quaternion RotationOf(Transform template) => template.Rotation;
}
