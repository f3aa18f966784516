using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// The desktop hints and prompts that name keys ("Space — jump", "E — take") follow the player's own keys: with the
/// default keys they are the drawn caption pictures; with moved keys each is drawn again with the key it names now
/// (once per text and language, then kept).
/// </summary>
internal static class KeyedHints
{
    private readonly record struct Keyed(string Id, string English, string Russian, BindingSlot[] Slots);

    private static readonly Keyed[] _keyed =
    {
        new("hint.move", "{0} {1} {2} {3} — move", "{0} {1} {2} {3} — идти", new[] { BindingSlot.MoveForward, BindingSlot.MoveLeft, BindingSlot.MoveBack, BindingSlot.MoveRight }),
        new("hint.jump", "{0} — jump", "{0} — прыжок", new[] { BindingSlot.Jump }),
        new("hint.weapon", "{0} {1} {2} or {3} — weapon", "{0} {1} {2} или {3} — оружие", new[] { BindingSlot.Weapon1, BindingSlot.Weapon2, BindingSlot.Weapon3, BindingSlot.Weapon }),
        new("hint.shot", "{0} — shoot", "{0} — выстрел", new[] { BindingSlot.Hit }),
        new("hint.menu", "{0} — menu", "{0} — меню", new[] { BindingSlot.Menu }),
        new("hint.stone", "{0} — push the stone", "{0} — толкнуть камень", new[] { BindingSlot.Action }),
        new("prompt.action", "{0} — use", "{0} — использовать", new[] { BindingSlot.Action }),
        new("prompt.take", "{0} — take", "{0} — взять", new[] { BindingSlot.Action }),
        new("prompt.hit", "{0} — hit", "{0} — удар", new[] { BindingSlot.Hit }),
        new("prompt.fire", "{0} — light", "{0} — зажечь", new[] { BindingSlot.Hit }),
    };

    private static readonly Dictionary<string, Sprite> _drawn = new(StringComparer.Ordinal);

    /// <summary>The pictures of caption <paramref name="id"/> ([English, Russian]) for these keys and this language.</summary>
    public static Sprite[] For(string id, KeyBindings keys, string? language)
    {
        int i = Array.FindIndex(_keyed, k => k.Id == id);
        if (i < 0 || keys.IsDefault) return CaptionPictures.Pair(id);
        var k = _keyed[i];
        bool ru = language == SavesData.Language.RUSSIAN;
        var names = new object[k.Slots.Length];
        for (int s = 0; s < names.Length; s++) names[s] = KeyBindings.DisplayName(keys.PathOf(k.Slots[s]), language);
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ru ? k.Russian : k.English, names);
        Sprite sprite;
        lock (_drawn)
        {
            if (!_drawn.TryGetValue(text, out sprite!))
            {
                var t = TextArt.Render(text, CaptionStyle.Hint, id + ".keyed", UIFont.DefaultBold);
                sprite = new Sprite(t, new RectF(0, 0, t.Width, t.Height), default, id + ".keyed");
                _drawn[text] = sprite;
            }
        }
        // One picture serves both places: the language it was drawn in is the one shown.
        return new[] { sprite, sprite };
    }

    /// <summary>Gives the view's desktop hints and prompts the pictures for the player's keys (before they initialise).</summary>
    public static void Apply(GameplayScreenView view, KeyBindings keys, string? language)
    {
        if (view._desktopMoveGameplayInfo is { } move) move._sprites = For("hint.move", keys, language);
        if (view._desktopJumpGameplayInfo is { } jump) jump._sprites = For("hint.jump", keys, language);
        if (view._desktopWeaponGameplayInfo is { } weapon) weapon._sprites = For("hint.weapon", keys, language);
        if (view._desktopShotGameplayInfo is { } shot) shot._sprites = For("hint.shot", keys, language);
        if (view._desktopMenuGameplayInfo is { } menu) menu._sprites = For("hint.menu", keys, language);
        if (view._stoneTrapGameplayInfo is { } stone) stone._sprites = For("hint.stone", keys, language);
        if (view._desktopActionInputInfo is { } action) action._sprites = For("prompt.action", keys, language);
        if (view._desktopTakeInputInfo is { } take) take._sprites = For("prompt.take", keys, language);
        if (view._desktopHitInputInfo is { } hit) hit._sprites = For("prompt.hit", keys, language);
        if (view._desktopFireInputInfo is { } fire) fire._sprites = For("prompt.fire", keys, language);
    }
}
