using System.Globalization;

namespace Morvane.Engine.Platform;

/// <summary>The language of the machine, from the POSIX locale variables and then the .NET UI culture.</summary>
public static class SystemLocale
{
    // POSIX precedence; LANGUAGE (a colon list of preferences) is only a last word before the UI culture.
    private static readonly string[] _variables = { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" };

    /// <summary>Lower-case ISO 639 code ("ru", "uk", "fr", ...) of the system language; "en" when none can be told.</summary>
    public static string LanguageCode(Func<string, string?> env, CultureInfo uiCulture)
    {
        foreach (var name in _variables)
        {
            var code = CodeOf(env(name));
            if (code is not null) return code;
        }
        var fromCulture = uiCulture.TwoLetterISOLanguageName;
        // The invariant culture reports "iv".
        return fromCulture.Length is 2 or 3 && fromCulture != "iv" ? fromCulture.ToLowerInvariant() : "en";
    }

    /// <summary>The game's interface language for a system language: Russian for Russian, Belarusian and Ukrainian, English otherwise.</summary>
    public static string InterfaceLanguage(string languageCode) => languageCode switch
    {
        "ru" or "be" or "uk" => "ru",
        _ => "en",
    };

    /// <summary>The language part of a locale value such as "ru_RU.UTF-8", "uk:ru:en" or "de-AT"; null for "C", "POSIX" or junk.</summary>
    public static string? CodeOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        int end = s.IndexOfAny(new[] { '_', '.', '@', '-', ':' });
        var lang = end < 0 ? s : s[..end];
        if (lang.Length is not (2 or 3)) return null;
        foreach (char c in lang)
            if (c is not (>= 'a' and <= 'z' or >= 'A' and <= 'Z')) return null;
        return lang.ToLowerInvariant();
    }
}
