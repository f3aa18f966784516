/*
 * Checks how the window manager creates, shows, hides and drops windows as scenes change, and how
 * WindowsStack orders types. Each manager test makes its own WindowBed, calls CreateMenu with a
 * list of templates, and then compares the recorded calls, the manager's window list or the error
 * log with what is expected. Recorded calls accumulate until TakeCalls empties them, so where a
 * test calls it decides which steps the next comparison covers. Removal of a destroyed window
 * finishes with the frame, which is why some checks come only after Frame.
 */
using Morvane.Engine;

namespace Morvane.Framework.Tests.Windows;

public sealed class WindowManagerTests
{
    [Fact]
    public void A_scene_builds_its_shown_window_awake_and_set_up_and_its_hidden_window_asleep_until_first_shown()
    {
        using var bed = new WindowBed();
        bed.Manager.CreateMenu(WindowBed.Config(1, WindowBed.Template<ShownWindow>(), WindowBed.Template<HiddenWindow>()));

        // The comparison is exact in order and number. The shown window runs through to Setup,
        // with its controller ahead of it at Subscribe and at Setup, while the hidden one stops
        // after Initialize.
        Assert.Equal(new[]
        {
            "ShownWindow.Initialize", "ShownWindow.Awake", "ShownWindow.ctrl.Initialize",
            "ShownWindow.ctrl.Subscribe", "ShownWindow.Subscribe", "ShownWindow.ctrl.Setup", "ShownWindow.Setup",
            "HiddenWindow.Initialize"
        }, bed.TakeCalls());
        var shown = bed.Find<ShownWindow>()!;
        var hidden = bed.Find<HiddenWindow>()!;
        Assert.True(shown.IsActive && shown.IsReady && shown.IsSubscribed);
        Assert.False(hidden.IsActive);
        Assert.False(hidden.IsReady);
        Assert.Same(bed.WindowCanvas, shown.Transform.Parent);
        Assert.Same(bed.Manager, hidden.MenuManager);
        // The templates themselves are left as they were.
        Assert.True(WindowBed.Template<HiddenWindow>().ActiveSelf);

        // The first show runs the steps that were put off. Initialize is absent from the next
        // expected list because it already ran in CreateMenu.
        var again = bed.Manager.ShowWindow<HiddenWindow>();
        Assert.Same(hidden, again);
        Assert.True(hidden.IsActive && hidden.IsReady && hidden.Controller is not null);
        // Sibling indices start at zero, so ChildCount - 1 means that showing moved the window to
        // the last place on its canvas.
        Assert.Equal(bed.WindowCanvas.ChildCount - 1, hidden.Transform.SiblingIndex);
        Assert.Equal(new[]
        {
            "HiddenWindow.Awake", "HiddenWindow.ctrl.Initialize",
            "HiddenWindow.ctrl.Subscribe", "HiddenWindow.Subscribe", "HiddenWindow.ctrl.Setup", "HiddenWindow.Setup"
        }, bed.TakeCalls());
    }

    [Fact]
    public void Hiding_and_showing_again_reuses_the_window_and_a_second_show_does_not_wire_its_button_twice()
    {
        using var bed = new WindowBed();
        bed.Manager.CreateMenu(WindowBed.Config(1, WindowBed.Template<ShownWindow>()));
        var window = bed.Find<ShownWindow>()!;

        // CreateMenu has already shown this window, so these are its second and third shows. If
        // each show attached the handler again, one click would count as 3 instead of 1.
        bed.Manager.ShowWindow<ShownWindow>();
        bed.Manager.ShowWindow<ShownWindow>();
        window.Model.ClickEvent.OnRaise();
        Assert.Equal(1, window.Clicks);

        // Drops the entries from building and showing, so the next list holds only what hiding
        // causes.
        bed.TakeCalls();
        Assert.Same(window, bed.Manager.HideWindow<ShownWindow>());
        Assert.False(window.IsActive);
        // Hiding runs the pair of Unsubscribe calls twice, and the exact comparison pins that
        // number. The handler is simply absent by the second round.
        Assert.Equal(new[] { "ShownWindow.ctrl.Unsubscribe", "ShownWindow.Unsubscribe", "ShownWindow.ctrl.Unsubscribe", "ShownWindow.Unsubscribe" }, bed.TakeCalls());
        // The window object still exists while hidden, so its event can be raised; the count
        // staying at 1 shows that the handler is detached.
        window.Model.ClickEvent.OnRaise();
        Assert.Equal(1, window.Clicks);

        bed.Frame();
        Assert.Same(window, bed.Manager.ShowWindow<ShownWindow>());
        bed.Frame();
        Assert.True(window.IsActive);
        window.Model.ClickEvent.OnRaise();
        // One click from before hiding and one from now make 2. A missing subscription would leave
        // 1, a doubled one would give 3.
        Assert.Equal(2, window.Clicks);
    }

