using System.Diagnostics;
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// Pictures of words whose width differs by language: the title, button captions, gameplay hints and key prompts.
/// Each is drawn from text with the bundled font at start-up (on first use) in the interface's outlined, shadowed look,
/// and looked up by caption id and language code ("en" or "ru"). <see cref="Pair"/> gives the [English, Russian] pair
/// that hint and prompt widgets hold.
/// </summary>
public static class CaptionPictures
{
    public static readonly IReadOnlyList<string> LANGUAGES = new[] { "en", "ru" };

    private sealed record Caption(string Id, string English, string Russian, CaptionStyle Style);

    private static readonly Caption[] _captions =
    {
        new("title", "NOOB: ESCAPE", "НУБ: ПОБЕГ", CaptionStyle.Title),

        new("play", "PLAY", "ИГРАТЬ", CaptionStyle.Button),
        new("continue", "CONTINUE", "ПРОДОЛЖИТЬ", CaptionStyle.Button),
        new("skip", "SKIP", "ПРОПУСТИТЬ", CaptionStyle.Button),
        new("replay", "REPLAY", "ЗАНОВО", CaptionStyle.Button),
        new("levels", "LEVELS", "УРОВНИ", CaptionStyle.Button),
        new("ok", "OK", "ОК", CaptionStyle.Button),
        new("yes", "YES", "ДА", CaptionStyle.Button),
        new("no", "NO", "НЕТ", CaptionStyle.Button),
        new("cancel", "CANCEL", "ОТМЕНА", CaptionStyle.Button),
        new("unlock", "UNLOCK", "ОТКРЫТЬ", CaptionStyle.Button),
        new("back", "BACK", "НАЗАД", CaptionStyle.Button),
        new("language", "LANGUAGE", "ЯЗЫК", CaptionStyle.Button),
        new("credits", "CREDITS", "АВТОРЫ", CaptionStyle.Button),
        new("reset", "RESET", "СБРОС", CaptionStyle.Button),
        new("email", "WRITE TO US", "НАПИСАТЬ НАМ", CaptionStyle.Button),
        new("music", "MUSIC", "МУЗЫКА", CaptionStyle.Button),
        new("sounds", "SOUNDS", "ЗВУКИ", CaptionStyle.Button),
        new("look", "LOOK", "ОБЗОР", CaptionStyle.Button),
        // Each language is named in itself, whatever the interface language.
        new("english", "English", "English", CaptionStyle.Button),
        new("russian", "Русский", "Русский", CaptionStyle.Button),

        new("hint.move", "W A S D — move", "W A S D — идти", CaptionStyle.Hint),
        new("hint.rotate", "Mouse — look around", "Мышь — осмотреться", CaptionStyle.Hint),
        new("hint.jump", "Space — jump", "Пробел — прыжок", CaptionStyle.Hint),
        new("hint.weapon", "1 2 3 or Q — weapon", "1 2 3 или Q — оружие", CaptionStyle.Hint),
        new("hint.shot", "Left click — shoot", "Левый клик — выстрел", CaptionStyle.Hint),
        new("hint.menu", "Esc — menu", "Esc — меню", CaptionStyle.Hint),
        new("hint.stone", "E — push the stone", "E — толкнуть камень", CaptionStyle.Hint),
        new("hint.puzzle", "Make every button green", "Сделай все кнопки зелёными", CaptionStyle.Hint),
        new("hint.mobile.move", "Joystick — move", "Джойстик — идти", CaptionStyle.Hint),
        new("hint.mobile.rotate", "Swipe — look around", "Проведи пальцем — осмотреться", CaptionStyle.Hint),
        new("hint.mobile.jump", "Arrow button — jump", "Кнопка со стрелкой — прыжок", CaptionStyle.Hint),
        new("hint.mobile.weapon", "Tap an icon — weapon", "Нажми на значок — оружие", CaptionStyle.Hint),
        new("hint.mobile.shot", "Fist button — shoot", "Кнопка с кулаком — выстрел", CaptionStyle.Hint),
        new("hint.mobile.menu", "Pause button — menu", "Кнопка паузы — меню", CaptionStyle.Hint),

        new("prompt.action", "E — use", "E — использовать", CaptionStyle.Hint),
        new("prompt.take", "E — take", "E — взять", CaptionStyle.Hint),
        new("prompt.hit", "Click — hit", "Клик — удар", CaptionStyle.Hint),
        new("prompt.fire", "Click — light", "Клик — зажечь", CaptionStyle.Hint),
        new("prompt.mobile.action", "Take / use", "Взять / использовать", CaptionStyle.Hint),
        new("prompt.mobile.hit", "Hit / light", "Удар / зажечь", CaptionStyle.Hint),

        new("reward.info", "Reward received!", "Награда получена!", CaptionStyle.Hint),
        new("loading", LanguagesData.LOADING_ENGLISH, LanguagesData.LOADING_RUSSIAN, CaptionStyle.Button),
    };

