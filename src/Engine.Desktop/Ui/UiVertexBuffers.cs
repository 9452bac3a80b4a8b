/*
 * Turns an indexed UI draw list into flat vertex streams on the GPU, where index i of the list
 * becomes vertex i in three parallel buffers. Sync expands the indices into staging arrays and
 * uploads them, whole or just for the ranges changed since the last call. Draw then takes start
 * and count in that same numbering, so Sync has to run first. Release frees the GPU objects, and a
 * vao of zero makes the next Sync build and fill them again.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The UI draw list kept on the GPU: one vertex per triangle corner (positions, texture coordinates,
/// colours), so a batch is a plain range of vertices. A list laid out anew is uploaded whole; a list
/// whose graphics were only rewritten in place uploads just their ranges.
/// </summary>
internal sealed unsafe class UiVertexBuffers
{
    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    uint vao;
    uint positionBuffer;
    uint uvBuffer;
    uint colorBuffer;
    /// <summary>
    /// Vertices the GPU buffers have room for; the staging arrays grow separately and may be
    /// longer.
    /// </summary>
    int capacity;
    Vector2[] positions = [];
    Vector2[] uvs = [];
    Color32[] colors = [];

    /// <summary>
    /// These four say which state of which list the GPU holds. consumedRanges counts the entries of
    /// ChangedRanges already uploaded for this generation.
    /// </summary>
    UiDrawList? uploadedList;
    int uploadedGeneration;
    int uploadedRevision;
    int consumedRanges;

    /// <summary>Vertices uploaded by the last <see cref="Sync"/> (for tests and tools).</summary>
    public int LastUploadCount { get; private set; }

    /// <summary>Brings the GPU copy in line with the list.</summary>
    public void Sync(UiDrawList list)
    {
        LastUploadCount = 0;
        if (ReferenceEquals(uploadedList, list) && uploadedGeneration == list.Generation && vao != 0)
        {
            if (uploadedRevision == list.Revision)
                return;
            var ranges = list.ChangedRanges;
            // The field itself is the loop counter, so the next call resumes here: with 3 consumed
            // and 5 listed, entries 3 and 4 are uploaded. This relies on the list only appending
            // ranges while its generation stays the same.
            for (; consumedRanges < ranges.Count; consumedRanges++)
            {
                var r = ranges[consumedRanges];
                // Orientation is looked up once, at the first index, so a range must not span
                // batches whose textures differ in it.
                Expand(list, r.IndexStart, r.IndexCount, BottomUpAt(list, r.IndexStart));
                Upload(r.IndexStart, r.IndexCount);
            }

            uploadedRevision = list.Revision;
            return;
        }

        var n = list.IndexCount;
        // Sized up front because growing drops the old contents: a growth between two batches
        // would lose the vertices already expanded.
        EnsureStaging(n);
        foreach (var batch in list.Batches)
            Expand(list, batch.IndexStart, batch.IndexCount, GpuResources.IsBottomUp(batch.Texture));
        // At least doubles: from 1024, a need of 1500 gives 2048 and a need of 5000 gives 5000.
        // The new buffers hold zeros until the upload below.
        if (vao == 0 || capacity < n)
            Reload(Math.Max(n, Math.Max(1024, capacity * 2)));
        Upload(0, n);
        uploadedList = list;
        uploadedGeneration = list.Generation;
        uploadedRevision = list.Revision;
        // The whole upload already contains the ranges listed so far, so they are skipped.
        consumedRanges = list.ChangedRanges.Count;
    }

    /// <summary>
    /// Binary search for the last batch starting at or before the index; batches must be ordered by
    /// IndexStart. With starts 0, 6, 12 and index 7, lo moves to 1, then hi drops to 1, giving the
    /// second batch.
    /// </summary>
    static bool BottomUpAt(UiDrawList list, int index)
    {
        var batches = list.Batches;
        int lo = 0, hi = batches.Count - 1;
        while (lo < hi)
        {
            // Rounded up, as lo = mid would otherwise loop forever once hi is lo + 1.
            var mid = (lo + hi + 1) / 2;
            if (batches[mid].IndexStart <= index)
                lo = mid;
            else
                hi = mid - 1;
        }

        return batches.Count > 0 && GpuResources.IsBottomUp(batches[lo].Texture);
    }

    void EnsureStaging(int n)
    {
        if (positions.Length >= n)
            return;
        var size = Math.Max(n, positions.Length * 2);
        positions = new Vector2[size];
        uvs = new Vector2[size];
        colors = new Color32[size];
    }

    void Expand(UiDrawList list, int start, int count, bool bottomUp)
    {
        EnsureStaging(start + count);
        var indices = list.Indices;
        var p = list.Positions;
        var u = list.Uvs;
        var c = list.Colors;
        for (var i = start; i < start + count; i++)
        {
            var v = indices[i];
            positions[i] = p[v];
            var uv = u[v];
            // Textures not stored bottom-up get V mirrored, so 0.25 becomes 0.75.
            uvs[i] = new Vector2(uv.X, bottomUp ? uv.Y : 1f - uv.Y);
            colors[i] = c[v];
        }
    }

    void Reload(int size)
    {
        // Also clears uploadedList, so the caller has to upload the whole list afterwards.
        Release();
        capacity = size;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vector2* p = new Vector2[size])
        {
            positionBuffer = Rlgl.LoadVertexBuffer(p, size * sizeof(Vector2), true);
            uvBuffer = Rlgl.LoadVertexBuffer(p, size * sizeof(Vector2), true);
        }

        fixed (Color32* c = new Color32[size])
            colorBuffer = Rlgl.LoadVertexBuffer(c, size * sizeof(Color32), true);
        Rlgl.DisableVertexArray();
    }

    void Upload(int start, int count)
    {
        if (count <= 0)
            return;
        LastUploadCount += count;
        // The source offset counts elements but the destination offset counts bytes: start 6 reads
        // from p + 6 and writes at byte 48.
        fixed (Vector2* p = positions)
            Rlgl.UpdateVertexBuffer(positionBuffer, p + start, count * sizeof(Vector2), start * sizeof(Vector2));
        fixed (Vector2* u = uvs)
            Rlgl.UpdateVertexBuffer(uvBuffer, u + start, count * sizeof(Vector2), start * sizeof(Vector2));
        fixed (Color32* c = colors)
            Rlgl.UpdateVertexBuffer(colorBuffer, c + start, count * sizeof(Color32), start * sizeof(Color32));
    }

    /// <summary>Draws a range of triangle corners with the shader current for the batch and one texture.</summary>
    public void Draw(int start, int count, uint shaderId, int* locs, uint textureId)
    {
        if (count <= 0)
            return;
        // Must come before the uniforms, which are set on the shader in use.
        Rlgl.EnableShader(shaderId);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        // A negative location means the shader has no such uniform.
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        if (locs[(int)ShaderLocationIndex.MapAlbedo] >= 0)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        Rlgl.EnableVertexArray(vao);
        // Wired anew for each draw, because attribute locations can differ between shaders.
        Attribute(positionBuffer, locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false);
        Attribute(uvBuffer, locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false);
        // Normalized, so a colour byte of 255 reaches the shader as 1.0.
        Attribute(colorBuffer, locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true);
        Rlgl.DrawVertexArray(start, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static void Attribute(uint buffer, int location, int size, int type, bool normalized)
    {
        if (location < 0)
            return;
        // The attribute call below refers to whichever buffer is bound at that moment.
        Rlgl.EnableVertexBuffer(buffer);
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Frees the buffers (while their window's context is current).</summary>
    public void Release()
    {
        if (vao == 0)
            return;
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(uvBuffer);
        Rlgl.UnloadVertexBuffer(colorBuffer);
        Rlgl.UnloadVertexArray(vao);
        vao = 0;
        capacity = 0;
        uploadedList = null;
    }
}