    [Fact]
    public void A_template_window_is_made_on_first_show_destroyed_on_hide_forgotten_and_made_anew()
    {
        using var bed = new WindowBed();
        bed.Manager.CreateMenu(WindowBed.Config(1, WindowBed.Template<TemplateWindow>()));
        // The Template state keeps CreateMenu from making an instance; only ShowWindow does so.
        Assert.Null(bed.Find<TemplateWindow>());

        var first = bed.Manager.ShowWindow<TemplateWindow>()!;
        Assert.True(first.IsActive && first.IsSubscribed);
        bed.Manager.HideWindow<TemplateWindow>();
        // The reference is not null, but a destroyed object converts to false. This holds before
        // the frame has ended.
        Assert.False(first);
        bed.Frame();
        Assert.Null(bed.Find<TemplateWindow>());
        Assert.DoesNotContain(bed.WindowCanvas.Children, t => t.SceneObject.Name == "TemplateWindow");

        var second = bed.Manager.ShowWindow<TemplateWindow>()!;
        Assert.NotSame(first, second);
        Assert.True(second.IsActive);
        Assert.Equal(0, bed.Log.Count(LogSeverity.Error));
    }

    [Fact]
    public void A_template_window_hidden_and_shown_in_one_frame_stays_shown()
    {
        using var bed = new WindowBed();
        bed.Manager.CreateMenu(WindowBed.Config(1, WindowBed.Template<TemplateWindow>()));
        var first = bed.Manager.ShowWindow<TemplateWindow>()!;
        // Lets the first window settle, so that the hide and the show below fall in the same
        // frame.
        bed.Frame();

        bed.Manager.HideWindow<TemplateWindow>();
        var second = bed.Manager.ShowWindow<TemplateWindow>()!;
        // The end of the frame removes the hidden one; its destroyed notice must not take the new one along.
        bed.Frame();
        // A second frame catches a removal that would come one frame late.
        bed.Frame();

        Assert.False(first);
        Assert.True(second && second.IsActive && second.SceneObject.ActiveInHierarchy);
        Assert.Same(second, bed.Find<TemplateWindow>());
        // The manager must still be able to hide the new window, which shows that its record was
        // not dropped with the old one.
        Assert.Same(second, bed.Manager.HideWindow<TemplateWindow>());
    }

    [Fact]
    public void A_second_scene_keeps_the_windows_it_lists_with_a_new_set_up_and_destroys_the_others()
    {
        using var bed = new WindowBed();
        bed.Manager.CreateMenu(WindowBed.Config(0, WindowBed.Template<ShownWindow>(), WindowBed.Template<OtherWindow>()));
        // References are taken before the scene changes, because Find can no longer return a
        // destroyed window afterwards.
        var kept = bed.Find<ShownWindow>()!;
        var dropped = bed.Find<OtherWindow>()!;
        bed.TakeCalls();

        // Only ShownWindow is in both lists, so it is kept, OtherWindow goes and HiddenWindow is
        // new.
        bed.Manager.CreateMenu(WindowBed.Config(1, WindowBed.Template<ShownWindow>(), WindowBed.Template<HiddenWindow>()));
        bed.Frame();

        Assert.Same(kept, bed.Find<ShownWindow>());
        Assert.True(kept.IsActive);
        Assert.False(dropped);
        Assert.Null(bed.Find<OtherWindow>());
        Assert.NotNull(bed.Find<HiddenWindow>());
        var calls = bed.TakeCalls();
        // Setup without Initialize tells a kept window from a rebuilt one, which would have run
        // both.
        Assert.Contains("ShownWindow.Setup", calls);
        Assert.DoesNotContain("ShownWindow.Initialize", calls);
        Assert.Contains("OtherWindow.Unsubscribe", calls);
    }

    [Fact]
    public void Unknown_types_and_entries_without_a_window_are_reported_and_the_rest_still_works()
    {
        using var bed = new WindowBed();
        // An object with no window component; together with the null entry it gives CreateMenu two
        // entries to report and pass over.
        var plain = SceneObject.CreateTemplate("JustAPicture");
        bed.Manager.CreateMenu(WindowBed.Config(1, plain, null, WindowBed.Template<ShownWindow>()));

        Assert.NotNull(bed.Find<ShownWindow>());
        // OtherWindow has a registered template, but this scene does not list it, so the manager
        // does not know the type.
        Assert.Null(bed.Manager.ShowWindow<OtherWindow>());
        Assert.Null(bed.Manager.HideWindow<OtherWindow>());
        var errors = bed.Log.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Text).ToList();
        // Two errors come from the bad entries and one from ShowWindow. HideWindow of an unknown
        // type therefore returns null without logging an error.
        Assert.Equal(3, errors.Count);
        Assert.Contains("'JustAPicture', which has no window component", errors[0]);
        Assert.Contains("entry 1: a missing template", errors[1]);
        Assert.Equal("Couldn't find window of type OtherWindow for opening", errors[2]);
    }

    [Fact]
    public void The_windows_stack_pops_the_last_pushed_type_and_removes_the_last_occurrence()
    {
        var stack = new WindowsStack();
        stack.Push(typeof(ShownWindow));
        stack.Push(typeof(OtherWindow));
        stack.Push(typeof(ShownWindow));
        // The stack is Shown, Other, Shown, and the top one goes. Had the first occurrence been
        // removed instead, the next Pop would give ShownWindow rather than OtherWindow.
        stack.RemoveLast(typeof(ShownWindow));
        Assert.Equal(2, stack.Length);
        Assert.Equal(typeof(OtherWindow), stack.Pop());
        Assert.Equal(typeof(ShownWindow), stack.Pop());
        // Popping an empty stack gives null and does not throw.
        Assert.Null(stack.Pop());
    }
}
