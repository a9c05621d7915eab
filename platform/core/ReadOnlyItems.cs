using System.Collections;

namespace Rockfall.Platform.Core;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> takes the list's own struct enumerator: walking an object's
/// components or children through the interface boxed one enumerator a walk, thousands a second in a busy scene.
/// </summary>
public readonly struct ReadOnlyItems<T>(List<T> items) : IReadOnlyList<T>
{
    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
