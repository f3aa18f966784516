using System.Globalization;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The player's settings and progress, mirrored at once into the preferences store (one write and
/// flush per change, so nothing is lost if the game is killed). Stored values are brought into what the game
/// can use as they are read. When the disk refuses a write the change stays in memory, the player is told once,
/// and the write is tried again every few seconds.
/// </summary>
public sealed partial class StorageSystem : Component
{
    /// <summary>How often a save the disk refused is tried again, in seconds of real time.</summary>
    public const float RETRY_SECONDS = 5f;

    private LevelManager? _levelManager;
    private Preferences? _announcedStore;
    private bool _announcedSaveProblem;
    private float _retryIn = RETRY_SECONDS;
    private bool _languageWasStored;
    // A value read at start could not be used as it was (set by the readers, shown once by Initialize).
    private static bool _repairedValues;

    public bool IsFirstSession { get; private set; }
    public float Look { get; private set; } = SavesData.Default.LOOK;
    public bool Music { get; private set; } = SavesData.Default.MUSIC;
    public bool Sounds { get; private set; } = SavesData.Default.SOUNDS;
    public string Language { get; private set; } = SavesData.Default.LANGUAGE;
    public bool[] Coins { get; private set; } = new bool[Pages.SAVE_COINS_COUNT];
    public bool[] Unlocks { get; private set; } = new bool[Pages.PAGES_COUNT];
    public int UnlockedLevelIndex { get; private set; } = SavesData.Default.UNLOCKED_LEVEL_INDEX;
    public int UnlockedChallengeIndex { get; private set; } = SavesData.Default.UNLOCKED_CHALLENGE_INDEX;
    public int NewChallenges { get; private set; } = SavesData.Default.NEW_CHALLENGES;

    /// <summary>Language for the first run; null asks the system (set from --lang).</summary>
    public static string? FirstRunLanguageOverride { get; set; }

    public static StorageSystem CreateInstance() => SystemTemplates.Create<StorageSystem>(Constants.STORAGE_SYSTEM_TEMPLATE_PATH);


    public void Initialize(LevelManager? levelManager)
    {
        _levelManager = levelManager;
        _repairedValues = false;
        InitializeNormal();
        FirstRun();
        AnnounceLoad();
    }

    // Once per store: what was wrong with the file at start, if anything.
    private void AnnounceLoad()
    {
        var prefs = Preferences.Current;
        if (ReferenceEquals(prefs, _announcedStore)) return;
        _announcedStore = prefs;
        if (prefs.IsReadOnly) ShowNotice(SaveNotice.Kind.Unreadable);
        else if (prefs.LoadProblem is not null) ShowNotice(prefs.LoadedCount > 0 ? SaveNotice.Kind.Repaired : SaveNotice.Kind.StartedAfresh);
        else if (_repairedValues) ShowNotice(SaveNotice.Kind.Repaired);
    }

    private void ShowNotice(SaveNotice.Kind kind) => Notice.Shared.Show(SaveNotice.TextOf(kind, Language));

    protected override void Update()
    {
        var prefs = Preferences.Current;
        if (prefs.SaveProblem is not null)
        {
            if (!_announcedSaveProblem) ShowNotice(SaveNotice.Kind.NotSaving);
            _announcedSaveProblem = true;
        }
        else if (_announcedSaveProblem)
        {
            _announcedSaveProblem = false;
            ShowNotice(SaveNotice.Kind.SavingAgain);
        }
        if (!prefs.IsDirty || prefs.IsReadOnly)
        {
            _retryIn = RETRY_SECONDS;
            return;
        }
        _retryIn -= Time.UnscaledDeltaTime;
        if (_retryIn > 0f) return;
        _retryIn = RETRY_SECONDS;
        prefs.Flush();
    }

    /// <summary>Wipes every saved key and starts over (the reset screen's "yes").</summary>
    public void Delete()
    {
        Preferences.Current.DeleteAll();
        if (_levelManager is not null && _levelManager.Reset == ResetMode.Debug) InitializeDebug();
        else InitializeNormal();
        FirstRun();
    }