    private static readonly Dictionary<string, Caption> _byId = _captions.ToDictionary(c => c.Id, StringComparer.Ordinal);
    private static readonly Lazy<SpriteAtlas> _atlas = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every caption id, in table order.</summary>
    public static IReadOnlyList<string> Ids { get; } = _captions.Select(c => c.Id).ToArray();

    public static SpriteAtlas Atlas => _atlas.Value;
    public static bool IsBuilt => _atlas.IsValueCreated;
    public static TimeSpan BuildTime { get; private set; }

    /// <summary>The words a caption shows in a language; null for an unknown id or language.</summary>
    public static string? Text(string id, string languageCode)
    {
        if (!_byId.TryGetValue(id, out var c)) return null;
        return languageCode switch { "en" => c.English, "ru" => c.Russian, _ => null };
    }

    /// <summary>
    /// The picture of caption <paramref name="id"/> in <paramref name="languageCode"/>. An unknown id or language is logged
    /// as an error saying which, and the magenta placeholder is returned.
    /// </summary>
    public static Sprite Get(string id, string languageCode)
    {
        if (TryGet(id, languageCode, out var s)) return s;
        string why = !_byId.ContainsKey(id ?? "")
            ? $"there is no caption '{id}' (known: {string.Join(", ", Ids)})"
            : $"'{languageCode}' is not a language of the captions (use {string.Join(" or ", LANGUAGES)})";
        EngineLog.Error($"[CaptionPictures] No picture for '{id}' in '{languageCode}': {why}.");
        return GameSprites.Missing;
    }

    public static bool TryGet(string id, string languageCode, out Sprite sprite)
    {
        sprite = null!;
        return id is not null && _byId.ContainsKey(id) && LANGUAGES.Contains(languageCode) && Atlas.TryGet(SpriteName(id, languageCode), out sprite);
    }

    /// <summary>The English and the Russian picture, in that order (index 0 English, 1 Russian).</summary>
    public static Sprite[] Pair(string id) => new[] { Get(id, "en"), Get(id, "ru") };

    private static string SpriteName(string id, string language) => id + "." + language;

    /// <summary>A new atlas, drawn (or sized) afresh; the game uses the one <see cref="Atlas"/> keeps.</summary>
    internal static SpriteAtlas BuildAtlas() => Build();

    private static SpriteAtlas Build()
    {
        var clock = Stopwatch.StartNew();
        var jobs = new List<(string name, string text, CaptionStyle style)>();
        foreach (var c in _captions)
        {
            jobs.Add((SpriteName(c.Id, "en"), c.English, c.Style));
            jobs.Add((SpriteName(c.Id, "ru"), c.Russian, c.Style));
        }
        var font = UIFont.DefaultBold;
        var textures = new Texture[jobs.Count];
        Parallel.For(0, jobs.Count, i => textures[i] = TextArt.Render(jobs[i].text, jobs[i].style, jobs[i].name, font));
        var builder = new SpriteAtlasBuilder { Padding = 2 };
        for (int i = 0; i < jobs.Count; i++) builder.Add(jobs[i].name, textures[i]);
        var atlas = builder.Build("Captions");
        BuildTime = clock.Elapsed;
        EngineLog.Info($"[CaptionPictures] {jobs.Count} captions drawn into a {atlas.Texture.Width}x{atlas.Texture.Height} atlas in {BuildTime.TotalMilliseconds:0} ms.");
        return atlas;
    }
}
