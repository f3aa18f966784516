/*
 * Holds the interface texts as constants, paired by an _ENGLISH or _RUSSIAN suffix. Nothing here
 * picks a language: the caller names the constant it wants, as the loading screen does with
 * LOADING_ENGLISH. Because they are constants, their values are compiled into the code that uses
 * them, so other assemblies must be rebuilt after a text changes.
 */
namespace Morvane.Game;

// Stand-in until the art branch's texts land: the same names and texts, to be deleted then.

/// <summary>Every interface text in English and Russian.</summary>
public static class LanguagesData
{
    /// <summary>
    /// Unlike the other entries these two are numbers, not texts, so they can't be used directly as
    /// a caption.
    /// </summary>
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
    /// <summary>
    /// The line breaks are part of the text and set where the message wraps, so keep them when
    /// editing.
    /// </summary>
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
    /// <summary>
    /// Three lines, where most messages here take two; a label that shows it needs the height for
    /// them.
    /// </summary>
    public const string ADS_ERROR_MESSAGE_ENGLISH = "An error occurred\nduring the ad\ndisplay.";
    public const string ADS_ERROR_MESSAGE_RUSSIAN = "Во время\nпоказа рекламы\nпроизошла ошибка.";
    /// <summary>
    /// This pair names the locked state, while the message pair below it tells the player how to
    /// open it.
    /// </summary>
    public const string UNLOCKING_ENGLISH = "Locked";
    public const string UNLOCKING_RUSSIAN = "Заперто";
    public const string UNLOCKING_MESSAGE_ENGLISH = "Watch the ad\nto unlock.";
    public const string UNLOCKING_MESSAGE_RUSSIAN = "Смотреть рекламу,\nчтобы открыть.";
    public const string REWARD_ENGLISH = "Unlocked!";
    public const string REWARD_RUSSIAN = "Открыто!";
    public const string REWARD_MESSAGE_ENGLISH = "Get the reward!";
    public const string REWARD_MESSAGE_RUSSIAN = "Получить награду!";
    /// <summary>
    /// The trailing space is meant to stay: joined with a number it gives "Challenge 3", and
    /// without it "Challenge3".
    /// </summary>
    public const string CHALLENGE_ENGLISH = "Challenge ";
    public const string CHALLENGE_RUSSIAN = "Испытаниe ";
}
