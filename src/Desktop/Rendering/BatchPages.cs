namespace OpenCity.Desktop;

/// <summary>
/// Fixed-size arrays shared by the batches of one camera. A batch takes pages as it fills and gives back the ones it
/// no longer needs at the end of a frame, so a new look or a busier view costs a page or two (each below the size
/// the runtime puts on its large-object heap) instead of a doubled array, and nothing becomes garbage.
/// </summary>
public sealed class PagePool<T> where T : struct
{
    public readonly int Shift;
    public int PageSize => 1 << Shift;
    readonly Stack<T[]> free = new(64);

    /// <summary>Pages made so far (in use or free).</summary>
    public int Made { get; private set; }
    public int Free => free.Count;

    public PagePool(int shift) { Shift = shift; }

    public T[] Rent()
    {
        if (free.Count > 0) return free.Pop();
        Made++;
        return new T[1 << Shift];
    }

    public void Return(T[] page) => free.Push(page);

    /// <summary>Makes pages ahead (while loading) until this many have been made.</summary>
    public void Reserve(int pages)
    {
        while (Made < pages) { Made++; free.Push(new T[1 << Shift]); }
    }
}

/// <summary>One batch's growable array over pages of a <see cref="PagePool{T}"/>: index i is in page i / size.</summary>
public sealed class PagedArray<T> where T : struct
{
    readonly PagePool<T> pool;
    readonly int shift, mask;
    T[][] pages = new T[8][];
    int pageCount;

    public PagedArray(PagePool<T> pool) { this.pool = pool; shift = pool.Shift; mask = (1 << shift) - 1; }

    public ref T this[int i] => ref pages[i >> shift][i & mask];
    /// <summary>Elements the pages held now have room for.</summary>
    public int Capacity => pageCount << shift;
    public int PageSize => 1 << shift;
    public int Pages => pageCount;

    /// <summary>Takes pages until there is room for <paramref name="count"/> elements.</summary>
    public void Ensure(int count)
    {
        while (Capacity < count)
        {
            if (pageCount == pages.Length) Array.Resize(ref pages, pageCount * 2);
            pages[pageCount++] = pool.Rent();
        }
    }

    /// <summary>Gives back the pages past the first <paramref name="count"/> elements.</summary>
    public void Trim(int count)
    {
        int keep = (count + mask) >> shift;
        while (pageCount > keep) { pool.Return(pages[--pageCount]); pages[pageCount] = null!; }
    }

    /// <summary>The run of elements from <paramref name="start"/> that lies in one page, at most <paramref name="length"/> long.</summary>
    public Span<T> Run(int start, int length)
    {
        int off = start & mask;
        return pages[start >> shift].AsSpan(off, Math.Min(length, (1 << shift) - off));
    }
}
