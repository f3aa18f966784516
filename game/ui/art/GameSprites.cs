/*
 * Maps dotted sprite names to pictures that are painted by code and served from one shared atlas.
 * MakeCatalog records a name, a paint delegate and a 9-slice border per sprite without painting;
 * Build runs those delegates in parallel, packs the results and yields the atlas. The lazies tie
 * this together: the first lookup blocks while everything is drawn, and later ones only search the
 * finished atlas. Get turns a miss into a logged error with suggestions from Suggest and Distance,
 * plus a placeholder that lives outside the atlas. Names needs the catalogue alone, so listing
 * names draws nothing.
 */
using System.Diagnostics;
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// Every interface sprite of the game, drawn in code and packed into one atlas the first time any is asked for
/// (or ahead of time with <see cref="Prewarm"/>). Names are dotted and grouped: "button.big.green.pressed",
/// "icon.settings", "hud.coin.4", "touch.joystick.thumb". Frame sequences end in their index from 0.
/// </summary>
public static class GameSprites
{
    /// <summary>
    /// The lazy factories run on first access to Value, after the static fields below are set, so
    /// Build may rely on fields declared further down. In this mode one thread draws while others
    /// asking for the atlas wait for it. An exception from Build is cached and thrown again on
    /// later access; the drawing is not retried.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> _atlas = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    /// <summary>
    /// Making the catalogue only creates delegates and borders, which is why names can be listed
    /// without paying for the drawing.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Entry>> _catalog = new(() => MakeCatalog());
    /// <summary>
    /// Kept apart from the atlas so that asking for the placeholder does not start the full
    /// drawing; CaptionPictures hands it out too.
    /// </summary>
    private static readonly Lazy<Sprite> _missing = new(MakeMissing);

    /// <summary>Colours of the generic buttons, each with its darker edge.</summary>
    public static readonly IReadOnlyList<string> BUTTON_COLORS = new[] { "green", "orange", "blue", "red", "purple", "gold" };

    /// <summary>The four looks of every generic button, in the order a sprite-swap button wants them.</summary>
    public static readonly IReadOnlyList<string> BUTTON_STATES = new[] { "normal", "highlighted", "pressed", "disabled" };

    /// <summary>
    /// HudArt.StartButton divides by this count minus 2, so it must stay above 2. With 8, the glint
    /// starts at x = -10 in frame 1 and ends at x = 390 in frame 7, past the 360-pixel face.
    /// </summary>
    public const int START_BUTTON_FRAMES = 8;
    /// <summary>
    /// The swell follows half a sine wave over count minus 1 steps: with 7 frames it peaks at 1.22
    /// times the size in frame 3 and is back at rest in frame 6.
    /// </summary>
    public const int RATE_BUTTON_FRAMES = 7;
    public const int MORE_GAMES_BUTTON_FRAMES = 5;
    /// <summary>
    /// Taken from HudArt because its drawing code divides by the same counts to place a frame in
    /// its animation; a separate number here could cut a sequence short or run past its end.
    /// </summary>
    public const int CROSSHAIR_FRAMES = HudArt.CROSSHAIR_FRAMES;
    public const int HIT_MARK_FRAMES = HudArt.HIT_FRAMES;
    public const int RED_OVERLAY_FRAMES = HudArt.OVERLAY_FRAMES;
    /// <summary>
    /// HudArt looks up each frame's scale in an 11-entry table, so raising this count needs a
    /// longer table too, or painting the extra frame throws.
    /// </summary>
    public const int LOOT_FRAMES = HudArt.LOOT_FRAMES;

    /// <summary>
    /// Paint receives the entry's own name and must return a finished texture. It runs on worker
    /// threads beside other paints, and again for each BuildAtlas call, so it must not depend on
    /// paint order or on state another paint changes.
    /// </summary>
    private sealed record Entry(string Name, Func<string, Texture> Paint, SpriteBorder Border);

    /// <summary>The atlas (built on first use).</summary>
    public static SpriteAtlas Atlas => _atlas.Value;

    /// <summary>
    /// Reading this does not start the drawing. It stays false while the first build is still
    /// running, and atlases made by BuildAtlas do not affect it.
    /// </summary>
    public static bool IsBuilt => _atlas.IsValueCreated;

    /// <summary>Wall-clock time the atlas took to draw and pack.</summary>
    public static TimeSpan BuildTime { get; private set; }

