using System.Buffers;

namespace Hushfire.Engine;

/// <summary>
/// A copy of a list in a pooled array, for walking it while callbacks change the list: as safe as
/// <c>ToArray()</c> without leaving garbage. Dispose returns the array (cleared, so it holds no objects).
/// </summary>
internal readonly struct Snapshot<T> : IDisposable where T : class
{
    readonly T[] items;
    readonly int count;

    public Snapshot(List<T> list)
    {
        count = list.Count;
        items = count == 0 ? Array.Empty<T>() : ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(items);
    }

    public ReadOnlySpan<T> Items => items.AsSpan(0, count);

    public void Dispose()
    {
        if (count == 0) return;
        Array.Clear(items, 0, count);
        ArrayPool<T>.Shared.Return(items);
    }
}
