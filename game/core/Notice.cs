using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// A short strip of text at the top of the screen, above every window and the transition cover, that tells the player
/// what went wrong behind the scenes (the save cannot be read or written, a level cannot be loaded). It does not catch
/// the pointer and fades after a few seconds of real time. One strip serves the whole run.
/// </summary>
public sealed class Notice : Component
{
    public const int SORT_ORDER = 150;
    public const float SHOW_SECONDS = 7f;

    private static Notice? _shared;
    // Tests start a fresh runtime in the same process; a strip of an earlier one is not live.
    private static Runtime? _sharedRuntime;

    /// <summary>The strip, created on first use and kept across scene loads.</summary>
    public static Notice Shared
    {
        get
        {
            if (IsLive) return _shared!;
            var holder = new SceneObject("[Notice]");
            EngineObject.KeepAcrossLoads(holder);
            _shared = Create(holder.Transform);
            _sharedRuntime = Runtime.Current;
            return _shared;
        }
    }

    /// <summary>The strip's text now, or null when none is shown (or there has never been a strip).</summary>
    public static string? SharedText => IsLive ? _shared!.Shown : null;

    private static bool IsLive => _shared is not null && _shared && Runtime.HasCurrent && ReferenceEquals(_sharedRuntime, Runtime.Current);

    private Text? _text;
    private CanvasGroup? _group;
    private float _left;

    /// <summary>The text on screen now, or null when the strip is hidden.</summary>
    public string? Shown => _left > 0f && _text is not null ? _text.Value : null;

    public static Notice Create(Transform parent)
    {
        var canvas = UIBuild.Canvas("NoticeCanvas", SORT_ORDER, parent);
        var notice = canvas.SceneObject.AddComponent<Notice>();
        notice._group = canvas.SceneObject.AddComponent<CanvasGroup>();
        notice._group.BlocksRaycasts = false;
        // A thin strip along the top edge, above the menus' titles.
        var panel = UIBuild.Image("Panel", canvas.Transform, null, new Vector2(0.5f, 1f), new Vector2(0f, -12f),
            new Vector2(1600f, 64f), new Color(0.08f, 0.07f, 0.06f, 0.88f));
        panel.RaycastTarget = false;
        notice._text = UIBuild.Label("Text", panel.Transform, "", 30f, new Color(1f, 0.93f, 0.72f), TextAnchor.MiddleCenter,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1560f, 60f));
        canvas.SceneObject.SetActive(false);
        return notice;
    }

    public void Show(string text)
    {
        if (_text is null) return;
        _text.Value = text;
        _left = SHOW_SECONDS;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_group is not null) _group.Alpha = Math.Clamp(_left / 0.5f, 0f, 1f);
        if (_left <= 0f) SceneObject.SetActive(false);
    }
}

/// <summary>What the save store tells the player, in both languages.</summary>
public static class SaveNotice
{
    public enum Kind { Repaired, StartedAfresh, Unreadable, NotSaving, SavingAgain }

    // English, Russian.
    private static readonly Dictionary<Kind, string[]> _texts = new()
    {
        [Kind.Repaired] = new[]
        {
            "Your save file was damaged. Everything that could be read was kept; the old file lies beside it.",
            "Файл сохранения был повреждён. Всё, что удалось прочитать, сохранено; старый файл лежит рядом.",
        },
        [Kind.StartedAfresh] = new[]
        {
            "Your save file could not be read and was put aside. The game starts afresh.",
            "Файл сохранения не читается и отложен в сторону. Игра начинается заново.",
        },
        [Kind.Unreadable] = new[]
        {
            "Your save file cannot be read right now. It is left untouched, and progress made now will not be saved.",
            "Файл сохранения сейчас не читается. Он не тронут, а прогресс этой игры не сохранится.",
        },
        [Kind.NotSaving] = new[]
        {
            "Progress cannot be saved right now: the save folder refuses to write. The game keeps trying.",
            "Прогресс сейчас не сохраняется: папка сохранений не принимает запись. Игра пробует снова.",
        },
        [Kind.SavingAgain] = new[]
        {
            "Progress is saved again.",
            "Прогресс снова сохраняется.",
        },
    };

    public static string TextOf(Kind kind, string language) =>
        _texts[kind][language == SavesData.Language.RUSSIAN ? 1 : 0];
}
