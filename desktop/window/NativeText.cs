using System.Runtime.InteropServices;
using System.Text;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The NUL-terminated UTF-8 copies of recently drawn strings, so drawing text each frame allocates nothing:
/// raylib's string overloads convert (and allocate) on every call. When full, the cache starts over.
/// A pointer is good until the next <see cref="Get"/> of a string not yet cached.
/// </summary>
internal sealed unsafe class NativeText : IDisposable
{
    private readonly Dictionary<string, IntPtr> cache;
    private readonly int capacity;

    public NativeText(int capacity = 512)
    {
        this.capacity = Math.Max(1, capacity);
        cache = new Dictionary<string, IntPtr>(this.capacity, StringComparer.Ordinal);
    }

    public int Count => cache.Count;

    public sbyte* Get(string text) => (sbyte*)GetPointer(text);

    public IntPtr GetPointer(string text)
    {
        if (cache.TryGetValue(text, out var known)) return known;
        if (cache.Count >= capacity) Clear();
        var bytes = Encoding.UTF8.GetByteCount(text);
        var memory = (byte*)NativeMemory.Alloc((nuint)bytes + 1);
        fixed (char* chars = text) Encoding.UTF8.GetBytes(chars, text.Length, memory, bytes);
        memory[bytes] = 0;
        cache[text] = (IntPtr)memory;
        return (IntPtr)memory;
    }

    private void Clear()
    {
        foreach (var p in cache.Values) NativeMemory.Free((void*)p);
        cache.Clear();
    }

    public void Dispose() => Clear();
}