    /// <summary>Every sprite name, in catalogue order (known without drawing anything).</summary>
    public static IReadOnlyList<string> Names => _names.Value;
    private static readonly Lazy<IReadOnlyList<string>> _names = new(() => _catalog.Value.Select(e => e.Name).ToArray());

    /// <summary>
    /// The sprite called <paramref name="name"/>. An unknown name is a mistake in the caller: it is logged as an error naming
    /// the closest known names, and a magenta placeholder is returned so the screen still shows where it is used.
    /// </summary>
    public static Sprite Get(string name)
    {
        // The null test comes first, so a null name goes straight to the error path without a
        // lookup in the atlas.
        if (name is not null && Atlas.TryGet(name, out var s)) return s;
        EngineLog.Error($"[GameSprites] No sprite called '{name}'. {Suggest(name ?? "")}");
        return _missing.Value;
    }

    /// <summary>
    /// For names that may legitimately be absent: this method reports no error and substitutes no
    /// placeholder, but like Get it triggers the whole drawing on first use.
    /// </summary>
    public static bool TryGet(string name, out Sprite sprite) => Atlas.TryGet(name, out sprite);

    /// <summary>The frames "<paramref name="prefix"/>.0" … "<paramref name="prefix"/>.(count-1)".</summary>
    public static Sprite[] Frames(string prefix, int count)
    {
        // Pass the matching frame constant as the count: Frames("hud.coin", LOOT_FRAMES) gives
        // hud.coin.0 to hud.coin.10. Each index past the last frame costs one logged error and
        // yields the placeholder; a count of 0 gives an empty array and a negative one throws.
        var frames = new Sprite[count];
        for (int i = 0; i < count; i++) frames[i] = Get($"{prefix}.{i}");
        return frames;
    }

    /// <summary>The four looks of a sprite-swap button: "{prefix}.normal", ".highlighted", ".pressed", ".disabled".</summary>
    public static Sprite[] ButtonStates(string prefix)
    {
        // Only prefixes with all four looks fit here, such as "button.big.green". "button.close"
        // has just normal and pressed, so its other two slots would hold the placeholder and log
        // two errors.
        var s = new Sprite[BUTTON_STATES.Count];
        for (int i = 0; i < s.Length; i++) s[i] = Get($"{prefix}.{BUTTON_STATES[i]}");
        return s;
    }

    /// <summary>The placeholder shown for an unknown name.</summary>
    public static Sprite Missing => _missing.Value;

    /// <summary>
    /// Builds the hint for the error message: up to three names from the same group, nearest
    /// spelling first, or the list of groups when none matches. "icon.setings" searches names
    /// starting with "icon." and puts 'icon.settings' first, at distance 1.
    /// </summary>
    private static string Suggest(string name)
    {
        var names = Names;
        int dot = name.IndexOf('.');
        // The dot is kept so that "icon." matches whole groups only. A name without a dot, or with
        // one at the very start, is used whole as the prefix, so "icon" still finds the icons, and
        // an empty name matches everything.
        string group = dot > 0 ? name[..(dot + 1)] : name;
        // The sort is stable, so names at equal distance stay in catalogue order and the message
        // is the same every time.
        var close = names.Where(n => n.StartsWith(group, StringComparison.Ordinal))
            .OrderBy(n => Distance(n, name)).Take(3).ToList();
        if (close.Count == 0)
        {
            var groups = names.Select(n => n.Split('.')[0] + ".").Distinct();
            return $"Names start with {string.Join(", ", groups)}";
        }
        return $"Did you mean {string.Join(", ", close.Select(c => $"'{c}'"))}?";
    }

