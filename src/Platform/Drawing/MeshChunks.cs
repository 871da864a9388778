using System.Buffers;

namespace Tollmere.Platform.Drawing;

/// <summary>
/// The triangles of a drawing as it is read, in chunks small enough to stay out of the large-object heap: a drawing
/// of a few hundred thousand vertices is read without growing (and copying) one large array again and again, and what
/// its reading leaves behind is collected young. The chunks come from the shared array pool and go back to it once
/// the drawing has its own copy (<see cref="Release"/>), so reading one drawing after another reuses them.
/// </summary>
internal sealed class MeshChunks
{
    /// <summary>Vertices a chunk holds (36 bytes each, so a chunk stays below the large-object size).</summary>
    public const int ChunkLength = 2048;

    private readonly List<MeshVertex[]> _chunks = new();

    public int Count { get; private set; }

    public ref readonly MeshVertex this[int index] => ref _chunks[index / ChunkLength][index % ChunkLength];

    public void Add(in MeshVertex vertex)
    {
        int chunk = Count / ChunkLength;
        if (chunk == _chunks.Count) _chunks.Add(ArrayPool<MeshVertex>.Shared.Rent(ChunkLength));
        _chunks[chunk][Count % ChunkLength] = vertex;
        Count++;
    }

    /// <summary>Gives the chunks back to the pool; the list is empty afterwards.</summary>
    public void Release()
    {
        foreach (var chunk in _chunks) ArrayPool<MeshVertex>.Shared.Return(chunk);
        _chunks.Clear();
        Count = 0;
    }
}
