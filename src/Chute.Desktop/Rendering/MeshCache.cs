using Chute.Engine.Logging;
using Raylib_cs;
using EngineMesh = Chute.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Chute.Desktop.Rendering;

/// <summary>
/// The meshes on the GPU, keyed by the engine mesh object and uploaded again when its <see cref="EngineMesh.Version"/>
/// moves on. A mesh nobody has drawn for a while is unloaded, so meshes the game throws away do not pile up.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is released.</summary>
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<EngineMesh, Entry> _entries = [];
    // Room for a whole scene's meshes, so the first eviction after a scene change makes nothing in mid-race.
    private readonly List<EngineMesh> _evict = new(512);
    private readonly GpuMeshLayout _layout = new();
    private readonly Log _log;
    private int _frame;
    private int _scene;

    public MeshCache(Log log) => _log = log;

    public int Count => _entries.Count;

    internal sealed class Entry
    {
        public GpuMesh Gpu;
        public int Version;
        public int IndexCount;
        public int LastUsedFrame;
        public bool Uploaded;

        /// <summary>The scene that keeps this mesh up even while nothing shows it (see <see cref="Keep"/>).</summary>
        public int KeptFor = -1;

        /// <summary>The only copy of the mesh's data (see <see cref="Hold"/>): kept up until the mesh changes.</summary>
        public bool Held;

        /// <summary>The mesh pass's copies of this mesh, one group per kind of material.</summary>
        public readonly MeshPass.Group?[] Groups = new MeshPass.Group?[MeshPass.Group.Kinds];
    }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploading it first if needed; null when the mesh has nothing drawable.</summary>
    public Entry? Get(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = mesh.Version - 1 };
            _entries.Add(mesh, entry);
        }
        entry.LastUsedFrame = _frame;
        if (entry.Version != mesh.Version)
        {
            Release(entry);
            entry.Version = mesh.Version;
            entry.Held = false;
            if (!mesh.onGpuOnly) Upload(mesh, entry);
        }
        return entry.Uploaded ? entry : null;
    }

    /// <summary>A new scene begins: the meshes the last one kept may be released once they go undrawn.</summary>
    public void BeginScene() => _scene++;

    /// <summary>The GPU copy of a mesh the scene may show at any time (a hidden racer's wings): kept up while the scene lasts.</summary>
    public Entry? Keep(EngineMesh mesh)
    {
        var entry = Get(mesh);
        if (entry != null) entry.KeptFor = _scene;
        return entry;
    }

    /// <summary>
    /// Uploads <paramref name="mesh"/> now and keeps its GPU copy, drawn or not, until the mesh's version moves on: the
    /// caller hands the mesh's arrays on (<see cref="EngineMesh.HandOverToGpu"/>), so this copy could not be made again.
    /// False for a mesh with nothing drawable, which keeps its arrays.
    /// </summary>
    public bool Hold(EngineMesh mesh)
    {
        if (mesh.onGpuOnly || Get(mesh) is not { } entry) return false;
        entry.Held = true;
        return true;
    }

    /// <summary>Ends a frame; every few seconds releases meshes that went undrawn.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0) return;
        foreach (var (mesh, entry) in _entries)
        {
            // A held mesh's copy goes only once the mesh itself has let go of it (emptied, or given new data).
            if (entry.Held ? mesh.Version != entry.Version : _frame - entry.LastUsedFrame > EvictAfterFrames && entry.KeptFor != _scene)
                _evict.Add(mesh);
        }
        foreach (var mesh in _evict)
        {
            Release(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _evict.Clear();
    }

    private void Upload(EngineMesh mesh, Entry entry)
    {
        int vertexCount = mesh.vertexCount;
        int indexCount = mesh.indexCount - mesh.indexCount % 3;
        if (vertexCount == 0 || indexCount == 0) return;
        if (vertexCount > ushort.MaxValue + 1)
        {
            _log.Error($"Mesh '{mesh.Name}' has {vertexCount} vertices; a mesh holds at most 65,536, so it is not drawn.");
            return;
        }
        for (int i = 0; i < indexCount; i++)
        {
            if (mesh.triangles[i] < vertexCount) continue;
            // A stray index would make the GPU read past the vertex buffer.
            _log.Error($"Mesh '{mesh.Name}' has triangle index {mesh.triangles[i]} but only {vertexCount} vertices, so it is not drawn.");
            return;
        }

        var layout = _layout.Fill(mesh, indexCount);
        int count = layout.VertexCount;
        if (count > ushort.MaxValue + 1)
        {
            _log.Error($"Mesh '{mesh.Name}' needs {count} vertices once laid out; a mesh holds at most 65,536, so it is not drawn.");
            return;
        }
        var gpu = new GpuMesh { VertexCount = count, TriangleCount = layout.Indices.Count / 3 };
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocTexCoords();
        gpu.AllocIndices();

        for (int i = 0; i < count; i++)
        {
            var v = layout.Positions[i];
            gpu.Vertices[i * 3] = v.X;
            gpu.Vertices[i * 3 + 1] = v.Y;
            gpu.Vertices[i * 3 + 2] = v.Z;
            var n = layout.Normals[i];
            gpu.Normals[i * 3] = n.X;
            gpu.Normals[i * 3 + 1] = n.Y;
            gpu.Normals[i * 3 + 2] = n.Z;
            var c = layout.Colors[i];
            gpu.Colors[i * 4] = c.r;
            gpu.Colors[i * 4 + 1] = c.g;
            gpu.Colors[i * 4 + 2] = c.b;
            gpu.Colors[i * 4 + 3] = c.a;
            // The shader reads no texture; the first uv carries the vertex's shading flag.
            gpu.TexCoords[i * 2] = layout.Flat[i];
            gpu.TexCoords[i * 2 + 1] = 0f;
        }
        indexCount = layout.Indices.Count;
        for (int i = 0; i < indexCount; i++) gpu.Indices[i] = (ushort)layout.Indices[i];

        Raylib.UploadMesh(ref gpu, false);
        FreeCpuCopies(ref gpu);
        entry.Gpu = gpu;
        entry.IndexCount = indexCount;
        entry.Uploaded = true;
    }

    // The GPU holds the data now; keeping Raylib's CPU copies would double the memory of every mesh.
    private static void FreeCpuCopies(ref GpuMesh gpu)
    {
        Raylib.MemFree(gpu.Vertices);
        Raylib.MemFree(gpu.Normals);
        Raylib.MemFree(gpu.Colors);
        Raylib.MemFree(gpu.TexCoords);
        Raylib.MemFree(gpu.Indices);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.Colors = null;
        gpu.TexCoords = null;
        gpu.Indices = null;
    }

    private static void Release(Entry entry)
    {
        if (!entry.Uploaded) return;
        Raylib.UnloadMesh(entry.Gpu);
        entry.Gpu = default;
        entry.Uploaded = false;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Release(entry);
        _entries.Clear();
    }
}
