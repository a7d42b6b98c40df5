using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// Raylib queues shapes in a batch of 8,192 quads, kept twice (its own arrays and the graphics
/// side's buffers, which a software renderer holds in memory too): about 2.7 MiB, for frames
/// that queue a few hundred. In the known build of the library its default batch is swapped,
/// where raylib keeps it, for one of <see cref="Quads"/>, which raylib then uses and finally
/// unloads as its own; a fuller frame is simply drawn in more than one go.
/// </summary>
internal static unsafe class DrawBatch
{
    internal const int Quads = 1024;

    // What raylib's batch holds by default.
    private const int DefaultQuads = 8192;

    /// <summary>Raylib's drawing state in that build: a pointer to the batch in use, then the default batch.</summary>
    internal static readonly (string Name, nint Offset) KnownState = ("RLGL", 0x225960);

    /// <summary>How many quads the batch raylib uses holds, in the known build; null elsewhere.</summary>
    internal static int? QuadsInUse()
    {
        if (GlfwHooks.KnownBuildLoadAddress() is not { } loadedAt)
        {
            return null;
        }

        var current = *(RenderBatch**)(loadedAt + KnownState.Offset);
        return current == null || current->VertexBuffer == null ? null : current->VertexBuffer[0].ElementCount;
    }

    /// <summary>Swaps the default batch for the smaller one; false (nothing changed) with any other build or state.</summary>
    public static bool TryShrink()
    {
        if (GlfwHooks.KnownBuildLoadAddress() is not { } loadedAt)
        {
            return false;
        }

        var state = loadedAt + KnownState.Offset;
        var batch = (RenderBatch*)(state + sizeof(nint));

        // Only the batch as raylib's start leaves it: in use, one buffer, nothing queued that counts.
        if (*(RenderBatch**)state != batch || batch->BufferCount != 1 || batch->VertexBuffer == null
            || batch->VertexBuffer[0].ElementCount != DefaultQuads || batch->VertexBuffer[0].VaoId == 0)
        {
            return false;
        }

        var smaller = Rlgl.LoadRenderBatch(1, Quads);
        if (smaller.VertexBuffer == null || smaller.VertexBuffer[0].VaoId == 0)
        {
            if (smaller.VertexBuffer != null)
            {
                Rlgl.UnloadRenderBatch(smaller);
            }

            return false;
        }

        Rlgl.DrawRenderBatch(batch);
        Rlgl.UnloadRenderBatch(*batch);
        *batch = smaller;
        return true;
    }
}
