#pragma warning disable RS0030 // The cache's upload hooks deal in raylib's texture handle; the test fakes them and calls into no raylib function.
using OrbLegion.Platform.Raylib;
using Raylib_cs;

namespace OrbLegion.Platform.Tests.Rendering;

public class SpriteTexturesTests
{
    private readonly List<string> _calls = [];
    private uint _nextId = 1;

    private SpriteTextures Cache() => new(
        s =>
        {
            _calls.Add($"upload {s.Name}");
            return new Texture2D { Id = _nextId++ };
        },
        (t, s) => _calls.Add($"update {s.Name} {t.Id}"),
        t => _calls.Add($"release {t.Id}"));

    private static Sprite Icon(string name) => new(name, 1, 1, [255, 255, 255, 255]);

    [Fact]
    public void A_sprite_no_frame_draws_any_more_gives_its_texture_back_and_is_uploaded_anew_when_drawn_again()
    {
        var cache = Cache();
        var old = Icon("old");
        var kept = Icon("kept");
        cache.Get(old);
        cache.Get(kept);
        cache.EndFrame();
        for (var i = 1; i < SpriteTextures.KeepFrames; i++)
        {
            cache.Get(kept);
            cache.EndFrame();
        }
        Assert.Equal(["upload old", "upload kept"], _calls);

        cache.Get(kept);
        cache.EndFrame();
        Assert.Equal("release 1", _calls[^1]);
        Assert.Equal(1, cache.Count);

        Assert.Equal(3u, cache.Get(old).Id);
        Assert.Equal("upload old", _calls[^1]);
    }

    [Fact]
    public void Changed_pixels_refresh_the_texture_in_place_and_disposing_gives_every_texture_back()
    {
        var cache = Cache();
        var icon = Icon("icon");
        cache.Get(icon);
        cache.Get(icon);
        icon.MarkChanged();
        Assert.Equal(1u, cache.Get(icon).Id);
        cache.Get(icon);
        cache.Get(Icon("other"));
        cache.Dispose();
        Assert.Equal(["upload icon", "update icon 1", "upload other", "release 1", "release 2"], _calls);
        Assert.Equal(0, cache.Count);
    }
}
