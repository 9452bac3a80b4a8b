using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU side of one window: uploaded textures, font atlases, render targets, compiled shaders, and
/// the binding of a material's parameters for a draw. Made with the window and released with it.
/// Passes bring what a frame draws up to date in their prepare step (<see cref="Prepare(UiTexture)"/>,
/// <see cref="Prepare(UiMaterial)"/>); drawing then only looks up what is there. An uploaded texture's GPU
/// copy lives as long as the engine's texture does: at the start of each frame the window lets go of the
/// copies of textures nobody holds any more (a destroyed scene's images, once collected).
/// </summary>
public sealed class GpuResources : IDisposable
{
    // Weakly keyed: the window must not be what keeps a texture's pixels alive.
    readonly ConditionalWeakTable<UiTexture, Upload> uploads = new();
    readonly List<(WeakReference<UiTexture> Texture, Upload Upload)> uploaded = new();
    readonly Dictionary<UiTexture, GlyphAtlas> atlases = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTarget, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(int W, int H, int Slot), RenderTexture2D> scratch = new();
    readonly ShaderCache shaders = new();
    bool shaderBound;
    Shader boundShader;

    sealed class Upload
    {
        public Texture2D Texture;
        public int Version;
    }

    internal GpuResources()
    {
    }

    /// <summary>Textures uploaded while drawing because no prepare step asked for them (zero when every pass prepares).</summary>
    public int LateUploadCount { get; private set; }

    /// <summary>Engine textures whose pixels are on the GPU now.</summary>
    public int UploadedCount => uploaded.Count;

    /// <summary>Unloads the GPU copies of textures that are no longer reachable.</summary>
    public void ReleaseUnreachable()
    {
        var kept = 0;
        for (var i = 0; i < uploaded.Count; i++)
        {
            var (weak, upload) = uploaded[i];
            if (weak.TryGetTarget(out _))
            {
                uploaded[kept++] = uploaded[i];
                continue;
            }

            if (upload.Texture.Id != 0)
                Raylib.UnloadTexture(upload.Texture);
        }

        uploaded.RemoveRange(kept, uploaded.Count - kept);
    }

    /// <summary>Makes <paramref name="texture"/> stand for the atlas's texture; the atlas uploads its own pixels.</summary>
    internal void AddAtlas(UiTexture texture, GlyphAtlas atlas) => atlases[texture] = atlas;

    /// <summary>Uploads the texture (again, when its pixels changed) or makes its render target, as needed.</summary>
    public void Prepare(UiTexture texture)
    {
        if (ReferenceEquals(texture, UiTexture.White) || atlases.ContainsKey(texture))
            return;
        if (texture.RenderTarget is { } target)
        {
            TargetOf(target);
            return;
        }

        if (uploads.TryGetValue(texture, out var known))
        {
            if (known.Version == texture.Version)
                return;
            if (known.Texture.Id != 0)
                Raylib.UnloadTexture(known.Texture);
        }
        else
        {
            known = new Upload();
            uploads.Add(texture, known);
            uploaded.Add((new WeakReference<UiTexture>(texture), known));
        }

        known.Texture = Load(texture);
        known.Version = texture.Version;
    }

    /// <summary>Prepares the textures a material binds.</summary>
    public void Prepare(UiMaterial material)
    {
        foreach (var (_, texture) in material.Textures)
            Prepare(texture);
    }

    /// <summary>The GL texture of an engine texture, as prepared for this frame.</summary>
    public uint TextureIdOf(UiTexture texture)
    {
        if (atlases.TryGetValue(texture, out var atlas))
            return atlas.Texture.Id;
        if (ReferenceEquals(texture, UiTexture.White))
            return Rlgl.GetTextureIdDefault();
        if (texture.RenderTarget is { } target)
            return TargetOf(target).Texture.Id;
        if (!uploads.TryGetValue(texture, out var known) || known.Version != texture.Version)
        {
            // A pass that did not prepare still draws right; the count tells.
            LateUploadCount++;
            Prepare(texture);
            uploads.TryGetValue(texture, out known);
        }

        return known is null || known.Texture.Id == 0 ? Rlgl.GetTextureIdDefault() : known.Texture.Id;
    }

