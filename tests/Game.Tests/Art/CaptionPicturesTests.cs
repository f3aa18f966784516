/*
 * Checks that each caption id has text and a visibly drawn picture in English and Russian, and
 * that bad requests are reported. Blank pictures are found by counting inked columns in the
 * sprite's part of the texture. The lookup tests go through Get and Text, where a bad id or
 * language gives the placeholder sprite and null text.
 */
namespace Morvane.Game.Tests.Art;

public class CaptionPicturesTests
{
    [Fact]
    public void Every_caption_has_a_drawn_picture_in_both_languages()
    {
        // Equal counts mean that no id is listed twice.
        Assert.Equal(CaptionPictures.Ids.Count, CaptionPictures.Ids.Distinct().Count());
        foreach (var id in CaptionPictures.Ids)
        {
            var pair = CaptionPictures.Pair(id);
            Assert.Equal(2, pair.Length);
            // Pair returns English at index 0 and Russian at index 1, and the labels here rely on
            // that order.
            foreach (var (lang, s) in new[] { ("en", pair[0]), ("ru", pair[1]) })
            {
                Assert.False(string.IsNullOrWhiteSpace(CaptionPictures.Text(id, lang)), $"{id}.{lang}");
                Assert.NotSame(Morvane.Game.GameSprites.Missing, s);
                Assert.True(s.Width > 0 && s.Height > 0, $"{id}.{lang}");
                Assert.True(InkColumns(s) > s.Width / 4, $"caption {id}.{lang} is (nearly) blank");
            }
        }
    }

    /// <summary>Columns of the picture with an opaque texel: grows with the drawn words.</summary>
    private static int InkColumns(Morvane.Engine.UI.Sprite s)
    {
        int n = 0;
        for (int x = 0; x < (int)s.Width; x++)
            for (int y = 0; y < (int)s.Height; y++)
                if (s.Texture[(int)s.Rect.X + x, (int)s.Rect.Y + y].A > 200) { n++; break; }
        return n;
    }

    [Theory]
    [InlineData("play")]      // PLAY / ИГРАТЬ
    [InlineData("skip")]      // SKIP / ПРОПУСТИТЬ
    [InlineData("continue")]  // CONTINUE / ПРОДОЛЖИТЬ
    public void A_longer_word_makes_a_wider_picture(string id)
    {
        var en = CaptionPictures.Get(id, "en");
        var ru = CaptionPictures.Get(id, "ru");
        Assert.True(ru.Width > en.Width + 20, $"{id}: ru {ru.Width} vs en {en.Width}");
        Assert.Equal(en.Height, ru.Height); // one style, one line: the same height in both languages
    }

    [Theory]
    [InlineData("play", "de", "'de' is not a language")]
    [InlineData("plya", "en", "there is no caption 'plya'")]
    public void A_bad_id_or_language_is_an_error_saying_which(string id, string lang, string expected)
    {
        using var log = new LogLines();
        Assert.Same(Morvane.Game.GameSprites.Missing, CaptionPictures.Get(id, lang));
        // Checked before Text is called, so the single error is the one that Get logged.
        Assert.Contains(expected, Assert.Single(log.Errors));
        Assert.Null(CaptionPictures.Text(id, lang));
    }
}
