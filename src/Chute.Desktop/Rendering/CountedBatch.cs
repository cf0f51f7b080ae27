using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// rlgl's vertex batch, owned here so the renderer can count what it sends to the GPU: every flush the renderer makes
/// goes through <see cref="Flush"/>, which adds the batch's draws and triangles to the frame's counts first. rlgl
/// also flushes by itself when the batch fills up; the passes reserve room through <see cref="Reserve"/>, which flushes
/// here first, so those draws are counted too (only a frame whose text alone overflows the batch escapes the count).
/// </summary>
internal sealed unsafe class CountedBatch : IDisposable
{
    // rlgl's own defaults: one buffer of 8,192 quads.
    private const int Buffers = 1;
    private const int Elements = 8192;
    private const int DrawLimit = 256;

    private readonly RenderBatch* _batch;
    private readonly RenderCounter _counter;

    public CountedBatch(RenderCounter counter)
    {
        _counter = counter;
        _batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(Buffers, Elements);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>Sends what the batch holds to the GPU, counting its draws.</summary>
    public void Flush()
    {
        Count();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Makes room for <paramref name="vertices"/> more vertices, flushing (counted) when the batch would overflow.</summary>
    public void Reserve(int vertices)
    {
        if (_batch->DrawCounter >= DrawLimit - 1 || Queued() + vertices >= Elements * 4) Flush();
    }

    private int Queued()
    {
        int total = 0;
        for (int i = 0; i < _batch->DrawCounter; i++) total += _batch->Draws[i].VertexCount + _batch->Draws[i].VertexAlignment;
        return total;
    }

    private void Count()
    {
        for (int i = 0; i < _batch->DrawCounter; i++)
        {
            var draw = _batch->Draws[i];
            if (draw.VertexCount <= 0) continue;
            int triangles = draw.Mode switch
            {
                DrawMode.Quads => draw.VertexCount / 4 * 2,
                DrawMode.Triangles => draw.VertexCount / 3,
                _ => 0,
            };
            _counter.Add(1, triangles);
        }
    }

    public void Dispose()
    {
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
    }
}

/// <summary>Draw calls and triangles sent to the GPU, for the frame being drawn and the one before.</summary>
internal sealed class RenderCounter
{
    private int _draws, _triangles;

    /// <summary>Draw calls so far in the frame being drawn.</summary>
    public int Running => _draws;

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public void Add(int draws, int triangles)
    {
        _draws += draws;
        _triangles += triangles;
    }

    /// <summary>Closes the frame: its totals become <see cref="DrawCalls"/> and <see cref="Triangles"/>.</summary>
    public void EndFrame()
    {
        DrawCalls = _draws;
        Triangles = _triangles;
        _draws = 0;
        _triangles = 0;
    }
}
