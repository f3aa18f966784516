using System.Globalization;
using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.Ads;
using Morvane.Engine.Hosting;
using Morvane.Engine.Input;
using Morvane.Engine.Input.Script;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game.Tests.Screens;

/// <summary>Drives the screens of a running game as a player would: clicks on widgets, drags, waits for windows.</summary>
internal static class ScreenDriver
{
    /// <summary>Plays an input script through the devices, as a headless run with --input does, to its end.</summary>
    public static void Play(this GameHarness h, string script, float maxSeconds = 20f)
    {
        var source = new ScriptedInputSource(InputScript.Parse(script, "test"));
        InputModule.Current.Source = source;
        // The player starts on the next poll; until then the source reads as finished.
        h.Frames(1);
        h.Until(() => source.IsFinished, maxSeconds, "the script:\n" + script);
        h.Frames(1);
    }

    /// <summary>A left click at the middle of the widget, in window pixels.</summary>
    public static void Click(this GameHarness h, Component widget)
    {
        Assert.True(widget.SceneObject.ActiveInHierarchy, $"{widget.SceneObject.Name} is not on screen");
        var c = UIRect.Of(widget.SceneObject).WorldRect.Center;
        h.Play(string.Create(CultureInfo.InvariantCulture, $"click {c.X:0.#} {c.Y:0.#}"));
    }

    /// <summary>Presses at the middle of the widget, moves the pointer by dx pixels over a few frames, and lets go there.</summary>
    public static void Drag(this GameHarness h, Component widget, float dx)
    {
        var c = UIRect.Of(widget.SceneObject).WorldRect.Center;
        const int steps = 5;
        var script = string.Create(CultureInfo.InvariantCulture, $"mdown {c.X:0.#} {c.Y:0.#}\n");
        for (int i = 0; i < steps; i++) script += string.Create(CultureInfo.InvariantCulture, $"move {dx / steps:0.###} 0\n");
        script += string.Create(CultureInfo.InvariantCulture, $"mup {c.X + dx:0.#} {c.Y:0.#}\n");
        h.Play(script);
    }

    /// <summary>The active windows as the run report lists them.</summary>
    public static string[] ReportedWindows(this GameHarness h)
    {
        var json = RunReport.Build(h.Runtime, new FrameStats());
        return JsonDocument.Parse(json).RootElement.GetProperty("windows").EnumerateArray().Select(e => e.GetString()!).ToArray();
    }

    /// <summary>The window of type T the window manager holds (shown or not).</summary>
    public static T Window<T>(this GameHarness h) where T : class, IWindow
        => h.Get<MenuManager>()!.Windows.OfType<T>().Single();

    /// <summary>Frames until the window of type T is shown and accepts presses.</summary>
    public static T UntilInput<T>(this GameHarness h, Func<T, bool> isInput, float maxSeconds = 5f) where T : class, IWindow
    {
        h.Until(() => h.Get<MenuManager>()!.Windows.OfType<T>().FirstOrDefault() is { IsActive: true } w && isInput(w), maxSeconds, typeof(T).Name + " taking input");
        return h.Window<T>();
    }

    /// <summary>Frames until the transition cover has lifted.</summary>
    public static void UntilUncovered(this GameHarness h, float maxSeconds = 5f)
        => h.Until(() => !TransitionWindow.Instance.SceneObject.ActiveSelf, maxSeconds, "the cover to lift");

    /// <summary>A booted game whose main screen has slid in.</summary>
    public static (GameHarness h, MainScreenView main) AtMainScreen(params string[] args)
    {
        var h = GameHarness.Boot(null, args);
        h.UntilUncovered();
        var main = h.UntilInput<MainScreenView>(m => m.IsInput);
        return (h, main);
    }

    /// <summary>
    /// Closes the advertising stand-in's card: an interstitial once it may be closed, a rewarded video once watched
    /// to its end. Nothing to close when the stand-in fails or has no advertisement.
    /// </summary>
    public static void CloseAdCard(this GameHarness h)
    {
        var ads = h.Runtime.GetModule<AdvertisingStandIn>();
        if (ads.Fill != AdFill.Ok) return;
        h.Until(() => ads.Card is { CanClose: true } card && (card.Type == AdType.Interstitial || card.Finished), 10f, "an advertisement card that can be closed");
        var close = AdCardPresenter.CloseButtonRect(h.Runtime.Graphics.Width, h.Runtime.Graphics.Height).Center;
        h.Play(string.Create(CultureInfo.InvariantCulture, $"click {close.X:0.#} {close.Y:0.#}"));
    }

    /// <summary>
    /// Frames until the stand-in has both advertisements loaded, as a player who has played a while finds them
    /// (it loads them on a worker thread, in real time). Nothing to wait for when it has no fill.
    /// </summary>
    public static void UntilAdsReady(this GameHarness h)
    {
        var ads = h.Runtime.GetModule<AdvertisingStandIn>();
        if (ads.Fill == AdFill.NoFill) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(ads.IsLoaded(AdType.Interstitial) && ads.IsLoaded(AdType.RewardedVideo)))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the advertisements never loaded");
            Thread.Sleep(5);
            h.Frames(1);
        }
    }

    /// <summary>A booted game in a level for play, entered the way the screens enter it.</summary>
    public static (GameHarness h, LevelManager levelManager) InLevel(int index, GameplayType type, params string[] args)
    {
        var (h, _) = AtMainScreen(args);
        var levelManager = h.Get<LevelManager>()!;
        var menu = h.Get<MenuManager>()!;
        TransitionWindow.Instance.TransitionIn(() =>
        {
            menu.HideWindow<MainScreenView>();
            menu.ShowWindow<GameplayScreenView>();
            levelManager.Clear();
            levelManager.Create(index, type, MenuState.Gameplay, true);
            levelManager.SetCharacterPause(false);
        });
        h.Until(() => levelManager.MenuState == MenuState.Gameplay, 5f, "the level");
        h.UntilUncovered();
        h.UntilAdsReady();
        return (h, levelManager);
    }

    /// <summary>The player of the running level dies as from a deep fall.</summary>
    public static void Die(this GameHarness h)
    {
        h.Get<LevelManager>()!.CharacterAssets!.NoobCharacter!.Damage(false, Shake.Fall);
        h.UntilInput<DefeatScreenView>(d => d.IsInput);
    }

    /// <summary>Every active text of a window, for checks of what a player reads.</summary>
    public static string[] Texts(this IWindow window)
        => window.SceneObject.SelfAndDescendants().Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Text>()).Where(t => t is not null && t.Enabled).Select(t => t!.Value).ToArray();
}

internal static class WindowParts
{
    /// <summary>The widget of that name shown in the window now (the layout in use).</summary>
    public static T Shown<T>(this IWindow window, string name) where T : Component
    {
        var found = window.SceneObject.SelfAndDescendants().Where(o => o.Name == name && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<T>()).Where(c => c is not null).ToList();
        Assert.True(found.Count == 1, $"{found.Count} shown '{name}' in {window.GetType().Name}");
        return found[0]!;
    }
}