    public void SetLook(float value)
    {
        if (!float.IsFinite(value)) return;
        Look = (float)Clamp(SavesData.Keys.LOOK, value);
        Set(SavesData.Keys.LOOK, FloatText(Look));
    }

    public void SetMusic(bool flag)
    {
        Music = flag;
        Set(SavesData.Keys.MUSIC, BoolText(flag));
    }

    public void SetSounds(bool flag)
    {
        Sounds = flag;
        Set(SavesData.Keys.SOUNDS, BoolText(flag));
    }

    public void SetLanguage(string value)
    {
        Language = value;
        Set(SavesData.Keys.LANGUAGE, value);
    }

    public int GetCoins()
    {
        int n = 0;
        foreach (var c in Coins) if (c) n++;
        return n;
    }

    public bool GetCoin(int levelNumber, int coinNumber)
    {
        int slot = CoinSlot(levelNumber, coinNumber);
        return slot >= 0 && Coins[slot];
    }

    public void AddCoin(int levelNumber, int coinNumber)
    {
        int slot = CoinSlot(levelNumber, coinNumber);
        if (slot < 0) return;
        Coins[slot] = true;
        Set(SavesData.Keys.COINS + slot.ToString(CultureInfo.InvariantCulture), BoolText(true));
    }

    /// <summary>Slot of coin C of level L: (L − 1) × 3 + (C − 1); -1 (with an error) outside levels 1–18 and coins 1–3.</summary>
    public static int CoinSlot(int levelNumber, int coinNumber)
    {
        if (levelNumber < 1 || levelNumber > Pages.SAVE_LEVELS_COUNT || coinNumber < 1 || coinNumber > Pages.LEVEL_COINS_COUNT)
        {
            Log.PrintError($"[StorageSystem] No coin slot for level {levelNumber}, coin {coinNumber}.");
            return -1;
        }
        return 3 * levelNumber + coinNumber - 4;
    }

    public void SetUnlock(int index)
    {
        if (index < 0 || index >= Unlocks.Length)
        {
            Log.PrintError($"[StorageSystem] No level page {index}.");
            return;
        }
        Unlocks[index] = true;
        Set(SavesData.Keys.UNLOCKS + index.ToString(CultureInfo.InvariantCulture), BoolText(true));
    }

    public void SetUnlockedLevelIndex(int index)
    {
        if (index <= UnlockedLevelIndex) return;
        UnlockedLevelIndex = index;
        Set(SavesData.Keys.UNLOCKED_LEVEL_INDEX, IntText(index));
    }

    public int IncrementUnlockedLevelIndex()
    {
        UnlockedLevelIndex++;
        Set(SavesData.Keys.UNLOCKED_LEVEL_INDEX, IntText(UnlockedLevelIndex));
        return UnlockedLevelIndex;
    }

    public void SetUnlockedChallengeIndex(int index)
    {
        if (index <= UnlockedChallengeIndex) return;
        UnlockedChallengeIndex = index;
        Set(SavesData.Keys.UNLOCKED_CHALLENGE_INDEX, IntText(index));
    }

    public int IncrementUnlockedChallengeIndex()
    {
        UnlockedChallengeIndex++;
        Set(SavesData.Keys.UNLOCKED_CHALLENGE_INDEX, IntText(UnlockedChallengeIndex));
        SetNewChallenges(6);
        return UnlockedChallengeIndex;
    }

    public void SetNewChallenges(int value)
    {
        NewChallenges = value;
        Set(SavesData.Keys.NEW_CHALLENGES, IntText(value));
    }

    // --- Initialisation ------------------------------------------------------

