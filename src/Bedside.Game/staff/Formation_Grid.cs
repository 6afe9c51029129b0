namespace Bedside.Staff;

/// <summary>
/// Slots on a grid centred on the formation's origin: columns along x, rows along z, and full
/// layers stacked along y. With <see cref="centerX"/> each row fills from its middle column, then
/// the columns to its right, then wraps over to the left edge.
/// </summary>
public class Formation_Grid : Formation
{
    /// <summary>Columns (x) and rows (y) of one layer.</summary>
    public GridSize gridSize = new(1, 1);

    /// <summary>Spacing along x, between layers along y, and along z.</summary>
    public Vector3 cellSize = Vector3.One;

    /// <summary>Fill the columns from the middle.</summary>
    public bool centerX;

    [NonCopied]
    private int countInLayer;

    [NonCopied]
    private Vector2 centerCoordinates;

    [NonCopied]
    private bool initialized;

    public GridSize GridSize => gridSize;

    public Vector3 CellSize => cellSize;

    /// <summary>Computes the derived values (slots per layer, the grid's centre) without marking the grid initialised.</summary>
    public void Init() => Compute();

    public override Vector3 GetLocalPosition(int index)
    {
        // Until creation has run (or after the size was changed in code) the values are computed anew.
        if (!initialized)
            Compute();
        // A grid without columns or rows has no slots: every index sits at the origin.
        if (countInLayer <= 0 || gridSize.x <= 0)
            return Vector3.Zero;
        var layer = index / countInLayer;
        var i = index % countInLayer;
        var column = i % gridSize.x;
        var row = i / gridSize.x;
        if (centerX)
            column = ((int)MathF.Floor(centerCoordinates.X) + column) % gridSize.x;
        return new Vector3(
            (column - centerCoordinates.X) * cellSize.X,
            layer * cellSize.Y,
            (row - centerCoordinates.Y) * cellSize.Z);
    }

    protected override void Awake()
    {
        Compute();
        initialized = true;
    }

    private void Compute()
    {
        countInLayer = gridSize.x * gridSize.y;
        centerCoordinates = new Vector2((gridSize.x - 1) * 0.5f, (gridSize.y - 1) * 0.5f);
    }
}

/// <summary>Two integers: a grid's columns (x) and rows (y).</summary>
[Serializable]
public struct GridSize(int x, int y) : IEquatable<GridSize>
{
    public int x = x;

    public int y = y;

    public readonly bool Equals(GridSize other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is GridSize other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public static bool operator ==(GridSize left, GridSize right) => left.Equals(right);

    public static bool operator !=(GridSize left, GridSize right) => !left.Equals(right);
}
