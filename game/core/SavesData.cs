namespace Morvane.Game;

/// <summary>Keys and defaults of the saved settings and progress.</summary>
public static class SavesData
{
    public const string PREFIX = "storage_data_";

    public static class Keys
    {
        public const string IS_FIRST_SESSION = "IsFirstSession";
        public const string LOOK = "Look";
        public const string MUSIC = "Music";
        public const string SOUNDS = "Sounds";
        public const string LANGUAGE = "Language";
        public const string COINS = "Coins";
        public const string UNLOCKS = "Unlocks";
        public const string UNLOCKED_LEVEL_INDEX = "UnlockedLevelIndex";
        public const string UNLOCKED_CHALLENGE_INDEX = "UnlockedChallengeIndex";
        public const string NEW_CHALLENGES = "NewChallenges";
        public const string FIELD_OF_VIEW = "FieldOfView";
        public const string INVERT_LOOK = "InvertLook";
        public const string FULLSCREEN = "Fullscreen";
        /// <summary>One key per command of the desktop scheme: this prefix and the command's name ("BindingJump").</summary>
        public const string BINDING_PREFIX = "Binding";
    }

    public static class Default
    {
        public const bool IS_FIRST_SESSION = true;
        public const float LOOK = 0.5f;
        public const bool MUSIC = true;
        public const bool SOUNDS = true;
        public const string LANGUAGE = Language.ENGLISH;
        public const bool COINS = false;
        public static readonly bool[] UNLOCKS = { true, false };
        public const int UNLOCKED_LEVEL_INDEX = 1;
        public const int UNLOCKED_CHALLENGE_INDEX = 1;
        public const int NEW_CHALLENGES = 0;
        public const float FIELD_OF_VIEW = 70f;
        public const bool INVERT_LOOK = false;
        public const bool FULLSCREEN = false;
    }

    /// <summary>Ranges of stored numbers; a stored value outside is brought back inside.</summary>
    public static class Range
    {
        public const float FIELD_OF_VIEW_MIN = 60f;
        public const float FIELD_OF_VIEW_MAX = 110f;
    }

    /// <summary>
    /// The values the game can use of each stored number, inclusive. A stored value outside its range (a hand edit,
    /// another version) is brought back into it when read, and the fix is saved. Add a line for every new number kept.
    /// </summary>
    public static readonly Dictionary<string, (double Min, double Max)> Limits = new(StringComparer.Ordinal)
    {
        [Keys.LOOK] = (0.0, 1.0),
        // 11 is the mark that every story level is finished (the escape level is open); it is never raised further.
        [Keys.UNLOCKED_LEVEL_INDEX] = (1, Indexes.LEVEL_VICTORY),
        // 7 is the mark that every challenge is finished.
        [Keys.UNLOCKED_CHALLENGE_INDEX] = (1, Indexes.CHALLENGE_VICTORY),
        [Keys.NEW_CHALLENGES] = (0, Pages.CHALLENGES_COUNT),
        [Keys.FIELD_OF_VIEW] = (Range.FIELD_OF_VIEW_MIN, Range.FIELD_OF_VIEW_MAX),
    };

    public static class Language
    {
        public const string ENGLISH = "en";
        public const string RUSSIAN = "ru";

        public static class Index
        {
            public const int ENGLISH = 0;
            public const int RUSSIAN = 1;
        }
    }
}

/// <summary>How level pages, coins and challenges are laid out in the saves.</summary>
public static class Pages
{
    public const int LEVEL_COINS_COUNT = 3;
    public const int SAVE_PAGES_COUNT = 3;
    public const int SAVE_PAGE_LEVELS_COUNT = 6;
    public const int SAVE_LEVELS_COUNT = 18;
    public const int SAVE_COINS_COUNT = 54;
    public const int PAGES_COUNT = 2;
    public const int PAGE_LEVELS_COUNT = 5;
    public const int LEVELS_COUNT = 10;
    public const int COINS_COUNT = 30;
    public static readonly int[] UNLOCK_COINS = { 0, 8, 24 };
    public const int SAVE_CHALLENGE_PAGES_COUNT = 3;
    public const int SAVE_PAGE_CHALLENGES_COUNT = 10;
    public const int SAVE_CHALLENGES_COUNT = 30;
    public const int CHALLENGE_PAGES_COUNT = 1;
    public const int PAGE_CHALLENGES_COUNT = 6;
    public const int CHALLENGES_COUNT = 6;
}