    private void InitializeNormal()
    {
        ReadSettings();
        UnlockedLevelIndex = ReadInt(SavesData.Keys.UNLOCKED_LEVEL_INDEX, SavesData.Default.UNLOCKED_LEVEL_INDEX);
        UnlockedChallengeIndex = ReadInt(SavesData.Keys.UNLOCKED_CHALLENGE_INDEX, SavesData.Default.UNLOCKED_CHALLENGE_INDEX);
        NewChallenges = ReadInt(SavesData.Keys.NEW_CHALLENGES, SavesData.Default.NEW_CHALLENGES);
        ReadCoinsAndPages(SavesData.Default.COINS, SavesData.Default.UNLOCKS);
        Save();
    }

    private void InitializeDebug()
    {
        ReadSettings();
        NewChallenges = 0;
        UnlockedLevelIndex = 10;
        UnlockedChallengeIndex = 6;
        ReadCoinsAndPages(true, new[] { true, true });
        Save();
    }

    private void ReadSettings()
    {
        IsFirstSession = ReadBool(SavesData.Keys.IS_FIRST_SESSION, SavesData.Default.IS_FIRST_SESSION);
        Look = ReadFloat(SavesData.Keys.LOOK, SavesData.Default.LOOK);
        Music = ReadBool(SavesData.Keys.MUSIC, SavesData.Default.MUSIC);
        Sounds = ReadBool(SavesData.Keys.SOUNDS, SavesData.Default.SOUNDS);
        Language = ReadLanguage();
        ReadDesktopSettings();
    }

    private void ReadCoinsAndPages(bool coinDefault, bool[] pageDefaults)
    {
        for (int i = 0; i < Coins.Length; i++)
            Coins[i] = ReadBool(SavesData.Keys.COINS + i.ToString(CultureInfo.InvariantCulture), coinDefault);
        for (int i = 0; i < Unlocks.Length; i++)
            Unlocks[i] = ReadBool(SavesData.Keys.UNLOCKS + i.ToString(CultureInfo.InvariantCulture), pageDefaults[i]);
    }

    private void FirstRun()
    {
        if (!IsFirstSession) return;
        // A save that lost its first-run mark but still holds a language keeps the player's choice.
        if (!_languageWasStored) SetLanguage(ChooseLanguage(FirstRunLanguageOverride ?? Application.SystemLanguage));
        IsFirstSession = false;
        Set(SavesData.Keys.IS_FIRST_SESSION, BoolText(false));
    }

    /// <summary>Belarusian, Russian and Ukrainian players get Russian; everyone else English.</summary>
    public static string ChooseLanguage(string systemLanguage)
    {
        var code = (systemLanguage ?? "").Trim().ToLowerInvariant();
        if (code.Length > 2) code = code[..2];
        return code is "ru" or "uk" or "be" ? SavesData.Language.RUSSIAN : SavesData.Language.ENGLISH;
    }

    // --- Encoding ------------------------------------------------------------

    private static string GetPref(string key, string defaultValue)
    {
        string full = SavesData.PREFIX + key;
        if (!Preferences.Current.HasKey(full))
        {
            Preferences.Current.SetString(full, defaultValue);
            return defaultValue;
        }
        return Preferences.Current.GetString(full, defaultValue);
    }

    private static void Set(string key, string value)
    {
        Preferences.Current.SetString(SavesData.PREFIX + key, value);
        Save();
    }

    private static void Save()
    {
        var prefs = Preferences.Current;
        if (_flushOnWorker)
        {
            _flushing = Task.Run(() =>
            {
                try { prefs.Flush(); }
                catch (Exception e) { EngineLog.Exception(e, "[StorageSystem] Saving on a worker"); }
            });
            return;
        }
        WaitForFlush();
        prefs.Flush();
    }

    // A level build's progress is written by a worker while the rest of the level is made (the disk's flush took
    // milliseconds of the build); the build waits for it before it ends, so it is on disk when play starts.
    [ThreadStatic] private static bool _flushOnWorker;
    private static Task? _flushing;

