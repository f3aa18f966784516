/*
 * Builds the main screen's object tree in code and hands back the finished root. Build creates the
 * root with its view and animation components, then works element by element: it makes a small
 * slot, puts the widgets inside, stores them in the view's fields and gives the slot to the
 * animation. The private button helpers return the labels along with the button, because the view
 * keeps direct references to them. Portrait adds a second pose for upright phones next to the pose
 * given at creation. Animation settings and frame rates come from AnimationLayouts.Current, which
 * must therefore be available before Build runs.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The main screen's template. Each element sits in a slot anchored to the screen edge it slides out of; the slot
/// holds the desktop and the phone widget (the phone ones larger). On a phone on its side the title keeps the top,
/// the start button the middle, levels and challenges a row under it, the "More Games" button the bottom-left
/// corner; held upright, they stack down the middle with the small buttons in a row near the foot.
/// </summary>
internal static class MainScreenLayout
{
    /// <summary>
    /// Serves both as the root object's name and as the key for the screen's animation layout, so a
    /// rename must also be made in the layout data.
    /// </summary>
    public const string NAME = "MainScreenView";

    /// <summary>
    /// Both desktop and phone widgets are built whatever the device; nothing here picks which of
    /// them is shown.
    /// </summary>
    public static SceneObject Build()
    {
        var root = ScreenKit.Root(NAME);
        var view = root.AddComponent<MainScreenView>();
        DialogKit.SetWindowFields(view, MenuCanvasType.CanvasScreen, WindowState.Hide);
        var animation = root.AddComponent<MainScreenAnimation>();
        // Settings looked up by name are applied first; the slots the animation moves are assigned
        // one at a time below, as they come into being.
        AnimationLayouts.Current.Screen(NAME).ApplyTo(animation);
        view._mainScreenAnimation = animation;
        var t = root.Transform;

        // Title.
        var titleSlot = ScreenKit.Rect("TitleSlot", t, ScreenKit.Top, new Vector2(0f, -190f), new Vector2(10f, 10f));
        // The first title sprite is the initial picture, so the set must not be empty. The whole
        // set goes to the view as well.
        var titles = ScreenArt.GameTitle;
        view._gameTitle = ScreenKit.Picture("GameTitle", titleSlot.Transform, titles[0], ScreenKit.Center, Vector2.Zero, new Vector2(1100f, 300f));
        // The size stays the same and the scale does the shrinking: 1100 x 300 at 0.88 covers 968
        // x 264. The pose is set on the picture, while the slot keeps its top anchor in both
        // orientations.
        Portrait(view._gameTitle.Rect, ScreenKit.Center, new Vector2(0f, -30f), new Vector2(1100f, 300f), 0.88f);
        view._gameTitleSprites = titles;
        // The animation gets the slot, not the picture, so moving the slot leaves the picture's
        // own pose untouched.
        animation._gameTitleRectTransform = titleSlot;

        // Start: the big green button, sliding out to the right.
        var startSlot = ScreenKit.Rect("StartSlot", t, ScreenKit.Right, new Vector2(-960f, 70f), new Vector2(10f, 10f));
        view._desktopStartButton = StartButton(startSlot.Transform, "DesktopStartButton", Vector2.Zero, new Vector2(540f, 210f));
        view._mobileStartButton = StartButton(startSlot.Transform, "MobileStartButton", new Vector2(0f, -30f), new Vector2(700f, 270f));
        // The anchor changes from the right edge to the centre, so the offset is now measured from
        // the middle of the screen.
        Portrait(startSlot, ScreenKit.Center, new Vector2(0f, 360f), new Vector2(10f, 10f));
        Portrait(Rect(view._mobileStartButton), ScreenKit.Center, Vector2.Zero, new Vector2(820f, 316f));
        animation._startButtonRectTransform = startSlot;

        // Levels, sliding out to the left; challenges, sliding out downwards.
        var levelsSlot = ScreenKit.Rect("LevelsSlot", t, ScreenKit.Left, new Vector2(960f - 290f, -170f), new Vector2(10f, 10f));
        (view._desktopLevelsButton, view._desktopLevelsProgressText, view._desktopLevelsProgresShadow) =
            LevelsButton(levelsSlot.Transform, "DesktopLevelsButton", Vector2.Zero, 1f);
        (view._mobileLevelsButton, view._mobileLevelsProgressText, view._mobileLevelsProgresShadow) =
            LevelsButton(levelsSlot.Transform, "MobileLevelsButton", new Vector2(-10f, -60f), DialogKit.PHONE);
        Portrait(levelsSlot, ScreenKit.Center, new Vector2(0f, 50f), new Vector2(10f, 10f));
        // SizeDelta is read back from the button just built, so the phone scale is already in it
        // and the 1.2 comes on top.
        Portrait(Rect(view._mobileLevelsButton), ScreenKit.Center, Vector2.Zero, Rect(view._mobileLevelsButton).SizeDelta, 1.2f);
        animation._levelsButtonRectTransform = levelsSlot;

        // Mirrors the levels slot: that one sits 960 - 290 = 670 from the left edge, which on a
        // 1920-wide canvas is 290 left of the middle. The centres are 580 apart, leaving 160
        // between two 420-wide desktop buttons.
        var challengesSlot = ScreenKit.Rect("ChallengesSlot", t, ScreenKit.Center, new Vector2(290f, -170f), new Vector2(10f, 10f));
        var desktopChallenges = ChallengesButton(challengesSlot.Transform, "DesktopChallengesButton", Vector2.Zero, 1f);
        view._desktopChallengesButton = desktopChallenges.button;
        (view._desktopChallengesProgressText, view._desktopChallengesProgresShadow) = (desktopChallenges.progress.Text, desktopChallenges.progress.Shadow);
        (view._desktopChallengesNormalText, view._desktopChallengesNormalShadow, view._desktopChallengesPressedText, view._desktopChallengesPressedShadow) =
            (desktopChallenges.caption.NormalText, desktopChallenges.caption.NormalShadow, desktopChallenges.caption.PressedText, desktopChallenges.caption.PressedShadow);
        view._desktopNewChallengesIcon = desktopChallenges.badge;
        var mobileChallenges = ChallengesButton(challengesSlot.Transform, "MobileChallengesButton", new Vector2(10f, -60f), DialogKit.PHONE);
        Portrait(challengesSlot, ScreenKit.Center, new Vector2(0f, -230f), new Vector2(10f, 10f));
        Portrait(Rect(mobileChallenges.button), ScreenKit.Center, Vector2.Zero, Rect(mobileChallenges.button).SizeDelta, 1.2f);
        view._mobileChallengesButton = mobileChallenges.button;
        (view._mobileChallengesProgressText, view._mobileChallengesProgresShadow) = (mobileChallenges.progress.Text, mobileChallenges.progress.Shadow);
        (view._mobileChallengesNormalText, view._mobileChallengesNormalShadow, view._mobileChallengesPressedText, view._mobileChallengesPressedShadow) =
            (mobileChallenges.caption.NormalText, mobileChallenges.caption.NormalShadow, mobileChallenges.caption.PressedText, mobileChallenges.caption.PressedShadow);
        view._mobileNewChallengesIcon = mobileChallenges.badge;
        animation._challengesButtonRectTransform = challengesSlot;

        // The column at the right edge: settings, the studio's page, rate.
        var settingsSlot = ScreenKit.Rect("SettingsSlot", t, ScreenKit.Right, new Vector2(-130f, 340f), new Vector2(10f, 10f));
        // This button and its phone twin share one position and size, so they would cover each
        // other if both were visible.
        view._desktopSettingsButton = DialogKit.IconButton("DesktopSettingsButton", settingsSlot.Transform, ButtonColor.Blue, "settings", ScreenKit.Center, Vector2.Zero, 170f);
        view._mobileSettingsButton = DialogKit.IconButton("MobileSettingsButton", settingsSlot.Transform, ButtonColor.Blue, "settings", ScreenKit.Center, Vector2.Zero, 170f);
        // Upright, the column becomes a row: offsets of -790, -540 and -290 from the right edge at
        // one height, 250 apart. On a 1080-wide canvas the middle one is centred. Move the three
        // together to keep the spacing.
        Portrait(settingsSlot, ScreenKit.Right, new Vector2(-790f, -480f), new Vector2(10f, 10f));
        animation._settingsButtonRectTransform = settingsSlot;

        // This slot holds a phone widget alone, with no desktop twin.
        var vkSlot = ScreenKit.Rect("VkSlot", t, ScreenKit.Right, new Vector2(-130f, 150f), new Vector2(10f, 10f));
        view._mobileVkButton = DialogKit.IconButton("MobileVkButton", vkSlot.Transform, ButtonColor.Purple, "social", ScreenKit.Center, Vector2.Zero, 170f);
        Portrait(vkSlot, ScreenKit.Right, new Vector2(-540f, -480f), new Vector2(10f, 10f));
        animation._vkButtonRectTransform = vkSlot;

        var rateSlot = ScreenKit.Rect("RateSlot", t, ScreenKit.Right, new Vector2(-130f, -40f), new Vector2(10f, 10f));
        // Both rate buttons are given this same array, so a change to its contents would show in
        // both.
        var rateFrames = ScreenArt.Frames("button.rate", GameSprites.RATE_BUTTON_FRAMES);
        view._desktopRateButton = LoopingButton<RateButtonAnimation>(rateSlot.Transform, "DesktopRateButton", rateFrames, "RateButton", Vector2.Zero, new Vector2(170f, 170f));
        view._mobileRateButton = LoopingButton<RateButtonAnimation>(rateSlot.Transform, "MobileRateButton", rateFrames, "RateButton", Vector2.Zero, new Vector2(170f, 170f));
        Portrait(rateSlot, ScreenKit.Right, new Vector2(-290f, -480f), new Vector2(10f, 10f));
        animation._rateButtonRectTransform = rateSlot;

        // "More Games" at the foot, sliding out downwards, with its caption under the picture.
        var moreSlot = ScreenKit.Rect("MoreGamesSlot", t, ScreenKit.Bottom, new Vector2(0f, 140f), new Vector2(10f, 10f));
        var desktopMore = MoreGamesButton(moreSlot.Transform, "DesktopMoreGamesButton", Vector2.Zero, 1f);
        view._desktopMoreGamesButton = desktopMore.button;
        (view._desktopMoreGamesNormalText, view._desktopMoreGamesNormalShadow, view._desktopMoreGamesPressedText, view._desktopMoreGamesPressedShadow) =
            (desktopMore.caption.NormalText, desktopMore.caption.NormalShadow, desktopMore.caption.PressedText, desktopMore.caption.PressedShadow);
        // The offset is relative to the slot, which is 140 above the middle of the bottom edge. On
        // a 1920-wide canvas, -770 and 50 put the button about 190 from the left and 190 from the
        // bottom.
        var mobileMore = MoreGamesButton(moreSlot.Transform, "MobileMoreGamesButton", new Vector2(-770f, 50f), DialogKit.PHONE);
        // The button is moved rather than the slot, so the slot handed to the animation stays at
        // the foot in both orientations.
        Portrait(Rect(mobileMore.button), ScreenKit.Center, new Vector2(0f, 130f), Rect(mobileMore.button).SizeDelta);
        view._mobileMoreGamesButton = mobileMore.button;
        (view._mobileMoreGamesNormalText, view._mobileMoreGamesNormalShadow, view._mobileMoreGamesPressedText, view._mobileMoreGamesPressedShadow) =
            (mobileMore.caption.NormalText, mobileMore.caption.NormalShadow, mobileMore.caption.PressedText, mobileMore.caption.PressedShadow);
        animation._moreGamesButtonRectTransform = moreSlot;

        // Runs last, once the tree is complete and the view and animation fields are filled.
        return ScreenKit.Finish(root);
    }

    /// <summary>
    /// The component must sit on an object that has a UIRect; the "!" quiets the compiler and
    /// checks nothing at run time.
    /// </summary>
    private static UIRect Rect(Component c) => c.GetComponent<UIRect>()!;

    // Phone layouts only: a desktop window stood on its end keeps the desktop arrangement.
    private static void Portrait(UIRect rect, Vector2 anchor, Vector2 position, Vector2 size, float scale = 1f)
    {
        // The flag is read while Build runs, so a template built with it off gets no upright poses
        // from here, even if the flag changes later.
        if (MenuContent.IsPhoneLayout) OrientationLayout.Set(rect, RectPose.At(anchor, position, size, scale));
    }

    private static Button StartButton(Transform slot, string name, Vector2 position, Vector2 size)
    {
        var frames = ScreenArt.Frames("button.start", GameSprites.START_BUTTON_FRAMES);
        var b = LoopingButton<StartButtonAnimation>(slot, name, frames, "StartButton", position, size);
        // The icon is added separately from the graphic the loop is given, so the frames
        // themselves need not contain it.
        ScreenKit.AddIcon(b, ScreenArt.Icon("play"), 0.62f, new Vector2(0f, 6f));
        // Set on the desktop and the phone copy alike, since both come through this method.
        b.IsDefaultFocus = true;
        return b;
    }

    /// <summary>A button whose normal picture loops a short cycle; pressing darkens it.</summary>
    private static Button LoopingButton<T>(Transform slot, string name, Sprite[] frames, string layout, Vector2 position, Vector2 size) where T : Component, new()
    {
        // Needs at least one frame, because the first is the button's starting picture.
        var b = UIBuild.Button(name, slot, frames[0], ScreenKit.Center, position, size);
        // States are shown by tint, which leaves the sprite to the loop; a transition that swapped
        // sprites would compete for the same graphic.
        b.Transition = SelectableTransition.ColorTint;
        b.Colors = ColorBlock.Default with { HighlightedColor = new Color(1.05f, 1.05f, 1.05f), PressedColor = new Color(0.8f, 0.8f, 0.8f) };
        var animation = b.SceneObject.AddComponent<T>();
        // The rate is looked up by the layout name, not the object name, so the desktop and phone
        // copies of a button share one setting.
        int rate = AnimationLayouts.Current.Button(layout).FrameRate;
        // T is constrained only to Component, so the fields are reached by matching the type. An
        // animation that fits neither case would be attached without image, frames or rate; a new
        // kind needs its own case.
        switch (animation)
        {
            case PausedCycleButtonAnimation cycle:
                cycle._image = b.TargetGraphic;
                cycle._sprites = frames;
                cycle._frameRate = rate;
                break;
            case MoreGamesButtonAnimation more:
                more._image = b.TargetGraphic;
                more._sprites = frames;
                more._frameRate = rate;
                break;
        }
        return b;
    }

    /// <summary>
    /// Returns the button, the progress text and its shadow, in that order. Both labels are of type
    /// Text, so the compiler would not catch a swap.
    /// </summary>
    private static (Button, Text, Text) LevelsButton(Transform slot, string name, Vector2 position, float scale)
    {
        var size = new Vector2(420f, 150f) * scale;
        var b = ScreenKit.Button(name, slot, ButtonColor.Blue, ScreenKit.Center, position, size);
        var content = ScreenKit.Rect("Content", b.Transform, ScreenKit.Center, new Vector2(0f, 4f), size);
        float icon = 96f * scale;
        ScreenKit.Picture("Icon", content.Transform, ScreenArt.Icon("levels"), ScreenKit.Left, new Vector2(36f * scale, 0f), new Vector2(icon, icon));
        // The label takes the width the icon leaves: at scale 1, 420 - 96 - 80 = 244. The 80
        // covers the insets of 36 and 30, plus 14 to spare.
        var progress = ScreenKit.Label("Progress", content.Transform, "0/10", 64f * scale, ScreenKit.LightText, ScreenKit.Right,
            new Vector2(-30f * scale, 0f), new Vector2(size.X - icon - 80f * scale, size.Y));
        // The icon and label are both children of the content box, so moving that one box carries
        // the two together.
        ScreenKit.Sink(b, content);
        return (b, progress.Text, progress.Shadow);
    }

    private static (Button button, CaptionLabels caption, Shadowed progress, SceneObject badge) ChallengesButton(Transform slot, string name, Vector2 position, float scale)
    {
        var size = new Vector2(420f, 150f) * scale;
        var b = ScreenKit.Button(name, slot, ButtonColor.Purple, ScreenKit.Center, position, size);
        float icon = 96f * scale;
        var iconRect = ScreenKit.Rect("IconBox", b.Transform, ScreenKit.Left, new Vector2(32f * scale, 4f), new Vector2(icon, icon));
        ScreenKit.Picture("Icon", iconRect.Transform, ScreenArt.Icon("challenges"), ScreenKit.Center, Vector2.Zero, new Vector2(icon, icon));
        // At scale 1 this is 420 - 96 - 60 = 264, shared by the caption and the progress label.
        float textWidth = size.X - icon - 60f * scale;
        // The x offset is worked out from the button's middle: 210 - 132 - 22 = 56 at scale 1. A
        // box of 264 centred there ends 22 inside the right edge, matching the progress label's
        // inset below.
        var caption = ScreenKit.Caption(b, LanguagesData.CHALLENGES_ENGLISH, 44f * scale, new Vector2(size.X / 2f - textWidth / 2f - 22f * scale, 24f * scale), textWidth);
        var progress = ScreenKit.Label("Progress", b.Transform, "0/6", 40f * scale, ScreenKit.TitleColor, ScreenKit.Right,
            new Vector2(-22f * scale, -26f * scale), new Vector2(textWidth, 60f * scale));
        // Positive offsets from the top-right corner push the badge outwards, so it hangs over the
        // button's edge.
        var badge = ScreenKit.Picture("NewChallenges", b.Transform, ScreenArt.Icon("badge.new"), ScreenKit.TopRight, new Vector2(26f * scale, 30f * scale), new Vector2(84f, 84f) * scale);
        return (b, caption, progress, badge.SceneObject);
    }

    private static (Button button, CaptionLabels caption) MoreGamesButton(Transform slot, string name, Vector2 position, float scale)
    {
        var frames = ScreenArt.Frames("button.moregames", GameSprites.MORE_GAMES_BUTTON_FRAMES);
        var b = LoopingButton<MoreGamesButtonAnimation>(slot, name, frames, "MoreGamesButton", position, new Vector2(150f, 150f) * scale);
        // The picture reaches 75 below its middle at scale 1, so -100 sets the caption under it.
        // At 400 the caption is wider than the 150 picture, leaving room for longer text.
        var caption = ScreenKit.Caption(b, LanguagesData.MORE_GAMES_ENGLISH, 40f * scale, new Vector2(0f, -100f * scale), 400f * scale);
        return (b, caption);
    }
}
