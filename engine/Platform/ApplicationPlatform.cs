using System.Globalization;
using Morvane.Engine.Platform;

namespace Morvane.Engine;

// Platform services: the machine's language, the package identifier, the save folder and opening links.
public static partial class Application
{
    private static string _packageIdentifier = DEFAULT_PACKAGE_IDENTIFIER;

    public const string DEFAULT_PACKAGE_IDENTIFIER = "com.morvane.noob";

    /// <summary>Lower-case ISO 639 code of the system language ("ru", "uk", "fr", ...); "en" when it cannot be told.</summary>
    public static string SystemLanguageCode => SystemLocale.LanguageCode(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>
    /// The interface language the system language suggests: "ru" for Russian (and for Belarusian and Ukrainian,
    /// whose speakers are better served by Russian than by English), "en" for everything else.
    /// </summary>
    public static string SystemLanguage => SystemLocale.InterfaceLanguage(SystemLanguageCode);

    /// <summary>The application's package identifier (store links are built from it).</summary>
    public static string PackageIdentifier
    {
        get => _packageIdentifier;
        set => _packageIdentifier = string.IsNullOrWhiteSpace(value) ? DEFAULT_PACKAGE_IDENTIFIER : value.Trim();
    }

    /// <summary>The folder of the game's read-only data files (levels, fonts), beside the executable.</summary>
    public static string DataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The folder where progress, settings and the log are kept.</summary>
    public static string PersistentDataPath => SavePaths.Directory;

    /// <summary>What starts the link opener; null uses the desktop's own (and starts nothing in a headless run).</summary>
    public static IProcessLauncher? UrlLauncher { get; set; }

    /// <summary>
    /// Opens a web page or an e-mail draft in the desktop's default program. Only http, https and mailto links are
    /// opened; anything else is refused with a warning. Returns whether the link was handed over; never throws.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!UrlOpener.IsAllowed(url, out string reason))
        {
            EngineLog.Warning($"[Application] Not opening the link \"{Printable(url)}\": {reason}.");
            return false;
        }
        var (file, arguments) = UrlOpener.CommandFor(UrlOpener.CurrentOs, url!);
        var launcher = UrlLauncher;
        if (launcher is null)
        {
            if (Runtime.HasCurrent && Runtime.Current.IsHeadless)
            {
                EngineLog.Info($"[Application] Headless run: the link {url} is not opened.");
                return true;
            }
            launcher = ProcessLauncher.Instance;
        }
        try
        {
            launcher.Start(file, arguments);
            EngineLog.Info($"[Application] Opened the link {url}.");
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Warning($"[Application] Could not open the link {url} with '{file}': {e.Message}");
            return false;
        }
    }

    // A refused link may hold control characters; keep the log line on one line.
    private static string Printable(string? s)
    {
        if (s is null) return "";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
