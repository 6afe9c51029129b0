namespace Bedside.Core;

/// <summary>
/// The instances of one template: a first-in-first-out queue of switched-off instances, grown by
/// the template's <see cref="PooledBehaviour.initialPoolSize"/> whenever it runs dry. Pools are kept
/// in a registry keyed by template; a pool belongs to the scene it was made in and is made again
/// when that scene has gone.
/// </summary>
public class Pool : Behaviour
{
    private static Dictionary<PooledBehaviour, Pool> pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>Present for designers; nothing reads it.</summary>
    public PooledBehaviour[] PreloadTargets = [];

    [NonCopied]
    private readonly Queue<PooledBehaviour> objects = new();

    [NonCopied]
    private readonly List<PooledBehaviour> disabledObjects = [];

    [NonCopied]
    private PooledBehaviour? template;

    /// <summary>The template this pool copies.</summary>
    public PooledBehaviour? Template => template;

    /// <summary>Instances available for taking.</summary>
    public int AvailableCount => objects.Count;

    /// <summary>The template's pool, made with the template's initial size if it has none (or if its pool has gone with its scene).</summary>
    public static Pool GetPool(PooledBehaviour template) => GetPool(template, template.InitialPoolSize);

    /// <summary>The template's pool; a new pool grows by <paramref name="warmupCount"/>, an existing one is returned unchanged.</summary>
    public static Pool GetPool(PooledBehaviour template, int warmupCount)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (pools.TryGetValue(template, out var existing))
        {
            if (existing.IsLive())
                return existing;
            pools.Remove(template);
        }
        var go = new GameObject("Pool-" + template.Name);
        var pool = go.AddComponent<Pool>();
        pool.template = template;
        pools[template] = pool;
        pool.GrowPool(warmupCount);
        return pool;
    }

    /// <summary>Ensures the template has a pool.</summary>
    public static void MakePool(PooledBehaviour template) => GetPool(template);

    /// <summary>Forgets every pool.</summary>
    public static void InitPool() => pools = new Dictionary<PooledBehaviour, Pool>(ReferenceEqualityComparer.Instance);

    /// <summary>Cleans and forgets the pools of one-time-use templates.</summary>
    public static void CleanPool()
    {
        var oneTime = new List<PooledBehaviour>();
        foreach (var (key, _) in pools)
        {
            if (key.IsLive() && key.OneTimeUse)
                oneTime.Add(key);
        }
        foreach (var key in oneTime)
        {
            Log.Info("Cleaning : " + key.Name);
            var pool = pools[key];
            if (pool.IsLive())
                pool.Clean();
            pools.Remove(key);
        }
    }

    /// <summary>
    /// Takes the instance that has waited longest, growing the pool first when none waits. The
    /// instance is returned still switched off and wherever it was parented. Asking for a type the
    /// template is not is a fault of the caller and throws, before anything is taken.
    /// </summary>
    public T Get<T>()
        where T : Component
    {
        if (template is not T && template.IsLive())
            throw new InvalidCastException($"Pool-{template.Name} holds {template.GetType().Name} instances, which are not {typeof(T).Name}.");
        if (!TryDequeue(out var instance))
        {
            GrowPool(template!.InitialPoolSize);
            if (!TryDequeue(out instance))
            {
                throw new InvalidOperationException(
                    $"Pool-{template.Name} has nothing to give: the template needs a positive initialPoolSize and must be stored switched on.");
            }
        }
        return (T)(Component)instance;
    }

    /// <summary>Copies the template <paramref name="count"/> times at the scene root; each copy enters the queue by being switched off.</summary>
    public void GrowPool(int count)
    {
        if (!template.IsLive())
            return;
        for (var i = 0; i < count; i++)
        {
            var instance = Instantiate(template);
            instance.GameObject.Name = instance.GameObject.Name + " " + i;
            instance.OnDestroyEvent = () => AddObjectToAvailable(instance);
            instance.ObjectInitiated();
            instance.GameObject.SetActive(false);
            // In a scene that is still being built nothing is disabled yet, so the copy is queued here.
            if (instance.GameObject.Scene is not { IsAwake: true })
                AddObjectToAvailable(instance);
        }
    }

    /// <summary>Makes a switched-off instance available again; it moves under the pool in the next tidy-up.</summary>
    public void AddObjectToAvailable(PooledBehaviour pooledObject)
    {
        disabledObjects.Add(pooledObject);
        objects.Enqueue(pooledObject);
    }

    /// <summary>Destroys the switched-off instances waiting to move under the pool, then the pool with everything under it. Instances in use are not touched.</summary>
    public void Clean()
    {
        foreach (var instance in disabledObjects)
        {
            if (IsWaiting(instance))
                Destroy(instance.GameObject);
        }
        disabledObjects.Clear();
        Destroy(GameObject);
    }

    /// <summary>Moves the instances returned since the last frame under the pool object, unless they have been switched on again since.</summary>
    public void MakeDisabledObjectsChildren()
    {
        if (disabledObjects.Count == 0)
            return;
        for (var i = 0; i < disabledObjects.Count; i++)
        {
            var instance = disabledObjects[i];
            if (IsWaiting(instance))
                instance.Transform.SetParent(Transform, false);
        }
        disabledObjects.Clear();
    }

    protected override void Update() => MakeDisabledObjectsChildren();

    // Still switched off by its own flag: not taken and switched on again since it was returned. An
    // instance in use under a switched-off parent is off in the hierarchy only, and stays its user's.
    private static bool IsWaiting(PooledBehaviour instance) => instance.IsLive() && !instance.GameObject.ActiveSelf;

    // Instances destroyed while they waited (with a destroyed parent, say) are dropped, never handed out.
    private bool TryDequeue(out PooledBehaviour instance)
    {
        while (objects.Count > 0)
        {
            instance = objects.Dequeue();
            if (instance.IsLive() && !instance.IsDestroyPending)
                return true;
        }
        instance = null!;
        return false;
    }
}
