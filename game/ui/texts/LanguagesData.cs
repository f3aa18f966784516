namespace Morvane.Game;

/// <summary>
/// Every interface text of the game in English and Russian. Screens read the constants directly or look a text up
/// by its key ("SETTINGS", "RESET_MESSAGE", …) and a language index: 0 English, 1 Russian. "\n" is a line break.
/// </summary>
public static class LanguagesData
{
    public const int ENGLISH_INDEX = 0;
    public const int RUSSIAN_INDEX = 1;

    /// <summary>Index of the main screen's title picture for each language.</summary>
    public const int GAME_TITLE_ENGLISH = 0;
    public const int GAME_TITLE_RUSSIAN = 1;

    public const string LOADING_ENGLISH = "Loading...";
    public const string LOADING_RUSSIAN = "Загрузка...";
    public const string CHALLENGES_ENGLISH = "Challenges";
    public const string CHALLENGES_RUSSIAN = "Испытания";
    public const string MORE_GAMES_ENGLISH = "More Games";
    public const string MORE_GAMES_RUSSIAN = "Больше игр";
    public const string SETTINGS_ENGLISH = "Settings";
    public const string SETTINGS_RUSSIAN = "Настройки";
    public const string LANGUAGE_ENGLISH = "Language";
    public const string LANGUAGE_RUSSIAN = "Язык";
    public const string CREDITS_ENGLISH = "Credits";
    public const string CREDITS_RUSSIAN = "Авторы";
    public const string RESET_ENGLISH = "Reset";
    public const string RESET_RUSSIAN = "Сброс";
    public const string RESET_MESSAGE_ENGLISH = "Delete all\nsaves?";
    public const string RESET_MESSAGE_RUSSIAN = "Удалить все\nсохранения?";
    public const string LEVELS_ENGLISH = "Levels";
    public const string LEVELS_RUSSIAN = "Уровни";
    public const string COIN_ERROR_ENGLISH = "Error!";
    public const string COIN_ERROR_RUSSIAN = "Ошибка!";
    public const string COIN_ERROR_MESSAGE_ENGLISH = "Not enough\ncoins!";
    public const string COIN_ERROR_MESSAGE_RUSSIAN = "Недостаточно\nмонет!";
    public const string MENU_ENGLISH = "Menu";
    public const string MENU_RUSSIAN = "Меню";
    public const string DEFEAT_ENGLISH = "Defeat";
    public const string DEFEAT_RUSSIAN = "Поражение";
    public const string ADS_ERROR_ENGLISH = "Ad error!";
    public const string ADS_ERROR_RUSSIAN = "Ошибка рекламы!";
    public const string ADS_ERROR_MESSAGE_ENGLISH = "An error occurred\nduring the ad\ndisplay.";
    public const string ADS_ERROR_MESSAGE_RUSSIAN = "Во время\nпоказа рекламы\nпроизошла ошибка.";
    public const string UNLOCKING_ENGLISH = "Locked";
    public const string UNLOCKING_RUSSIAN = "Заперто";
    public const string UNLOCKING_MESSAGE_ENGLISH = "Watch the ad\nto unlock.";
    public const string UNLOCKING_MESSAGE_RUSSIAN = "Смотреть рекламу,\nчтобы открыть.";
    public const string REWARD_ENGLISH = "Unlocked!";
    public const string REWARD_RUSSIAN = "Открыто!";
    public const string REWARD_MESSAGE_ENGLISH = "Get the reward!";
    public const string REWARD_MESSAGE_RUSSIAN = "Получить награду!";

    // The level banner of a challenge: the number follows. The Russian word ends in a Latin "e"; keep it so.
    public const string CHALLENGE_ENGLISH = "Challenge ";
    public const string CHALLENGE_RUSSIAN = "Испытаниe ";

    // The controls window: the title, what a key button says while it waits, the refusals ({0} a key, {1} a command)
    // and the reset of the keys.
    public const string CONTROLS_ENGLISH = "Controls";
    public const string CONTROLS_RUSSIAN = "Управление";
    public const string PRESS_KEY_ENGLISH = "Press a key…";
    public const string PRESS_KEY_RUSSIAN = "Нажмите клавишу…";
    public const string KEY_IN_USE_ENGLISH = "{0} already does “{1}”";
    public const string KEY_IN_USE_RUSSIAN = "{0} уже занята: «{1}»";
    public const string KEY_RESERVED_ENGLISH = "{0} is kept for the window and the menus";
    public const string KEY_RESERVED_RUSSIAN = "{0} занята окном и меню";
    public const string KEYS_RESET_ENGLISH = "Every key is back to its default";
    public const string KEYS_RESET_RUSSIAN = "Все клавиши по умолчанию";
    public const string CONTROLS_HINT_ENGLISH = "Click a key to change it, Esc to keep it";
    public const string CONTROLS_HINT_RUSSIAN = "Нажмите на клавишу, чтобы сменить, Esc — оставить";

    /// <summary>The credits window's body, shown whole; lines are separated by line breaks.</summary>
    public const string CREDITS_TEXT_ENGLISH =
        "Noob: Escape\n\nDesign, code, pictures and sounds:\nthe Morvane team\n\nFont: DejaVu Sans (free licence)\n\nThank you for playing!";
    public const string CREDITS_TEXT_RUSSIAN =
        "Нуб: Побег\n\nДизайн, код, графика и звуки:\nкоманда Morvane\n\nШрифт: DejaVu Sans (свободная лицензия)\n\nСпасибо, что играете!";