    /// <summary>True for textures stored bottom row first on the GPU (render targets): their v is not flipped.</summary>
    public static bool IsBottomUp(UiTexture texture) => texture.RenderTarget is not null;

    internal RenderTexture2D TargetOf(RenderTarget target)
    {
        if (!targets.TryGetValue(target, out var rt))
        {
            rt = Raylib.LoadRenderTexture(target.Width, target.Height);
            targets[target] = rt;
        }

        return rt;
    }

    /// <summary>A reusable off-screen picture for passes (slot 0 or 1 for ping-pong).</summary>
    internal RenderTexture2D Scratch(int width, int height, int slot)
    {
        if (!scratch.TryGetValue((width, height, slot), out var rt))
        {
            foreach (var stale in scratch.Where(kv => kv.Key.Slot == slot).ToList())
            {
                Raylib.UnloadRenderTexture(stale.Value);
                scratch.Remove(stale.Key);
            }

            rt = Raylib.LoadRenderTexture(width, height);
            scratch[(width, height, slot)] = rt;
        }

        return rt;
    }

    /// <summary>
    /// Makes the material's shader current with every parameter of the material bound (floats, colours
    /// and vectors as uniforms, textures to samplers). The default material, or a shader that is missing
    /// or failed, leaves the default shader. Pair with <see cref="EndMaterial"/>.
    /// </summary>
    public void BeginMaterial(UiMaterial material)
    {
        shaderBound = false;
        if (!shaders.TryGet(material.Shader, out var shader, out var location))
            return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        shaderBound = true;
        boundShader = shader;
        foreach (var (name, value) in material.Floats)
            Set(shader, location(name), value, ShaderUniformDataType.Float);
        foreach (var (name, value) in material.Colors)
            Set(shader, location(name), new Vector4(value.R, value.G, value.B, value.A), ShaderUniformDataType.Vec4);
        foreach (var (name, value) in material.Vectors)
            Set(shader, location(name), value, ShaderUniformDataType.Vec4);
        foreach (var (name, texture) in material.Textures)
        {
            var loc = location(name);
            if (loc >= 0)
                Raylib.SetShaderValueTexture(shader, loc, new Texture2D { Id = TextureIdOf(texture), Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }

        Set(shader, location("_Time"), Clock.Time, ShaderUniformDataType.Float);
    }

    /// <summary>The shader <see cref="BeginMaterial"/> made current; false while the default one is.</summary>
    internal bool TryGetBoundShader(out Shader shader)
    {
        shader = boundShader;
        return shaderBound;
    }

    public void EndMaterial()
    {
        if (!shaderBound)
            return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        shaderBound = false;
    }

    static void Set<T>(Shader shader, int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, value, type);
    }

    static unsafe Texture2D Load(UiTexture texture)
    {
        if (texture.Pixels is { } pixels)
        {
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                return Raylib.LoadTextureFromImage(image);
            }
        }

        if (texture.FilePath is { } path && File.Exists(path))
            return Raylib.LoadTexture(path);
        EngineConsole.Warning($"The texture {texture.Name} has no pixels to draw; it shows white.");
        return default;
    }

    public void Dispose()
    {
        foreach (var (_, upload) in uploaded)
        {
            if (upload.Texture.Id != 0)
                Raylib.UnloadTexture(upload.Texture);
        }

        foreach (var rt in targets.Values.Concat(scratch.Values))
            Raylib.UnloadRenderTexture(rt);
        uploads.Clear();
        uploaded.Clear();
        atlases.Clear();
        targets.Clear();
        scratch.Clear();
        shaders.Dispose();
    }
}
