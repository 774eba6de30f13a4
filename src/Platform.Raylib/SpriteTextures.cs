using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The overlay's sprites as textures, uploaded on first draw and given back once no frame has
/// drawn them for a while: sprites of a scene that was left or reloaded do not keep their
/// textures, nor themselves, alive. The GL calls are passed in so the bookkeeping runs without one.
/// </summary>
internal sealed unsafe class SpriteTextures(Func<Sprite, Texture2D> upload, Action<Texture2D, Sprite> update, Action<Texture2D> release) : IDisposable
{
    /// <summary>Frames a texture outlives its last draw: a panel shown now and then keeps its icons.</summary>
    public const int KeepFrames = 180;

    private readonly FrameCache<Sprite, Entry> _entries = new(e => release(e.Texture));

    public SpriteTextures()
        : this(Upload, Update, UnloadTexture)
    {
    }

    /// <summary>Textures held now.</summary>
    public int Count => _entries.Count;

    /// <summary>The sprite's texture, uploaded now when new and refreshed when its pixels changed.</summary>
    public Texture2D Get(Sprite sprite)
    {
        ref var entry = ref _entries.Use(sprite, out var known);
        if (!known)
        {
            entry.Texture = upload(sprite);
            entry.Version = sprite.Version;
        }
        else if (entry.Version != sprite.Version)
        {
            update(entry.Texture, sprite);
            entry.Version = sprite.Version;
        }
        return entry.Texture;
    }

    /// <summary>Gives back the textures nobody drew for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame() => _entries.EndFrame(KeepFrames);

    public void Dispose() => _entries.Dispose();

    private static Texture2D Upload(Sprite sprite)
    {
        fixed (byte* pixels = sprite.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private static void Update(Texture2D texture, Sprite sprite)
    {
        fixed (byte* pixels = sprite.Rgba)
        {
            UpdateTexture(texture, pixels);
        }
    }

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
    }
}