    private static readonly Dictionary<string, string[]> _texts = new(StringComparer.Ordinal)
    {
        ["LOADING"] = new[] { LOADING_ENGLISH, LOADING_RUSSIAN },
        ["CHALLENGES"] = new[] { CHALLENGES_ENGLISH, CHALLENGES_RUSSIAN },
        ["MORE_GAMES"] = new[] { MORE_GAMES_ENGLISH, MORE_GAMES_RUSSIAN },
        ["SETTINGS"] = new[] { SETTINGS_ENGLISH, SETTINGS_RUSSIAN },
        ["LANGUAGE"] = new[] { LANGUAGE_ENGLISH, LANGUAGE_RUSSIAN },
        ["CREDITS"] = new[] { CREDITS_ENGLISH, CREDITS_RUSSIAN },
        ["RESET"] = new[] { RESET_ENGLISH, RESET_RUSSIAN },
        ["RESET_MESSAGE"] = new[] { RESET_MESSAGE_ENGLISH, RESET_MESSAGE_RUSSIAN },
        ["LEVELS"] = new[] { LEVELS_ENGLISH, LEVELS_RUSSIAN },
        ["COIN_ERROR"] = new[] { COIN_ERROR_ENGLISH, COIN_ERROR_RUSSIAN },
        ["COIN_ERROR_MESSAGE"] = new[] { COIN_ERROR_MESSAGE_ENGLISH, COIN_ERROR_MESSAGE_RUSSIAN },
        ["MENU"] = new[] { MENU_ENGLISH, MENU_RUSSIAN },
        ["DEFEAT"] = new[] { DEFEAT_ENGLISH, DEFEAT_RUSSIAN },
        ["ADS_ERROR"] = new[] { ADS_ERROR_ENGLISH, ADS_ERROR_RUSSIAN },
        ["ADS_ERROR_MESSAGE"] = new[] { ADS_ERROR_MESSAGE_ENGLISH, ADS_ERROR_MESSAGE_RUSSIAN },
        ["UNLOCKING"] = new[] { UNLOCKING_ENGLISH, UNLOCKING_RUSSIAN },
        ["UNLOCKING_MESSAGE"] = new[] { UNLOCKING_MESSAGE_ENGLISH, UNLOCKING_MESSAGE_RUSSIAN },
        ["REWARD"] = new[] { REWARD_ENGLISH, REWARD_RUSSIAN },
        ["REWARD_MESSAGE"] = new[] { REWARD_MESSAGE_ENGLISH, REWARD_MESSAGE_RUSSIAN },
        ["CHALLENGE"] = new[] { CHALLENGE_ENGLISH, CHALLENGE_RUSSIAN },
        ["CREDITS_TEXT"] = new[] { CREDITS_TEXT_ENGLISH, CREDITS_TEXT_RUSSIAN },
        ["CONTROLS"] = new[] { CONTROLS_ENGLISH, CONTROLS_RUSSIAN },
        ["PRESS_KEY"] = new[] { PRESS_KEY_ENGLISH, PRESS_KEY_RUSSIAN },
        ["KEY_IN_USE"] = new[] { KEY_IN_USE_ENGLISH, KEY_IN_USE_RUSSIAN },
        ["KEY_RESERVED"] = new[] { KEY_RESERVED_ENGLISH, KEY_RESERVED_RUSSIAN },
        ["KEYS_RESET"] = new[] { KEYS_RESET_ENGLISH, KEYS_RESET_RUSSIAN },
        ["CONTROLS_HINT"] = new[] { CONTROLS_HINT_ENGLISH, CONTROLS_HINT_RUSSIAN },
    };

    /// <summary>The keys of every text, in table order.</summary>
    public static IReadOnlyCollection<string> Keys => _texts.Keys;

    /// <summary>The language index of a stored language code: 0 for "en", 1 for "ru", −1 for anything else.</summary>
    public static int IndexOf(string? languageCode) => languageCode switch
    {
        "en" => ENGLISH_INDEX,
        "ru" => RUSSIAN_INDEX,
        _ => -1
    };

    /// <summary>The text of <paramref name="key"/> in language <paramref name="languageIndex"/> (0 English, 1 Russian).</summary>
    public static string Get(string key, int languageIndex)
    {
        if (!_texts.TryGetValue(key, out var pair))
            throw new KeyNotFoundException($"LanguagesData has no text '{key}'; known keys: {string.Join(", ", _texts.Keys)}.");
        if (languageIndex < 0 || languageIndex >= pair.Length)
            throw new ArgumentOutOfRangeException(nameof(languageIndex), languageIndex, $"Text '{key}': the language index must be {ENGLISH_INDEX} (English) or {RUSSIAN_INDEX} (Russian).");
        return pair[languageIndex];
    }

    /// <summary>The text of <paramref name="key"/> for a stored language code; false (and no text) for an unknown key or code.</summary>
    public static bool TryGet(string key, string? languageCode, out string text)
    {
        int i = IndexOf(languageCode);
        if (i >= 0 && _texts.TryGetValue(key, out var pair))
        {
            text = pair[i];
            return true;
        }
        text = "";
        return false;
    }
}
