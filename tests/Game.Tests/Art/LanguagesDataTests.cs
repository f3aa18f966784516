/*
 * Checks the table of interface texts against its own constants and pins the details that are easy
 * to lose in editing. Reflection pairs the _ENGLISH and _RUSSIAN string constants and compares
 * them with what Get returns, so constants and table cannot drift apart. The other tests cover
 * language codes, odd spellings and the errors for bad keys or indices.
 */
using System.Reflection;

namespace Morvane.Game.Tests.Art;

public class LanguagesDataTests
{
    [Fact]
    public void Every_key_has_a_non_empty_English_and_Russian_text()
    {
        Assert.NotEmpty(LanguagesData.Keys);
        foreach (var key in LanguagesData.Keys)
            foreach (int lang in new[] { LanguagesData.ENGLISH_INDEX, LanguagesData.RUSSIAN_INDEX })
                Assert.False(string.IsNullOrWhiteSpace(LanguagesData.Get(key, lang)), $"{key}[{lang}]");
    }

    [Fact]
    public void Every_constant_pair_is_in_the_table()
    {
        // IsLiteral keeps only const fields. The type filter leaves out integer constants such as
        // GAME_TITLE_ENGLISH, which hold an index and not a text.
        var consts = typeof(LanguagesData).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        var english = consts.Keys.Where(k => k.EndsWith("_ENGLISH")).ToList();
        Assert.Equal(english.Count, consts.Count / 2);
        foreach (var name in english)
        {
            // Cuts the suffix off, so MENU_ENGLISH gives the key MENU.
            string key = name[..^"_ENGLISH".Length];
            Assert.True(consts.ContainsKey(key + "_RUSSIAN"), $"{key} has no Russian text");
            Assert.Equal(consts[name], LanguagesData.Get(key, 0));
            Assert.Equal(consts[key + "_RUSSIAN"], LanguagesData.Get(key, 1));
        }
        // The loop shows that each pair is in the table; equal counts show that the table has no
        // further keys.
        Assert.Equal(english.Count, LanguagesData.Keys.Count);
    }

    [Fact]
    public void The_challenge_banner_keeps_its_Latin_e_and_trailing_space()
    {
        Assert.Equal("Challenge ", LanguagesData.Get("CHALLENGE", 0));
        var ru = LanguagesData.Get("CHALLENGE", 1);
        // The escape makes the Latin letter visible in the source. Eight Cyrillic letters precede
        // it, which puts it at index 8.
        Assert.Equal("Испытани\u0065 ", ru);
        Assert.Equal('e', ru[8]);           // Latin, not the Cyrillic 'е'
        Assert.NotEqual("Испытание ", ru);
        Assert.Equal("Удалить все\nсохранения?", LanguagesData.RESET_MESSAGE_RUSSIAN);
        Assert.Equal(0, LanguagesData.GAME_TITLE_ENGLISH);
        Assert.Equal(1, LanguagesData.GAME_TITLE_RUSSIAN);
    }

    [Theory]
    [InlineData("en", 0)]
    [InlineData("ru", 1)]
    [InlineData("de", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void Language_codes_map_to_indices(string? code, int index)
    {
        Assert.Equal(index, LanguagesData.IndexOf(code));
        // For an unknown, empty or null code TryGet returns false and sets the text to an empty
        // string, not null.
        Assert.Equal(index >= 0, LanguagesData.TryGet("MENU", code, out var text));
        Assert.Equal(index switch { 0 => "Menu", 1 => "Меню", _ => "" }, text);
    }

    [Fact]
    public void A_bad_key_or_index_says_what_was_wrong()
    {
        // One letter short of the real key SETTINGS, so a near miss must throw and not be matched.
        var key = Assert.Throws<KeyNotFoundException>(() => LanguagesData.Get("SETTING", 0));
        Assert.Contains("'SETTING'", key.Message);
        var index = Assert.Throws<ArgumentOutOfRangeException>(() => LanguagesData.Get("SETTINGS", 2));
        Assert.Contains("SETTINGS", index.Message);
    }
}
