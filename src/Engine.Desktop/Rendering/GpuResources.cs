using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU side of one window: uploaded textures, font atlases, render targets, compiled shaders, and
/// the binding of a material's parameters for a draw. Made with the window and released with it.
/// Passes bring what a frame draws up to date in their prepare step (<see cref="Prepare(UiTexture)"/>,
/// <see cref="Prepare(UiMaterial)"/>); drawing then only looks up what is there. A texture's or render
/// target's GPU side lives as long as the engine's object does: at the start of each frame the window lets
/// go of those whose object nobody holds any more (a destroyed scene's images, once collected).
/// </summary>
public sealed class GpuResources : IDisposable
{
    readonly WeakKeyedTable<UiTexture, Upload> uploads = new();
    readonly Dictionary<UiTexture, GlyphAtlas> atlases = new(ReferenceEqualityComparer.Instance);
    readonly WeakKeyedTable<RenderTarget, RenderTexture2D> targets = new();
    readonly Dictionary<(int W, int H, int Slot), RenderTexture2D> scratch = new();
    readonly ShaderCache shaders = new();
    bool shaderBound;
    Shader boundShader;

    readonly record struct Upload(Texture2D Texture, int Version);

    internal GpuResources()
    {
    }

    /// <summary>Textures uploaded while drawing because no prepare step asked for them (zero when every pass prepares).</summary>
    public int LateUploadCount { get; private set; }

    /// <summary>Engine textures whose pixels are on the GPU now.</summary>
    public int UploadedCount => uploads.Count;

    /// <summary>Render targets with a GPU picture now.</summary>
    public int TargetCount => targets.Count;

    /// <summary>Unloads the GPU sides of textures and render targets that are no longer reachable.</summary>
    public void ReleaseUnreachable()
    {
        uploads.Sweep(static u => Unload(u.Texture));
        targets.Sweep(static rt => Raylib.UnloadRenderTexture(rt));
    }

    static void Unload(Texture2D texture)
    {
        if (texture.Id != 0)
            Raylib.UnloadTexture(texture);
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

        if (!uploads.TryGetValue(texture, out var known))
        {
            uploads.Add(texture, new Upload(Load(texture), texture.Version));
            return;
        }

        if (known.Value.Version == texture.Version)
            return;
        Unload(known.Value.Texture);
        known.Value = new Upload(Load(texture), texture.Version);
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
        if (!uploads.TryGetValue(texture, out var known) || known.Value.Version != texture.Version)
        {
            // A pass that did not prepare still draws right; the count tells.
            LateUploadCount++;
            Prepare(texture);
            uploads.TryGetValue(texture, out known);
        }

        var id = known?.Value.Texture.Id ?? 0;
        return id == 0 ? Rlgl.GetTextureIdDefault() : id;
    }

    /// <summary>True for textures stored bottom row first on the GPU (render targets): their v is not flipped.</summary>
    public static bool IsBottomUp(UiTexture texture) => texture.RenderTarget is not null;

    internal RenderTexture2D TargetOf(RenderTarget target)
    {
        if (targets.TryGetValue(target, out var known))
            return known.Value;
        return targets.Add(target, Raylib.LoadRenderTexture(target.Width, target.Height)).Value;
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
        foreach (var upload in uploads.Values)
            Unload(upload.Texture);
        foreach (var rt in targets.Values.Concat(scratch.Values))
            Raylib.UnloadRenderTexture(rt);
        uploads.Clear();
        atlases.Clear();
        targets.Clear();
        scratch.Clear();
        shaders.Dispose();
    }
}
