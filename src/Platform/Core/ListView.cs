using System.Collections;

namespace CardRunner.Platform;

/// <summary>
/// A list shown read-only. A foreach over it takes the list's own enumerator, a struct, where one over
/// <see cref="IReadOnlyList{T}"/> boxes it: an allocation each time, and some of these lists are walked every frame.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