    /// <summary>Changes set on this thread until <see cref="EndFlushOnWorker"/> are written to disk by a worker.</summary>
    public static void BeginFlushOnWorker() => _flushOnWorker = true;

    public static void EndFlushOnWorker() => _flushOnWorker = false;

    /// <summary>Waits until a write started on a worker is done (on disk, or refused as a flush would be).</summary>
    public static void WaitForFlush()
    {
        var flushing = _flushing;
        if (flushing is null) return;
        flushing.Wait();
        _flushing = null;
    }

    private static bool ReadBool(string key, bool def)
    {
        var text = GetPref(key, BoolText(def));
        if (bool.TryParse(text.Trim(), out bool v)) return v;
        return Damaged(key, text, def, BoolText(def));
    }

    private static int ReadInt(string key, int def)
    {
        var text = GetPref(key, IntText(def));
        if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            return Damaged(key, text, def, IntText(def));
        int usable = (int)Clamp(key, v);
        if (usable != v) OutOfRange(key, text, IntText(usable));
        return usable;
    }

    private static float ReadFloat(string key, float def)
    {
        var text = GetPref(key, FloatText(def));
        if (!TryParseFloat(text, out float v)) return Damaged(key, text, def, FloatText(def));
        float usable = (float)Clamp(key, v);
        if (usable != v) OutOfRange(key, text, FloatText(usable));
        return usable;
    }

    /// <summary>The value brought into the key's range from <see cref="SavesData.Limits"/>; unchanged for keys without one.</summary>
    public static double Clamp(string key, double value) =>
        SavesData.Limits.TryGetValue(key, out var range) ? Math.Clamp(value, range.Min, range.Max) : value;

    private static void OutOfRange(string key, string text, string usableText)
    {
        var range = SavesData.Limits[key];
        string full = SavesData.PREFIX + key;
        _repairedValues = true;
        Log.PrintWarning($"[StorageSystem] Stored value '{Shown(text)}' of '{full}' is outside {range.Min.ToString(CultureInfo.InvariantCulture)} … {range.Max.ToString(CultureInfo.InvariantCulture)}; using {usableText}.");
        Preferences.Current.SetAsideOriginal($"'{full}' held '{Shown(text)}', outside what the game can use");
        Preferences.Current.SetString(full, usableText);
    }

    private string ReadLanguage()
    {
        _languageWasStored = Preferences.Current.HasKey(SavesData.PREFIX + SavesData.Keys.LANGUAGE);
        var text = GetPref(SavesData.Keys.LANGUAGE, SavesData.Default.LANGUAGE);
        if (text is SavesData.Language.ENGLISH or SavesData.Language.RUSSIAN) return text;
        _languageWasStored = false;
        return Damaged(SavesData.Keys.LANGUAGE, text, SavesData.Default.LANGUAGE, SavesData.Default.LANGUAGE);
    }

    /// <summary>A stored text that does not parse falls back to the default, which is written back.</summary>
    private static T Damaged<T>(string key, string text, T def, string defText)
    {
        string full = SavesData.PREFIX + key;
        _repairedValues = true;
        Log.PrintWarning($"[StorageSystem] Stored value '{Shown(text)}' of '{full}' is not valid; using the default {defText}.");
        Preferences.Current.SetAsideOriginal($"'{full}' held '{Shown(text)}', which the game cannot read");
        Preferences.Current.SetString(full, defText);
        return def;
    }

    // A stored text may be anything: keep log lines short and printable.
    private static string Shown(string text)
    {
        var chars = (text.Length > 40 ? text[..40] + "…" : text).ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    /// <summary>Reads "0.5" and also "0,5" (written by older builds in a comma locale).</summary>
    public static bool TryParseFloat(string text, out float value)
    {
        var t = text.Trim();
        if (t.Contains(',') && !t.Contains('.')) t = t.Replace(',', '.');
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    public static string BoolText(bool v) => v ? "True" : "False";
    public static string IntText(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string FloatText(float v) => v.ToString(CultureInfo.InvariantCulture);
}
