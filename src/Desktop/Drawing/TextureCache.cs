using Raylib_cs;
using Silkfall.Engine.Diagnostics;
using EngineTexture = Silkfall.Engine.Rendering.Texture;

namespace Silkfall.Desktop.Drawing;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first draw, re-uploaded when the texture's
/// <see cref="EngineTexture.Version"/> moves. The handle rides on <see cref="EngineTexture.HostData"/>.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<Handle> uploaded = [];

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading it if needed.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (texture.HostData is Handle handle && handle.Owner == this)
        {
            if (handle.Version != texture.Version)
            {
                Update(handle, texture);
            }

            return handle.Gpu;
        }

        handle = Upload(texture);
        texture.HostData = handle;
        return handle.Gpu;
    }

    public void Dispose()
    {
        foreach (var handle in uploaded)
        {
            Raylib.UnloadTexture(handle.Gpu);
        }

        uploaded.Clear();
    }

    private unsafe Handle Upload(EngineTexture texture)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        if (gpu.Id == 0)
        {
            Log.Error($"Texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded");
        }

        // Pixel art: never blend neighbouring texels, and never wrap into the next sprite of a sheet.
        Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        var handle = new Handle(this, gpu, texture.Version);
        uploaded.Add(handle);
        return handle;
    }

    private static unsafe void Update(Handle handle, EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            Raylib.UpdateTexture(handle.Gpu, pixels);
        }

        handle.Version = texture.Version;
    }

    private sealed class Handle(TextureCache owner, Texture2D gpu, int version)
    {
        public TextureCache Owner { get; } = owner;

        public Texture2D Gpu { get; } = gpu;

        public int Version { get; set; } = version;
    }
}
