using System.Collections;

namespace Stuntline.Engine.Core;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> allocates nothing: a list handed out as an interface is enumerated
/// through a boxed enumerator, one allocation per loop, and the scene's trees are walked many times a frame.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
