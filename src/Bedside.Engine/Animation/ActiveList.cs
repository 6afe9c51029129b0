namespace Bedside.Engine.Animation;

/// <summary>
/// A flat list of registered items that may be added to or removed from while it is walked
/// (an animation event may switch objects off, a particle stop action may destroy one). Removal
/// leaves a hole that is closed after the walk; items added during a walk wait for the next one.
/// Each item keeps its own slot index, so add and remove cost no search.
/// </summary>
internal sealed class ActiveList<T>
    where T : class, IActiveListItem
{
    private T?[] items = new T?[32];
    private int count;
    private int holes;
    private int walking;

    public int Count => count - holes;

    public void Add(T item)
    {
        if (item.ActiveListSlot >= 0)
            return;
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        item.ActiveListSlot = count;
        items[count++] = item;
    }

    public void Remove(T item)
    {
        var slot = item.ActiveListSlot;
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], item))
            return;
        items[slot] = null;
        item.ActiveListSlot = -1;
        holes++;
        if (walking == 0)
            Compact();
    }

    /// <summary>
    /// Walks the items listed when the walk begins, skipping those removed during it; foreach ends
    /// the walk, and holes are closed once the last walk has ended.
    /// </summary>
    public Walker GetEnumerator()
    {
        walking++;
        return new Walker(this, count);
    }

    private void EndWalk()
    {
        walking--;
        if (walking == 0 && holes > 0)
            Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var item = items[r];
            if (item is null)
                continue;
            item.ActiveListSlot = w;
            items[w++] = item;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    /// <summary>A walk over the list's slots; see <see cref="GetEnumerator"/>.</summary>
    public ref struct Walker
    {
        private readonly ActiveList<T> list;
        private readonly int end;
        private int slot;

        internal Walker(ActiveList<T> list, int end)
        {
            this.list = list;
            this.end = end;
            slot = -1;
        }

        public readonly T Current => list.items[slot]!;

        public bool MoveNext()
        {
            while (++slot < end)
            {
                if (list.items[slot] is not null)
                    return true;
            }
            return false;
        }

        public readonly void Dispose() => list.EndWalk();
    }
}

/// <summary>Something an <see cref="ActiveList{T}"/> can hold: it keeps its slot (−1 when not listed).</summary>
internal interface IActiveListItem
{
    int ActiveListSlot { get; set; }
}
