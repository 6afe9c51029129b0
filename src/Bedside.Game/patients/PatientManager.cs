namespace Bedside.Patients;

/// <summary>
/// The patient clock: it counts game time since the last spawn and asks the spawner on the same
/// object for a patient once the count reaches the spawn interval, then every frame until one comes.
/// More reception positions make patients come faster.
/// </summary>
public class PatientManager : Behaviour
{
    /// <summary>Seconds between patients with one reception position.</summary>
    public float baseSpawnInterval = 10f;

    [NonCopied]
    private PatientSpawner? spawner;

    [NonCopied]
    private float timer;

    /// <summary>The spawner of the same object, looked up at creation.</summary>
    public PatientSpawner? Spawner => spawner;

    /// <summary>Seconds of game time since the last successful spawn.</summary>
    public float Timer => timer;

    /// <summary>
    /// <see cref="baseSpawnInterval"/> divided by the total reception position count, worked out
    /// anew at every read; endless while there is no position.
    /// </summary>
    public float SpawnInterval
    {
        get
        {
            var count = spawner?.ReceptionPositionProvider?.GetTotalPositionCount() ?? 0;
            // No position to spawn for: 0 / 0 would make the clock stop for good once positions come.
            return count <= 0 ? float.PositiveInfinity : baseSpawnInterval / (float)count;
        }
    }

    protected override void Awake()
    {
        spawner = GetComponent<PatientSpawner>();
        if (spawner is null)
            Log.Error($"The patient manager on '{GameObject.Name}' needs a patient spawner on the same object.");
    }

    // The first patient comes on the first frame.
    protected override void Start() => timer = SpawnInterval;

    protected override void Update()
    {
        // Scaled time: no patients come while the game stands still.
        timer += Time.DeltaTime;
        if (spawner is null || timer < SpawnInterval)
            return;
        if (spawner.TrySpawn() is not null)
            timer = 0f;
    }
}
