/*
 * Checks the sprite atlas: that listed sprites are drawn and fit, that animation frames differ,
 * and that unknown names are reported. Pixel helpers read each sprite through its rectangle in the
 * shared texture. SizedArtTests then builds the atlases again with drawing switched off and
 * compares their geometry with the drawn ones, since layouts depend on those sizes. That build
 * runs in a task of its own to keep its setting from reaching other tests.
 */
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game.Tests.Art;

public class SpriteLibraryTests
{
    /// <summary>True when some texel of the sprite's region is not fully transparent.</summary>
    private static bool HasInk(Sprite s)
    {
        var t = s.Texture;
        for (int y = (int)s.Rect.Y; y < (int)s.Rect.YMax; y++)
            for (int x = (int)s.Rect.X; x < (int)s.Rect.XMax; x++)
                if (t[x, y].A > 8) return true;
        return false;
    }

    [Fact]
    public void Every_listed_sprite_is_drawn_inside_the_atlas_with_borders_that_fit()
    {
        var names = GameSprites.Names;
        Assert.True(names.Count > 150);
        // No name is listed twice. With the count check below, this leaves no room for a sprite in
        // the atlas that the list does not name.
        Assert.Equal(names.Count, names.Distinct().Count());
        var atlas = GameSprites.Atlas;
        Assert.Equal(names.Count, atlas.Sprites.Count);
        foreach (var name in names)
        {
            Assert.True(GameSprites.TryGet(name, out var s), name);
            Assert.True(s.Width > 0 && s.Height > 0, name);
            // XMax and YMax are exclusive ends, so they may equal the texture's size.
            Assert.True(s.Rect.X >= 0 && s.Rect.Y >= 0 && s.Rect.XMax <= atlas.Texture.Width && s.Rect.YMax <= atlas.Texture.Height, name);
            Assert.True(HasInk(s), $"'{name}' is blank: its drawing fell outside its box.");
            // The comparison is strict because the middle needs some width and height: borders of
            // 10 and 10 in a sprite 20 wide would leave none.
            Assert.True(s.Border.Left + s.Border.Right < s.Width && s.Border.Top + s.Border.Bottom < s.Height,
                $"'{name}' has 9-slice borders {s.Border} that leave no middle in {s.Width}x{s.Height}.");
        }
    }

    [Theory]
    [InlineData("hud.crosshair", GameSprites.CROSSHAIR_FRAMES)]
    [InlineData("hud.hit.body", GameSprites.HIT_MARK_FRAMES)]
    [InlineData("hud.hit.head", GameSprites.HIT_MARK_FRAMES)]
    [InlineData("hud.overlay.red", GameSprites.RED_OVERLAY_FRAMES)]
    [InlineData("hud.key", GameSprites.LOOT_FRAMES)]
    [InlineData("hud.coin", GameSprites.LOOT_FRAMES)]
    [InlineData("button.start", GameSprites.START_BUTTON_FRAMES)]
    [InlineData("button.rate", GameSprites.RATE_BUTTON_FRAMES)]
    [InlineData("button.moregames", GameSprites.MORE_GAMES_BUTTON_FRAMES)]
    public void Frame_sequences_are_complete_and_their_frames_differ(string prefix, int count)
    {
        using var log = new LogLines();
        var frames = GameSprites.Frames(prefix, count);
        // Asking for a missing frame would log an error, so an empty error log means that the
        // sequence is complete.
        Assert.Empty(log.Errors);
        // Frames are numbered from 0, so the count itself is the first number that must not exist.
        Assert.False(GameSprites.TryGet($"{prefix}.{count}", out _), "a sequence has no frame past its count");
        // Neighbouring frames must not be copies, or the animation would stall on them.
        for (int i = 1; i < count; i++)
            Assert.False(SamePixels(frames[i - 1], frames[i]), $"{prefix}.{i - 1} and .{i} are the same picture");
    }

    private static bool SamePixels(Sprite a, Sprite b)
    {
        // Sizes are compared first, because the loops use the bounds of a for both sprites and
        // could otherwise read outside b.
        if (a.Width != b.Width || a.Height != b.Height) return false;
        for (int y = 0; y < (int)a.Height; y++)
            for (int x = 0; x < (int)a.Width; x++)
                if (a.Texture[(int)a.Rect.X + x, (int)a.Rect.Y + y] != b.Texture[(int)b.Rect.X + x, (int)b.Rect.Y + y]) return false;
        return true;
    }

    [Fact]
    public void Every_generic_button_has_its_four_looks_in_both_sizes()
    {
        foreach (var size in new[] { "big", "small" })
            foreach (var color in GameSprites.BUTTON_COLORS)
            {
                var looks = GameSprites.ButtonStates($"button.{size}.{color}");
                Assert.All(looks, s => Assert.False(s.Border.IsEmpty, s.Name));
                // Distinct names show that no two states share a sprite, which would hide a change
                // of state from the player.
                Assert.Equal(looks.Length, looks.Select(s => s.Name).Distinct().Count());
            }
    }

    [Fact]
    public void An_unknown_name_is_an_error_naming_it_and_close_names_and_shows_the_placeholder()
    {
        using var log = new LogLines();
        // The name is misspelt on purpose. The error has to quote it and also suggest the existing
        // icon.settings.
        var s = GameSprites.Get("icon.setings");
        Assert.Same(GameSprites.Missing, s);
        var line = Assert.Single(log.Errors);
        Assert.Contains("'icon.setings'", line);
        Assert.Contains("'icon.settings'", line);
    }
}

/// <summary>A headless process sizes its art instead of drawing it: the layouts it lays out must not notice.</summary>
public class SizedArtTests
{
    // On a task of its own, so the setting stays with this build and never reaches tests drawing in parallel.
    private static SpriteAtlas SizedOnly(Func<SpriteAtlas> build)
        => Task.Run(() => { ArtDrawing.SizesOnly = true; return build(); }).GetAwaiter().GetResult();

    public static TheoryData<string> Atlases => new() { "sprites", "captions" };

    [Theory]
    [MemberData(nameof(Atlases))]
    public void A_sized_atlas_holds_every_sprite_at_the_drawn_one_s_rectangle_and_border(string which)
    {
        // The build method is chosen here but not called, so that it runs inside SizedOnly, where
        // the setting is on.
        Func<SpriteAtlas> build = which == "sprites" ? GameSprites.BuildAtlas : CaptionPictures.BuildAtlas;
        var drawn = which == "sprites" ? GameSprites.Atlas : CaptionPictures.Atlas;
        var sized = SizedOnly(build);
        // The setting was turned on only within the task; seeing it here would mean that it had
        // leaked into the caller.
        Assert.False(ArtDrawing.SizesOnly);
        Assert.Equal((drawn.Texture.Width, drawn.Texture.Height), (sized.Texture.Width, sized.Texture.Height));
        // Equal counts, together with finding each drawn name below, mean that both atlases hold
        // the same set of names.
        Assert.Equal(drawn.Sprites.Count, sized.Sprites.Count);
        foreach (var (name, s) in drawn.Sprites)
        {
            Assert.True(sized.TryGet(name, out var t), name);
            // Tuples compare member by member, so both position and border must match exactly.
            Assert.Equal((s.Rect, s.Border), (t.Rect, t.Border));
        }
    }
}