    /// <summary>
    /// Edit distance: the fewest single-character insertions, deletions and replacements that turn
    /// one string into the other. Case counts as a difference. One row of the usual table is
    /// enough, because each row depends only on the one before it.
    /// </summary>
    private static int Distance(string a, string b)
    {
        // Before the outer loop d[j] is the cost of building the first j characters of b from
        // nothing, which is j. After pass i it is the cost from the first i characters of a.
        var d = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) d[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            // Holds the previous row's value at j - 1, the diagonal neighbour, which the inner
            // loop is about to overwrite.
            int prev = d[0];
            d[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cur = d[j];
                // On the right-hand side d[j] is still the previous row's value (drop a character
                // of a), d[j - 1] is already this row's (insert one of b), and prev covers a match
                // at no cost or a replacement at 1.
                d[j] = Math.Min(Math.Min(d[j] + 1, d[j - 1] + 1), prev + (a[i - 1] == b[j - 1] ? 0 : 1));
                prev = cur;
            }
        }
        return d[b.Length];
    }

    /// <summary>A new atlas, drawn (or sized) afresh; the game uses the one <see cref="Atlas"/> keeps.</summary>
    internal static SpriteAtlas BuildAtlas() => Build();

    /// <summary>
    /// Each call paints the whole catalogue again and replaces BuildTime. The clock starts before
    /// the catalogue is fetched, so a first call also counts the time to create it.
    /// </summary>
    private static SpriteAtlas Build()
    {
        var clock = Stopwatch.StartNew();
        var entries = _catalog.Value;
        // Each worker writes only the slot of its own index, so no lock is needed and the order in
        // which paints finish does not matter.
        var textures = new Texture[entries.Count];
        // Each picture is independent data: draw them on all cores, pack them in catalogue order.
        Parallel.For(0, entries.Count, i => textures[i] = entries[i].Paint(entries[i].Name));
        var builder = new SpriteAtlasBuilder { Padding = 2 };
        // Parallel.For returns only once all paints are done, so every slot is filled here. Adding
        // on one thread keeps the builder unshared and the order fixed.
        for (int i = 0; i < entries.Count; i++) builder.Add(entries[i].Name, textures[i], entries[i].Border);
        var atlas = builder.Build("GameSprites");
        BuildTime = clock.Elapsed;
        EngineLog.Info($"[GameSprites] {entries.Count} sprites drawn into a {atlas.Texture.Width}x{atlas.Texture.Height} atlas in {BuildTime.TotalMilliseconds:0} ms.");
        return atlas;
    }

    private static Sprite MakeMissing()
    {
        // A 16 by 16 board of 4-pixel squares: x / 4 + y / 4 is even at (0, 0), giving magenta,
        // and odd at (4, 0), giving the dark colour. Point filtering keeps the squares sharp when
        // enlarged.
        var t = new Texture(16, 16, "missing-sprite") { PointFilter = true, Repeat = false };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t[x, y] = ((x / 4 + y / 4) & 1) == 0 ? new Color32(255, 0, 255) : new Color32(40, 0, 40);
        t.MarkChanged();
        return new Sprite(t, new RectF(0, 0, 16, 16), default, "missing");
    }

    // ---------------------------------------------------------------------------------------------------------
    // The catalogue: every sprite with the code that draws it and its 9-slice border.

    private static IReadOnlyList<Entry> MakeCatalog()
    {
        var list = new List<Entry>();
        // Only stores the delegate; the painting happens later in Build, so whatever a lambda
        // captures must still hold the right value by then.
        void Add(string name, Func<string, Texture> paint, SpriteBorder border = default) => list.Add(new Entry(name, paint, border));
        // Takes a function rather than a finished picture, so the icon is composed on the worker
        // thread and anew for each paint. The size is used for both width and height.
        void Icon(string name, Func<Picture> art, int size = 96) => Add(name, n => art().Render(size, size, n));

        // Plain white: tints, dimmers, fills.
        Add("white", n => { var t = TextureOps.Empty(8, 8, n); t.Fill(new Color32(255, 255, 255, 255)); t.MarkChanged(); return t; }, new SpriteBorder(2));

        // Windows and panels.
        Add("panel.window", n => PanelArt.Window(128, ArtStyle.PanelBody, ArtStyle.PanelFrame).Render(128, 128, n), new SpriteBorder(PanelArt.WINDOW_BORDER));
        Add("panel.window.challenge", n => PanelArt.Window(128, ArtStyle.ChallengeBody, ArtStyle.ChallengeFrame).Render(128, 128, n), new SpriteBorder(PanelArt.WINDOW_BORDER));
        Add("panel.frame", n => PanelArt.Frame(128, ArtStyle.PanelFrame).Render(128, 128, n), new SpriteBorder(PanelArt.WINDOW_BORDER));
        Add("panel.frame.gold", n => PanelArt.Frame(128, ArtStyle.Gold).Render(128, 128, n), new SpriteBorder(PanelArt.WINDOW_BORDER));
        Add("panel.inset", n => PanelArt.Inset(64, ArtStyle.InsetBody).Render(64, 64, n), new SpriteBorder(20));
        Add("panel.plate", n => PanelArt.Plate(64, 0.55f).Render(64, 64, n), new SpriteBorder(20));
        Add("panel.lock", n => PanelArt.Plate(64, 0.78f, 20f).Render(64, 64, n), new SpriteBorder(24));
        // The same art and border as "button.big.gold.normal", under a name of its own.
        Add("panel.title", n => PanelArt.Button(160, 112, ArtStyle.Gold, ArtStyle.GoldDark, ButtonLook.Normal).Render(160, 112, n), PanelArt.ButtonBorder());
        Add("panel.language.off", n => PanelArt.LanguagePanel(false, n), new SpriteBorder(24));
        Add("panel.language.on", n => PanelArt.LanguagePanel(true, n), new SpriteBorder(24));
        Add("bullet.off", n => PanelArt.Bullet(false).Render(40, 40, n));
        Add("bullet.on", n => PanelArt.Bullet(true).Render(40, 40, n));

        // Generic buttons in two sizes, six colours and four looks.
        (Color face, Color edge)[] colors =
        {
            (ArtStyle.Green, ArtStyle.GreenDark), (ArtStyle.Orange, ArtStyle.OrangeDark), (ArtStyle.Blue, ArtStyle.BlueDark),
            (ArtStyle.Red, ArtStyle.RedDark), (ArtStyle.Purple, ArtStyle.PurpleDark), (ArtStyle.Gold, ArtStyle.GoldDark)
        };
        // Pairs by position with BUTTON_STATES, as colors does with BUTTON_COLORS. Reorder one
        // without the other and names get the wrong picture with no error.
        var looks = new[] { ButtonLook.Normal, ButtonLook.Highlighted, ButtonLook.Pressed, ButtonLook.Disabled };
        for (int c = 0; c < colors.Length; c++)
            for (int s = 0; s < looks.Length; s++)
            {
                // The loop counters are shared by all iterations, so lambdas that used c and s
                // would see their final values when painted. These locals are fresh each time
                // round; the names below are formatted at once and can use the counters directly.
                // The loops add 6 x 4 x 2 = 48 entries.
                var (face, edge) = colors[c];
                var look = looks[s];
                Add($"button.big.{BUTTON_COLORS[c]}.{BUTTON_STATES[s]}", n => PanelArt.Button(160, 112, face, edge, look).Render(160, 112, n), PanelArt.ButtonBorder());
                // The small button passes 18 both to the drawing and to its border; the two must
                // change together so that the slices still fit the corners.
                Add($"button.small.{BUTTON_COLORS[c]}.{BUTTON_STATES[s]}", n => PanelArt.Button(96, 96, face, edge, look, 18f).Render(96, 96, n), PanelArt.ButtonBorder(18f));
            }

        // Switches of the settings and pause menus: on-normal, on-pressed, off-normal, off-pressed.
        foreach (var (what, on, off) in new[]
        {
            ("music", (Func<Picture>)IconArt.MusicOn, (Func<Picture>)IconArt.MusicOff), ("sounds", IconArt.SoundsOn, IconArt.SoundsOff),
            ("invert", IconArt.InvertLook, IconArt.InvertLookOff), ("fullscreen", IconArt.Fullscreen, IconArt.Windowed)
        })
        {
            // Variables of a foreach are new for each item, so these lambdas can capture them
            // without a copy. Calling on() inside the lambda gives each look its own icon picture.
            Add($"button.{what}.on.normal", n => PanelArt.IconButton(120, ArtStyle.Blue, ArtStyle.BlueDark, ButtonLook.Normal, on(), n));
            Add($"button.{what}.on.pressed", n => PanelArt.IconButton(120, ArtStyle.Blue, ArtStyle.BlueDark, ButtonLook.Pressed, on(), n));
            Add($"button.{what}.off.normal", n => PanelArt.IconButton(120, ArtStyle.Gray, ArtStyle.GrayDark, ButtonLook.Normal, off(), n));
            Add($"button.{what}.off.pressed", n => PanelArt.IconButton(120, ArtStyle.Gray, ArtStyle.GrayDark, ButtonLook.Pressed, off(), n));
        }

        // Small icon buttons every screen uses: page arrows, back, close, and the gameplay screen's menu and skip.
        foreach (var (name, art, face, edge) in new[]
        {
            ("button.page.left", (Func<Picture>)IconArt.ChevronLeft, ArtStyle.Blue, ArtStyle.BlueDark),
            ("button.page.right", IconArt.ChevronRight, ArtStyle.Blue, ArtStyle.BlueDark),
            ("button.back", IconArt.ArrowLeft, ArtStyle.Red, ArtStyle.RedDark),
            ("button.close", IconArt.Close, ArtStyle.Red, ArtStyle.RedDark),
            ("hud.button.menu", IconArt.Pause, ArtStyle.Blue, ArtStyle.BlueDark),
            ("hud.button.skip", IconArt.Skip, ArtStyle.Purple, ArtStyle.PurpleDark),
        })
        {
            // These buttons have two looks only, for example "button.back.normal" and
            // "button.back.pressed".
            Add(name + ".normal", n => PanelArt.IconButton(112, face, edge, ButtonLook.Normal, art(), n, 0.56f));
            Add(name + ".pressed", n => PanelArt.IconButton(112, face, edge, ButtonLook.Pressed, art(), n, 0.56f));
        }

        // Main screen buttons that loop a short animation: frame 0 rests, the others cycle.
        for (int i = 0; i < START_BUTTON_FRAMES; i++) { int f = i; Add($"button.start.{f}", n => HudArt.StartButton(f, START_BUTTON_FRAMES, n)); }
        // The copy f is needed because the lambda runs after the loop has ended, when i already
        // equals the frame count.
        for (int i = 0; i < RATE_BUTTON_FRAMES; i++) { int f = i; Add($"button.rate.{f}", n => HudArt.RateButton(f, RATE_BUTTON_FRAMES, n)); }
        // HudArt passes f - 1 on to the icon, so resting frame 0 gets -1 and frames 1 to 4 get 0
        // to 3.
        for (int i = 0; i < MORE_GAMES_BUTTON_FRAMES; i++) { int f = i; Add($"button.moregames.{f}", n => HudArt.MoreGamesButton(f, n)); }

        // Level and challenge list buttons: finished, current (normal and pressed) and locked.
        foreach (var (kind, done, doneEdge, now, nowEdge) in new[]
        {
            ("level", ArtStyle.Green, ArtStyle.GreenDark, ArtStyle.Gold, ArtStyle.GoldDark),
            ("challenge", ArtStyle.Purple, ArtStyle.PurpleDark, ArtStyle.Orange, ArtStyle.OrangeDark)
        })
        {
            // Left, top, right, bottom: the bottom slice is deeper to take in the button's lower
            // edge. On the 128-pixel picture a 64 by 56 centre is left to stretch.
            var levelBorder = new SpriteBorder(32, 32, 32, 40);
            Add($"button.{kind}.finished.normal", n => HudArt.LevelButton(done, doneEdge, ButtonLook.Normal, false, n), levelBorder);
            Add($"button.{kind}.finished.pressed", n => HudArt.LevelButton(done, doneEdge, ButtonLook.Pressed, false, n), levelBorder);
            Add($"button.{kind}.current.normal", n => HudArt.LevelButton(now, nowEdge, ButtonLook.Normal, false, n), levelBorder);
            Add($"button.{kind}.current.pressed", n => HudArt.LevelButton(now, nowEdge, ButtonLook.Pressed, false, n), levelBorder);
            // The colours are ignored when locked is true, so defaults will do, and both kinds get
            // the same grey picture. It has a single look, hence no suffix in the name, and no
            // 9-slice border because the padlock is part of it.
            Add($"button.{kind}.locked", n => HudArt.LevelButton(default, default, ButtonLook.Normal, true, n));
        }

        // Icons.
        Icon("icon.play", IconArt.Play);
        Icon("icon.pause", IconArt.Pause);
        Icon("icon.levels", IconArt.Levels);
        Icon("icon.challenges", IconArt.Trophy);
        Icon("icon.settings", IconArt.Settings);
        Icon("icon.fov", IconArt.FieldOfView);
        Icon("icon.controls", IconArt.Keyboard);
        Icon("icon.language", IconArt.Globe);
        Icon("icon.flag.en", IconArt.FlagEnglish);
        Icon("icon.flag.ru", IconArt.FlagRussian);
        // Badges are 120 by 80 and carry text, so they bypass Icon, which renders squares.
        Add("badge.en", n => LanguageBadge("EN", ArtStyle.Blue, n));
        Add("badge.ru", n => LanguageBadge("RU", ArtStyle.Red, n));
        Icon("icon.music.on", IconArt.MusicOn);
        Icon("icon.music.off", IconArt.MusicOff);
        Icon("icon.sounds.on", IconArt.SoundsOn);
        Icon("icon.sounds.off", IconArt.SoundsOff);
        Icon("icon.back", IconArt.ArrowLeft);
        Icon("icon.forward", IconArt.ArrowRight);
        Icon("icon.close", IconArt.Close);
        Icon("icon.check", IconArt.Check);
        Icon("icon.home", IconArt.Home);
        Icon("icon.replay", IconArt.Replay);
        Icon("icon.skip", IconArt.Skip);
        Icon("icon.continue", IconArt.Continue);
        Icon("icon.next", IconArt.ChevronRight);
        Icon("icon.previous", IconArt.ChevronLeft);
        Icon("icon.lock", IconArt.Lock);
        Icon("icon.lock.open", IconArt.LockOpen);
        Icon("icon.padlock", IconArt.Padlock, 128);
        Icon("icon.chest", IconArt.Chest);
        Icon("icon.coin", () => IconArt.Coin());
        Icon("icon.coin.empty", IconArt.CoinEmpty);
        // Painted again at 44 pixels rather than shrunk from the 96-pixel coin.
        Icon("icon.coin.small", () => IconArt.Coin(), 44);
        Icon("icon.coin.small.empty", IconArt.CoinEmpty, 44);
        Icon("icon.key", IconArt.Key);
        Icon("icon.key.empty", IconArt.KeyEmpty);
        // StarIcon needs a colour, so a lambda wraps the call to fit the parameterless delegate.
        Icon("icon.star", () => IconArt.StarIcon(ArtStyle.Gold));
        Icon("icon.star.empty", IconArt.StarEmpty);
        Icon("icon.badge.new", IconArt.BadgeNew, 64);
        Icon("icon.video", IconArt.Video);
        Icon("icon.rate", IconArt.Rate);
        Icon("icon.social", IconArt.Social);
        Icon("icon.moregames", () => IconArt.MoreGames());
        Icon("icon.mail", IconArt.Mail);
        Icon("icon.reset", IconArt.Trash);
        Icon("icon.credits", IconArt.Credits);
        Icon("icon.heart", () => IconArt.Heart(ArtStyle.Red));
        Icon("icon.jump", IconArt.Jump);
        Icon("icon.hand", () => IconArt.Hand());
        Icon("icon.fist", () => IconArt.Fist());
        Icon("icon.crossbow", IconArt.Crossbow);
        Icon("icon.arrow", IconArt.Arrow);
        Icon("icon.torch.off", IconArt.TorchOff);
        Icon("icon.torch.on", IconArt.TorchOn);
        Icon("icon.box", IconArt.MetalBox);

        // Sliders and switches.
        Add("slider.track", n => PanelArt.Pill(64, 32, ArtStyle.InsetBody, true).Render(64, 32, n), new SpriteBorder(16, 15, 16, 15));
        // Size and border match the track, so the fill lines up when laid over it. The slices
        // leave a centre 32 pixels wide and 2 high, since 15 + 15 of the 32 rows belong to the
        // rounded ends.
        Add("slider.fill", n => PanelArt.Pill(64, 32, ArtStyle.Green, false).Render(64, 32, n), new SpriteBorder(16, 15, 16, 15));
        Add("slider.knob", n => PanelArt.Knob(72, ArtStyle.White).Render(72, 72, n));
        Add("slider.knob.pressed", n => PanelArt.Knob(72, ArtStyle.GoldLight, 7f).Render(72, 72, n));
        Add("toggle.on", n => PanelArt.Toggle(true, n));
        Add("toggle.off", n => PanelArt.Toggle(false, n));

        // Heads-up display.
        for (int i = 0; i < CROSSHAIR_FRAMES; i++) { int f = i; Add($"hud.crosshair.{f}", n => HudArt.Crosshair(f).Render(64, 64, n)); }
        for (int i = 0; i < HIT_MARK_FRAMES; i++) { int f = i; Add($"hud.hit.body.{f}", n => HudArt.HitMark(f, false).Render(96, 96, n)); }
        for (int i = 0; i < HIT_MARK_FRAMES; i++) { int f = i; Add($"hud.hit.head.{f}", n => HudArt.HitMark(f, true).Render(96, 96, n)); }
        for (int i = 0; i < RED_OVERLAY_FRAMES; i++) { int f = i; Add($"hud.overlay.red.{f}", n => HudArt.RedOverlay(f, n)); }
        // Frame 0 shows only the empty key and frame 10 only the full one; the frames between draw
        // the full over the empty. The coin sequence below works the same way.
        for (int i = 0; i < LOOT_FRAMES; i++) { int f = i; Add($"hud.key.{f}", n => HudArt.Loot(f, IconArt.Key(), IconArt.KeyEmpty(), n)); }
        for (int i = 0; i < LOOT_FRAMES; i++) { int f = i; Add($"hud.coin.{f}", n => HudArt.Loot(f, IconArt.Coin(), IconArt.CoinEmpty(), n)); }
        foreach (var (weapon, art) in new[]
        {
            ("hand", (Func<Picture>)(() => IconArt.Hand())), ("crossbow", IconArt.Crossbow), ("torch.off", IconArt.TorchOff),
            ("torch.on", IconArt.TorchOn), ("box", IconArt.MetalBox)
        })
        {
            Add($"hud.weapon.{weapon}.normal", n => HudArt.WeaponSlot(art(), false, n));
            // Both looks are 112 pixels square, although the selected icon is drawn at 92 instead
            // of 80, so swapping them does not change the slot's size.
            Add($"hud.weapon.{weapon}.selected", n => HudArt.WeaponSlot(art(), true, n));
        }
        Add("hud.arrows.plate", n => PanelArt.Pill(64, 40, ArtStyle.InsetBody, true).Render(64, 40, n), new SpriteBorder(20, 19, 20, 19));
        Add("hud.banner", n => HudArt.Banner(96, 72, 0).Render(96, 72, n), new SpriteBorder(28));
        // The zero is the right-hand slice: HudArt runs this half 40 pixels past its right side,
        // so that end is cut flat with no corner to protect and can meet the other half. The right
        // half mirrors this.
        Add("hud.banner.left", n => HudArt.Banner(96, 72, -1).Render(96, 72, n), new SpriteBorder(28, 28, 0, 28));
        Add("hud.banner.right", n => HudArt.Banner(96, 72, 1).Render(96, 72, n), new SpriteBorder(0, 28, 28, 28));
        // The bottom slice is deeper than the top because the cap shows a steel strip under its
        // paper face, which stops 10 pixels above the lower side.
        Add("hud.keycap", n => HudArt.KeyCap(64).Render(64, 64, n), new SpriteBorder(18, 16, 18, 22));

        // Phone controls.
        Add("touch.joystick.base.normal", n => HudArt.JoystickBase(false).Render(224, 224, n));
        Add("touch.joystick.base.pressed", n => HudArt.JoystickBase(true).Render(224, 224, n));
        Add("touch.joystick.thumb", n => PanelArt.Knob(120, ArtStyle.White with { A = 0.92f }, 6f).Render(120, 120, n));
        Add("touch.button.jump", n => HudArt.TouchButton(ArtStyle.Green, IconArt.Jump(), n));
        Add("touch.button.action", n => HudArt.TouchButton(ArtStyle.Blue, IconArt.Hand(ArtStyle.White), n));
        Add("touch.button.hit", n => HudArt.TouchButton(ArtStyle.Red, IconArt.Fist(ArtStyle.White), n));

        return list;
    }

    /// <summary>
    /// Runs as a paint delegate. The words are rendered to a temporary texture that is copied onto
    /// the plate and never enters the atlas itself.
    /// </summary>
    private static Texture LanguageBadge(string text, Color color, string name)
    {
        var t = new Picture(120, 80).Body(Shapes.Rect(8, 8, 112, 72, 14), color).Render(120, 80, name);
        // Centred, then moved by 3 pixels along y. The change mark follows the copy because the
        // plate's pixels were altered after it was rendered.
        TextureOps.BlitCentred(t, TextArt.Render(text, CaptionStyle.Badge, name + "-text"), 0, -3);
        t.MarkChanged();
        return t;
    }
}
