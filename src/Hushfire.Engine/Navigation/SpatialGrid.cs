namespace Hushfire.Engine;

/// <summary>
/// Points on the ground plane (x, z) filed in square cells, for "who is near here" without looking
/// at everyone. Ids are the caller's (0 to count - 1); a query lists them in ascending order, once each.
/// </summary>
public sealed class SpatialGrid
{
    int[] head = Array.Empty<int>();
    int[] next = Array.Empty<int>();
    float[] xs = Array.Empty<float>();
    float[] zs = Array.Empty<float>();
    int count, mask;
    float cellSize = 4f, inverse = 0.25f;

    /// <summary>Side of a cell in metres; about the radius of the usual query works best.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            cellSize = value is > 0.01f and < float.PositiveInfinity ? value : 4f;
            inverse = 1f / cellSize;
        }
    }

    public int Count => count;

    /// <summary>Empties the grid for <paramref name="capacity"/> points.</summary>
    public void Clear(int capacity)
    {
        count = 0;
        int buckets = 64;
        while (buckets < capacity * 2) buckets <<= 1;
        if (head.Length != buckets) head = new int[buckets];
        Array.Fill(head, -1);
        mask = buckets - 1;
        if (next.Length < capacity)
        {
            int size = Math.Max(capacity, next.Length * 2);
            next = new int[size];
            xs = new float[size];
            zs = new float[size];
        }
    }

    /// <summary>Files the next point; its id is the number of points added before it.</summary>
    public int Add(float x, float z)
    {
        if (count == next.Length)
        {
            int size = Math.Max(16, count * 2);
            Array.Resize(ref next, size);
            Array.Resize(ref xs, size);
            Array.Resize(ref zs, size);
        }
        int id = count++;
        xs[id] = x;
        zs[id] = z;
        int b = Bucket(Cell(x), Cell(z));
        next[id] = head[b];
        head[b] = id;
        return id;
    }

    /// <summary>The ids of the points within the square of half-side <paramref name="radius"/> round (x, z).</summary>
    public void Query(float x, float z, float radius, List<int> ids)
    {
        ids.Clear();
        if (count == 0 || !(radius >= 0)) return;
        int cx0 = Cell(x - radius), cx1 = Cell(x + radius), cz0 = Cell(z - radius), cz1 = Cell(z + radius);
        // a query wider than the grid has buckets visits each bucket once
        bool wide = (long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) >= head.Length;
        if (wide)
        {
            for (int b = 0; b < head.Length; b++) Collect(head[b], x, z, radius, ids);
        }
        else
        {
            for (int cz = cz0; cz <= cz1; cz++)
                for (int cx = cx0; cx <= cx1; cx++)
                    Collect(head[Bucket(cx, cz)], x, z, radius, ids);
        }
        if (ids.Count < 2) return;
        ids.Sort();
        // cells that share a bucket list their points twice
        int w = 1;
        for (int i = 1; i < ids.Count; i++)
            if (ids[i] != ids[w - 1]) ids[w++] = ids[i];
        ids.RemoveRange(w, ids.Count - w);
    }

    void Collect(int id, float x, float z, float radius, List<int> ids)
    {
        for (; id >= 0; id = next[id])
            if (MathF.Abs(xs[id] - x) <= radius && MathF.Abs(zs[id] - z) <= radius) ids.Add(id);
    }

    int Cell(float v)
    {
        float c = MathF.Floor(v * inverse);
        return c is > -1e9f and < 1e9f ? (int)c : 0;
    }

    int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & mask;
}
