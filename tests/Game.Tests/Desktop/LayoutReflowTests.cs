using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Desktop;

/// <summary>
/// Every window in both layouts at the window sizes players have, from 800 × 600 to 4K and a phone both ways round:
/// once it has slid in, each button (and title plate) it shows lies wholly on screen and no two that the pointer can
/// reach overlap, nor lies one under another.
/// A button wholly off screen is one the window keeps out of view (the next page of a list).
/// </summary>
public sealed class LayoutReflowTests
{
    private static readonly (int w, int h)[] DesktopSizes = { (800, 600), (1280, 720), (1024, 768), (2560, 1440), (3840, 2160) };
    private static readonly (int w, int h)[] PhoneSizes = { (1280, 720), (720, 1280), (1080, 2400), (768, 1024) };

    private static readonly string[] Windows =
    {
        "MainScreenView", "LevelsScreenView", "ChallengesScreenView", "SettingsScreenView", "LanguageScreenView",
        "CreditsScreenView", "ResetScreenView", "ControlsScreenView", "GameplayScreenView", "MenuScreenView",
        "DefeatScreenView", "UnlockingScreenView", "AdvertisingScreenView"
    };

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var w in Windows)
        {
            data.Add(w, false);
            // The key rebinding is the desktop's; a phone has no keys to move.
            if (w != "ControlsScreenView") data.Add(w, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_button_of_the_window_is_on_screen_and_clear_of_the_others(string window, bool phone)
    {
        using var h = phone ? GameHarness.Boot(null, "--phone") : GameHarness.Boot();
        var graphics = (NullGraphics)h.Runtime.Graphics;
        var root = Open(h, window);
        var problems = new List<string>();
        foreach (var (w, hh) in phone ? PhoneSizes : DesktopSizes)
        {
            graphics.Width = w;
            graphics.Height = hh;
            // Laid out again at once; let any slide settle where the new size puts it.
            h.Seconds(0.2f);
            Check(root, w, hh, problems);
        }
        Assert.True(problems.Count == 0, $"{window} ({(phone ? "phone" : "desktop")}):\n" + string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void The_desktop_pause_menu_leaves_the_key_and_coins_in_view()
    {
        using var h = GameHarness.Boot();
        var pause = Open(h, "MenuScreenView");
        var hud = h.Window<GameplayScreenView>();
        var graphics = (NullGraphics)h.Runtime.Graphics;
        foreach (var (w, hh) in DesktopSizes)
        {
            graphics.Width = w;
            graphics.Height = hh;
            h.Frames(2);
            var plate = pause.SelfAndDescendants().First(o => o.Name == "TitlePlate" && o.ActiveInHierarchy);
            var p = UIRect.Of(plate).WorldRect;
            foreach (var icon in new[] { hud._keyIcon!.SceneObject, hud._coinIcons[0].SceneObject, hud._coinIcons[2].SceneObject })
            {
                var r = UIRect.Of(icon).WorldRect;
                bool apart = r.YMax <= p.Y || r.Y >= p.YMax || r.XMax <= p.X || r.X >= p.XMax;
                Assert.True(apart, $"{w}x{hh}: the pause menu's title covers '{icon.Name}'");
            }
        }
    }

    private static SceneObject Open(GameHarness h, string window)
    {
        var menus = h.Get<MenuManager>()!;
        var m = h.Get<LevelManager>()!;
        h.UntilUncovered();
        h.Seconds(0.5f);
        if (window is "GameplayScreenView" or "MenuScreenView" or "DefeatScreenView" or "UnlockingScreenView" or "AdvertisingScreenView")
        {
            menus.HideWindow<MainScreenView>();
            menus.ShowWindow<GameplayScreenView>();
            m.Clear();
            m.Create(1, GameplayType.Level, MenuState.Gameplay, false);
            h.UntilUncovered();
            h.Seconds(1f);
        }
        else if (window != "MainScreenView") menus.HideWindow<MainScreenView>();
        switch (window)
        {
            case "LevelsScreenView": menus.ShowWindow<LevelsScreenView>(); break;
            case "ChallengesScreenView": menus.ShowWindow<ChallengesScreenView>(); break;
            case "SettingsScreenView": menus.ShowWindow<SettingsScreenView>(); break;
            case "LanguageScreenView": menus.ShowWindow<LanguageScreenView>(); break;
            case "CreditsScreenView": menus.ShowWindow<CreditsScreenView>(); break;
            case "ResetScreenView": menus.ShowWindow<ResetScreenView>(); break;
            case "ControlsScreenView": menus.ShowWindow<ControlsScreenView>(); break;
            case "MenuScreenView": m.CharacterAssets!.NoobCharacter!.SetMenuInput(); break;
            case "DefeatScreenView": m.CharacterAssets!.NoobCharacter!.Damage(false, Shake.Damage); break;
            case "UnlockingScreenView": menus.ShowWindow<UnlockingScreenView>(); break;
            case "AdvertisingScreenView": menus.ShowWindow<AdvertisingScreenView>(); break;
        }
        h.Seconds(1f);
        var view = menus.Windows.Single(w => w.GetType().Name == window);
        Assert.True(view.IsActive, window + " did not open");
        return ((Component)view).SceneObject;
    }

    /// <summary>What a player presses: buttons, sliders, the on-screen stick and buttons, the weapon icons.</summary>
    private static List<(string name, RectF rect, bool reachable, string? coveredBy)> Pressables(SceneObject root)
    {
        var ui = UIModule.Current;
        ui.Rebuild();
        var list = new List<(string, RectF, bool, string?)>();
        var pressables = new List<SceneObject>();
        foreach (var o in root.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            // A dialog's title plate is no button, but a cut one is as plain a fault.
            bool pressable = o.GetComponent<Selectable>() is { Enabled: true } || o.GetComponent<MobileButton>() is not null
                || o.GetComponent<WeaponIcon>() is not null || o.GetComponent<MobileJoystick>() is not null || o.Name == "TitlePlate";
            if (!pressable) continue;
            var image = o.GetComponent<Image>();
            if (image is not null && (!image.Enabled || image.Color.A <= 0.01f) && o.GetComponent<MobileJoystick>() is null) continue;
            pressables.Add(o);
        }
        foreach (var o in pressables)
        {
            var r = UIRect.Of(o).WorldRect;
            var hit = ui.RaycastTop(r.Center).SceneObject;
            bool reachable = hit is not null && (hit == o || hit.Transform.IsChildOf(o.Transform));
            // Under another button: one hides the other (a dimmer or a lock panel over it is the window's doing).
            string? coveredBy = null;
            if (!reachable && hit is not null)
                foreach (var other in pressables)
                    if (other != o && (hit == other || hit.Transform.IsChildOf(other.Transform)) && !OnCoverPanel(other, o, r.Center)) coveredBy = other.Name;
            list.Add((o.Name, r, reachable, coveredBy));
        }
        return list;
    }

    private static void Check(SceneObject root, int w, int h, List<string> problems)
    {
        var items = Pressables(root);
        Assert.NotEmpty(items);
        const float slack = 1f;
        foreach (var (name, r, _, coveredBy) in items)
        {
            if (coveredBy is not null) problems.Add($"{w}x{h}: '{name}' {Show(r)} lies under '{coveredBy}'");
            bool outside = r.XMax <= 0f || r.YMax <= 0f || r.X >= w || r.Y >= h;
            if (!outside && (r.X < -slack || r.Y < -slack || r.XMax > w + slack || r.YMax > h + slack))
                problems.Add($"{w}x{h}: '{name}' reaches off screen at {Show(r)}");
        }
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                if (!items[i].reachable || !items[j].reachable) continue;
                var a = items[i].rect;
                var b = items[j].rect;
                float ox = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
                float oy = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                if (ox <= 2f || oy <= 2f) continue;
                // One inside the other is a widget's parts (a slider's knob), not two widgets on top of each other.
                if (Contains(a, b) || Contains(b, a)) continue;
                problems.Add($"{w}x{h}: '{items[i].name}' {Show(a)} overlaps '{items[j].name}' {Show(b)}");
            }
    }

    // A button on a panel laid over the other on purpose (a locked page's panel with its unlock button), not on the
    // panel both sit on.
    private static bool OnCoverPanel(SceneObject button, SceneObject covered, System.Numerics.Vector2 point)
    {
        for (var t = button.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Image>() is { RaycastTarget: true } panel && panel.SceneObject.GetComponent<Selectable>() is null
                && !covered.Transform.IsChildOf(t) && UIRect.Of(t.SceneObject).WorldRect.Contains(point))
                return true;
        return false;
    }

    private static bool Contains(RectF outer, RectF inner) =>
        inner.X >= outer.X - 1f && inner.Y >= outer.Y - 1f && inner.XMax <= outer.XMax + 1f && inner.YMax <= outer.YMax + 1f;

    private static string Show(RectF r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
