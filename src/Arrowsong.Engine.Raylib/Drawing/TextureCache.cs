using Arrowsong.Engine.Logging;
using Raylib_cs;
using EngineTexture = Arrowsong.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Arrowsong.Engine.Desktop.Drawing;

/// <summary>
/// Uploads engine textures to the GPU the first time they are drawn and keeps the handle on the texture. Handles
/// belong to one window: at dispose they are unloaded and cleared, so a texture drawn again by a later window
/// (the shared white one, say) uploads afresh instead of pointing at a dead context.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly List<EngineTexture> _uploaded = new();

    /// <summary>The GPU texture for an engine texture; false when it could not be decoded (warned once).</summary>
    public bool TryGet(EngineTexture texture, out GpuTexture gpu)
    {
        if (texture.BackendHandle is not Handle h || h.Owner != this) h = Upload(texture);
        if (h.Smooth != texture.Smooth)
        {
            h.Smooth = texture.Smooth;
            if (h.Valid) Raylib.SetTextureFilter(h.Texture, h.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        gpu = h.Texture;
        return h.Valid;
    }

    private Handle Upload(EngineTexture texture)
    {
        var gpu = texture.Pixels != null ? FromPixels(texture.Pixels, texture.Width, texture.Height) : FromEncoded(texture);
        bool valid = gpu.Id != 0;
        if (!valid) Log.Warning($"texture '{texture.Name}' could not be loaded; it is not drawn");
        else
        {
            // clamp: a smooth sprite must not bleed its opposite edge into its border
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        var h = new Handle(this, gpu, valid, texture.Smooth);
        texture.BackendHandle = h;
        _uploaded.Add(texture);
        return h;
    }

    private static GpuTexture FromPixels(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image); // copies to the GPU
        }
    }

    private static GpuTexture FromEncoded(EngineTexture texture)
    {
        var data = texture.Encoded;
        if (data == null || data.Length == 0) return default;
        Image image;
        fixed (byte* type = ".png\0"u8)
        fixed (byte* p = data)
            image = Raylib.LoadImageFromMemory((sbyte*)type, p, data.Length);
        if (!Raylib.IsImageValid(image)) return default;
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var texture in _uploaded)
        {
            if (texture.BackendHandle is not Handle h || h.Owner != this) continue;
            if (h.Valid) Raylib.UnloadTexture(h.Texture);
            texture.BackendHandle = null;
        }
        _uploaded.Clear();
    }

    private sealed class Handle(TextureCache owner, GpuTexture texture, bool valid, bool smooth)
    {
        public readonly TextureCache Owner = owner;
        public readonly GpuTexture Texture = texture;
        public readonly bool Valid = valid;
        public bool Smooth = smooth;
    }
}
