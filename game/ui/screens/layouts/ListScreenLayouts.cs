/*
 * Builds the object trees of the levels and challenges screens in code and hands their parts to
 * the view, animation and page-handler components. Each public builder makes a root with its view,
 * calls Shell for the shared frame, then Wire and WireStrip to connect that frame to the screen's
 * own components. It then fills the pages' button areas, and the levels screen adds lock panels,
 * coin counters and an error window. Desktop and mobile variants are built side by side. Arrays
 * given to the views run in page order, then entry order, so building order is part of the
 * contract.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The levels and challenges screens' templates. A full-screen drag surface holds the pages panel (it slides
/// in from above); inside it the strip carries the page frames side by side. The page bullets slide in from the
/// foot, the back button from the left edge.
/// </summary>
internal static class ListScreenLayouts
{
    /// <summary>
    /// Each name serves as the root object's name and as the key for the screen's animation layout,
    /// so renaming one means renaming that layout too.
    /// </summary>
    public const string LEVELS = "LevelsScreenView";
    public const string CHALLENGES = "ChallengesScreenView";

    /// <summary>
    /// The strip, the pages and the desktop frames share this size. The mobile frame is 100 units
    /// taller but sits in a page rect of this same size, so it reaches past the page's edge.
    /// </summary>
    private static readonly Vector2 _pageSize = new(800f, 720f);
    private static readonly Vector2 _mobilePageSize = new(800f, 820f);
    private const float _BUTTON = 190f;

    /// <summary>
    /// One page: the rect that the strip carries, the two platform frames with their titles, and
    /// the button area. The area is a sibling of the frames, so switching frames leaves the buttons
    /// in place.
    /// </summary>
    private sealed record Frame(UIRect page, SceneObject desktop, SceneObject mobile, Shadowed desktopTitle, Shadowed mobileTitle, UIRect area);

    /// <summary>
    /// The parts Shell hands back, so that each builder can wire them to its own view, animation
    /// and handler types.
    /// </summary>
    private sealed record Common(SceneObject root, UIRect pagesPanel, UIRect strip, SceneObject dragSurface, Image[] bullets, UIRect bulletsPanel, UIRect backSlot,
        Button desktopBack, Button mobileBack, Button desktopLeft, Button desktopRight, Button mobileLeft, Button mobileRight, Frame[] pages);

    /// <summary>
    /// Builds the levels screen on the shared shell. Buttons, texts and shadows go into flat lists
    /// with one entry a level, while the lock panel arrays have one entry a page.
    /// </summary>
    public static SceneObject BuildLevels()
    {
        var root = ScreenKit.Root(LEVELS);
        var view = root.AddComponent<LevelsScreenView>();
        DialogKit.SetWindowFields(view, MenuCanvasType.CanvasScreen, WindowState.Hide);
        var c = Shell(root, LanguagesData.LEVELS_ENGLISH);

        var animation = root.AddComponent<LevelsScreenAnimation>();
        AnimationLayouts.Current.Screen(LEVELS).ApplyTo(animation);
        Wire(animation, c);
        view._levelsScreenAnimation = animation;
        // The page handler goes on the drag surface, the object whose image catches the pointer;
        // the strip itself reaches it as a field through WireStrip.
        var strip = c.dragSurface.AddComponent<LevelsPagesHandler>();
        strip._levelsScreenRectTransform = UIRect.Of(root);
        WireStrip(strip, c);
        view._levelsPagesHandler = strip;

        // These arrays are all indexed by page, so the same index gives a page's desktop frame,
        // mobile frame, button area and titles.
        view._desktopLevelsWindows = c.pages.Select(p => p.desktop).ToArray();
        view._mobileLevelsWindows = c.pages.Select(p => p.mobile).ToArray();
        view._transformLevels = c.pages.Select(p => p.area).ToArray();
        view._desktopLevelsTexts = c.pages.Select(p => p.desktopTitle.Text).ToArray();
        view._desktopLevelsShadows = c.pages.Select(p => p.desktopTitle.Shadow).ToArray();
        view._mobileLevelsTexts = c.pages.Select(p => p.mobileTitle.Text).ToArray();
        view._mobileLevelsShadows = c.pages.Select(p => p.mobileTitle.Shadow).ToArray();
        (view._desktopBackButton, view._mobileBackButton) = (c.desktopBack, c.mobileBack);
        (view._desktopLeftButton, view._desktopRightButton, view._mobilLeftButton, view._mobileRightButton) = (c.desktopLeft, c.desktopRight, c.mobileLeft, c.mobileRight);

        // Five level buttons a page: three over two, each with its number and three coin places.
        var buttons = new List<Button>();
        var texts = new List<Text>();
        var shadows = new List<Text>();
        // Flat over all levels: a coin's index is its button's index times LEVEL_COINS_COUNT plus
        // its place. With three coins a level, the middle coin of button 6 is at 6 * 3 + 1 = 19.
        var coins = new List<SceneObject>();
        for (int p = 0; p < Pages.PAGES_COUNT; p++)
            for (int i = 0; i < Pages.PAGE_LEVELS_COUNT; i++)
            {
                // The upper row takes i = 0 to 2 at x = -230, 0 and 230. The lower row is centred
                // for two buttons: i = 3 and 4 give x = -115 and 115.
                var position = i < 3 ? new Vector2((i - 1) * 230f, 120f) : new Vector2((i - 3.5f) * 230f, -130f);
                // Names count on across pages from 1: with five levels a page, the first button of
                // the second page is Level6.
                var (b, number) = EntryButton(c.pages[p].area.Transform, "Level" + (p * Pages.PAGE_LEVELS_COUNT + i + 1), "level", position);
                buttons.Add(b);
                texts.Add(number.Text);
                shadows.Add(number.Shadow);
                for (int j = 0; j < Pages.LEVEL_COINS_COUNT; j++)
                {
                    // The three places lie at x = -48, 0 and 48 in the lower half of the button.
                    // They hang from the button itself, not from the Content rect that EntryButton
                    // passes to Sink.
                    var place = new Vector2((j - 1) * 48f, -58f);
                    ScreenKit.Picture("CoinPlace" + j, b.Transform, ScreenArt.Icon("coin.small.empty"), ScreenKit.Center, place, new Vector2(44f, 44f));
                    var coin = ScreenKit.Picture("Coin" + j, b.Transform, ScreenArt.Icon("coin.small"), ScreenKit.Center, place, new Vector2(44f, 44f));
                    // The full coin has the same place and size as the empty one beneath it, so
                    // showing a collected coin only takes switching this object on.
                    coin.SceneObject.SetActive(false);
                    coins.Add(coin.SceneObject);
                }
            }
        view._levelButtons = buttons.ToArray();
        // Each page's first level is where the focus starts.
        for (int i = 0; i < view._levelButtons.Length; i += Pages.PAGE_LEVELS_COUNT) view._levelButtons[i].IsDefaultFocus = true;
        view._levelTexts = texts.ToArray();
        view._levelShadows = shadows.ToArray();
        view._levelCoinIcons = coins.ToArray();
        view._levelButtonSprites = ScreenArt.EntryButton("level");

        // Each page's lock panel over its buttons, with the price to open it.
        var locks = new SceneObject[Pages.PAGES_COUNT];
        var desktopUnlock = new Button[Pages.PAGES_COUNT];
        var mobileUnlock = new Button[Pages.PAGES_COUNT];
        // Eight label rows, each indexed by page: 0 to 3 are the desktop normal text, normal
        // shadow, pressed text and pressed shadow, and 4 to 7 the same for mobile. The assignments
        // after the loop rely on this order.
        var labels = new Text[8][];
        for (int l = 0; l < labels.Length; l++) labels[l] = new Text[Pages.PAGES_COUNT];
        for (int p = 0; p < Pages.PAGES_COUNT; p++)
        {
            // The panel hangs from the page, not from its button area, so it travels with the
            // page. UNLOCK_COINS needs an entry for every page, the first included, although that
            // page's panel starts hidden.
            var (panel, d, m, dl, ml) = LockPanel(c.pages[p].page.Transform, Pages.UNLOCK_COINS[p]);
            locks[p] = panel;
            desktopUnlock[p] = d;
            mobileUnlock[p] = m;
            (labels[0][p], labels[1][p], labels[2][p], labels[3][p]) = (dl.NormalText, dl.NormalShadow, dl.PressedText, dl.PressedShadow);
            (labels[4][p], labels[5][p], labels[6][p], labels[7][p]) = (ml.NormalText, ml.NormalShadow, ml.PressedText, ml.PressedShadow);
            // The first page starts open and the later ones locked.
            panel.SetActive(p > 0);
        }
        view._lockPanels = locks;
        view._desktopUnlockButtons = desktopUnlock;
        view._mobileUnlockButtons = mobileUnlock;
        (view._desktopUnlockCoinTexts, view._desktopUnlockCoinShadows, view._desktopUnlockCoinPressedTexts, view._desktopUnlockCoinPressedShadows) = (labels[0], labels[1], labels[2], labels[3]);
        (view._mobileUnlockCoinTexts, view._mobileUnlockCoinShadows, view._mobileUnlockCoinPressedTexts, view._mobileUnlockCoinPressedShadows) = (labels[4], labels[5], labels[6], labels[7]);

        // Collected coins, top right.
        (view._desktopCoins, view._desktopCoinsText, view._desktopCoinsShadow) = CoinCounter(root.Transform, "DesktopCoins", 1f);
        (view._mobileCoins, view._mobileCoinsText, view._mobileCoinsShadow) = CoinCounter(root.Transform, "MobileCoins", DialogKit.PHONE);

        // The error window for too few coins, over everything else of the screen.
        var error = ErrorWindow(root.Transform);
        view._errorWindowHandler = error.handler;
        (view._desktopErrorWidow, view._mobileErrorWidow) = (error.desktop, error.mobile);
        (view._desktopErrorText, view._desktopErrorShadow, view._desktopErrorMessageText, view._desktopErrorMessageShadow) =
            (error.desktopTitle.Text, error.desktopTitle.Shadow, error.desktopMessage.Text, error.desktopMessage.Shadow);
        (view._mobileErrorText, view._mobileErrorShadow, view._mobileErrorMessageText, view._mobileErrorMessageShadow) =
            (error.mobileTitle.Text, error.mobileTitle.Shadow, error.mobileMessage.Text, error.mobileMessage.Shadow);
        (view._desktopOkButton, view._mobileOkButton) = (error.desktopOk, error.mobileOk);

        return ScreenKit.Finish(root);
    }

    /// <summary>
    /// Follows the same steps as BuildLevels, but the entries carry no coins, and there are no lock
    /// panels, coin counters or error window.
    /// </summary>
    public static SceneObject BuildChallenges()
    {
        var root = ScreenKit.Root(CHALLENGES);
        var view = root.AddComponent<ChallengesScreenView>();
        DialogKit.SetWindowFields(view, MenuCanvasType.CanvasScreen, WindowState.Hide);
        var c = Shell(root, LanguagesData.CHALLENGES_ENGLISH);

        var animation = root.AddComponent<ChallengesScreenAnimation>();
        AnimationLayouts.Current.Screen(CHALLENGES).ApplyTo(animation);
        Wire(animation, c);
        view._challengesScreenAnimation = animation;
        var strip = c.dragSurface.AddComponent<ChallengesPagesHandler>();
        strip._challengesScreenRectTransform = UIRect.Of(root);
        WireStrip(strip, c);
        view._challengesPagesHandler = strip;

        view._desktopChallengesWindows = c.pages.Select(p => p.desktop).ToArray();
        view._mobileChallengesWindows = c.pages.Select(p => p.mobile).ToArray();
        view._transformChallenges = c.pages.Select(p => p.area).ToArray();
        view._desktopChallengesTexts = c.pages.Select(p => p.desktopTitle.Text).ToArray();
        view._desktopChallengesShadows = c.pages.Select(p => p.desktopTitle.Shadow).ToArray();
        view._mobileChallengesTexts = c.pages.Select(p => p.mobileTitle.Text).ToArray();
        view._mobileChallengesShadows = c.pages.Select(p => p.mobileTitle.Shadow).ToArray();
        (view._desktopBackButton, view._mobileBackButton) = (c.desktopBack, c.mobileBack);
        (view._desktopLeftButton, view._desktopRightButton, view._mobilLeftButton, view._mobileRightButton) = (c.desktopLeft, c.desktopRight, c.mobileLeft, c.mobileRight);

        // Six challenge buttons a page, in two rows of three.
        var buttons = new List<Button>();
        var texts = new List<Text>();
        var shadows = new List<Text>();
        for (int p = 0; p < Pages.PAGES_COUNT; p++)
            for (int i = 0; i < Pages.PAGE_CHALLENGES_COUNT; i++)
            {
                // The column comes from i % 3 and the row from i < 3, so i = 2 lands at (230, 120)
                // and i = 4 at (0, -130). A seventh entry would fall on top of the fourth.
                var position = new Vector2((i % 3 - 1) * 230f, i < 3 ? 120f : -130f);
                var (b, number) = EntryButton(c.pages[p].area.Transform, "Challenge" + (p * Pages.PAGE_CHALLENGES_COUNT + i + 1), "challenge", position);
                buttons.Add(b);
                texts.Add(number.Text);
                shadows.Add(number.Shadow);
            }
        view._challengeButtons = buttons.ToArray();
        // Only the first challenge of the first page takes the default focus, unlike the levels
        // screen, which marks one button a page. The length check covers an empty list.
        if (view._challengeButtons.Length > 0) view._challengeButtons[0].IsDefaultFocus = true;
        view._challengeTexts = texts.ToArray();
        view._challengeShadows = shadows.ToArray();
        view._challengeButtonSprites = ScreenArt.EntryButton("challenge");
        return ScreenKit.Finish(root);
    }

    /// <summary>What both list screens share: drag surface, pages panel, strip, page frames, bullets, arrows and back.</summary>
    private static Common Shell(SceneObject root, string title)
    {
        var t = root.Transform;
        var drag = ScreenKit.Stretch("Pages", t).SceneObject;
        // The image is fully transparent and there only to receive the pointer, so a drag can also
        // begin where no button or frame lies.
        var surface = drag.AddComponent<Image>();
        surface.Color = Color.Clear;
        surface.RaycastTarget = true;

        // The pages panel hangs from its foot, so sliding its foot above the screen's middle takes it out of view.
        var pagesPanel = ScreenKit.Rect("PagesPanel", drag.Transform, ScreenKit.Center, new Vector2(0f, -420f), new Vector2(_pageSize.X, 860f));
        // With the pivot at the foot, the position of -420 and the height of 860 make the panel
        // span from -420 to 440 around the screen's middle.
        pagesPanel.Pivot = new Vector2(0.5f, 0f);
        var strip = ScreenKit.Rect("Strip", pagesPanel.Transform, ScreenKit.Center, Vector2.Zero, _pageSize);
        var pages = new Frame[Pages.PAGES_COUNT];
        for (int p = 0; p < pages.Length; p++)
        {
            // The pages are all laid at the same spot, one on another. Nothing here spaces them
            // out; the page handler receives their rects through WireStrip.
            var page = ScreenKit.Rect("Page" + p, strip.Transform, ScreenKit.Center, new Vector2(0f, -30f), _pageSize);
            var desktop = ScreenKit.Panel("DesktopFrame", page.Transform, ScreenArt.MenuPanel, ScreenKit.Center, Vector2.Zero, _pageSize);
            var desktopTitle = DialogKit.Title(desktop.Transform, title, 420f);
            var mobile = ScreenKit.Panel("MobileFrame", page.Transform, ScreenArt.MenuPanel, ScreenKit.Center, new Vector2(0f, -40f), _mobilePageSize);
            var mobileTitle = DialogKit.Title(mobile.Transform, title, 480f, 1.15f);
            // The desktop frame is the laid-out default. The view gets both frames, so it can
            // switch between them.
            mobile.SceneObject.SetActive(false);
            // Entry buttons reach 325 units sideways (230 + 95) and 225 down (130 + 95), which
            // fits within this area's halves of 350 and 280. Check these sums when changing
            // _BUTTON or the spacing.
            var area = ScreenKit.Rect("ButtonArea", page.Transform, ScreenKit.Center, Vector2.Zero, new Vector2(700f, 560f));
            pages[p] = new Frame(page, desktop.SceneObject, mobile.SceneObject, desktopTitle, mobileTitle, area);
        }

        // Arrows beside the pages, riding with the pages panel.
        var desktopLeft = ScreenKit.Button("DesktopLeftButton", pagesPanel.Transform, ScreenArt.IconButton("button.page.left"), ScreenKit.Center, new Vector2(-520f, 0f), new Vector2(140f, 140f));
        // The arrow's inner edge is at 520 - 70 = 450, which leaves 50 units beside the page's
        // edge at 400.
        var desktopRight = ScreenKit.Button("DesktopRightButton", pagesPanel.Transform, ScreenArt.IconButton("button.page.right"), ScreenKit.Center, new Vector2(520f, 0f), new Vector2(140f, 140f));
        // On a phone on its side the arrows stand beside the pages, as on a desktop; held upright, there is no room
        // beside them, so they stand under them. Their slots move; the buttons sink inside them when held.
        var mobileLeft = ScreenKit.Button("MobileLeftButton", MobileArrowSlot(pagesPanel, -1f), ScreenArt.IconButton("button.page.left"), ScreenKit.Center, Vector2.Zero, new Vector2(190f, 190f));
        var mobileRight = ScreenKit.Button("MobileRightButton", MobileArrowSlot(pagesPanel, 1f), ScreenArt.IconButton("button.page.right"), ScreenKit.Center, Vector2.Zero, new Vector2(190f, 190f));
        Offset(desktopLeft, desktopRight, mobileLeft, mobileRight);

        // Page bullets hang from their top, so sliding their top to the foot of the screen hides them.
        var bulletsPanel = ScreenKit.Rect("BulletsPanel", t, ScreenKit.Bottom, new Vector2(0f, 110f), new Vector2(200f, 60f));
        // With the pivot at the top, the 60-unit panel spans from 110 down to 50 units above the
        // screen's foot.
        bulletsPanel.Pivot = new Vector2(0.5f, 1f);
        var bullets = new Image[Pages.PAGES_COUNT];
        for (int p = 0; p < bullets.Length; p++)
        {
            // Bullet picture 1 marks the current page and 0 the others, so the first page starts
            // marked. The offset centres two bullets, at x = -35 and 35; a third would land at 105
            // and need another centre.
            bullets[p] = ScreenKit.Picture("Bullet" + p, bulletsPanel.Transform, ScreenArt.Bullets[p == 0 ? 1 : 0], ScreenKit.Center,
                new Vector2((p - 0.5f) * 70f, 0f), new Vector2(44f, 44f));
        }

        var backSlot = ScreenKit.Rect("BackSlot", t, ScreenKit.TopLeft, new Vector2(50f, -50f), new Vector2(130f, 130f));
        var desktopBack = ScreenKit.Button("DesktopBackButton", backSlot.Transform, ScreenArt.IconButton("button.back"), ScreenKit.Center, Vector2.Zero, new Vector2(130f, 130f));
        // The button is 40 units larger than its slot, so moving its centre by 20 right and 20
        // down keeps its top left corner on the slot's corner.
        var mobileBack = ScreenKit.Button("MobileBackButton", backSlot.Transform, ScreenArt.IconButton("button.back"), ScreenKit.Center, new Vector2(20f, -20f), new Vector2(170f, 170f));
        return new Common(root, pagesPanel, strip, drag, bullets, bulletsPanel, backSlot, desktopBack, mobileBack, desktopLeft, desktopRight, mobileLeft, mobileRight, pages);
    }

    /// <summary>
    /// Makes the slot for one mobile arrow, with side -1 for left and 1 for right mirroring both
    /// poses. The base pose has its inner edge at 560 - 95 = 465, beyond the page's edge at 400.
    /// The upright pose has its top at -600 + 95 = -505, just under the mobile frame's foot at -30
    /// - 40 - 410 = -480.
    /// </summary>
    private static Transform MobileArrowSlot(UIRect pagesPanel, float side)
    {
        var slot = ScreenKit.Rect(side < 0f ? "MobileLeftSlot" : "MobileRightSlot", pagesPanel.Transform, ScreenKit.Center, new Vector2(560f * side, -40f), new Vector2(190f, 190f));
        OrientationLayout.Set(slot, RectPose.At(ScreenKit.Center, new Vector2(250f * side, -600f), new Vector2(190f, 190f)));
        return slot.Transform;
    }

    // A pressed icon button sinks a little: the picture holds the icon, so the button's own rect moves.
    private static void Offset(params Button[] buttons)
    {
        foreach (var b in buttons) ScreenKit.Sink(b, b.GetComponent<UIRect>()!);
    }

    /// <summary>
    /// Takes the base animation type, so both screens can use it. It passes the back slot rather
    /// than a button, so the desktop and mobile back buttons inside it slide together.
    /// </summary>
    private static void Wire(PagesScreenAnimation animation, Common c)
    {
        animation._pagesPanelRectTransform = c.pagesPanel;
        animation._bulletsPanelRectTransform = c.bulletsPanel;
        animation._backButtonRectTransform = c.backSlot;
    }

    /// <summary>
    /// Pages and bullets are handed over in the same order and number, so one index means the same
    /// page in both. The two bullet pictures must keep their order, plain first and current second.
    /// </summary>
    private static void WireStrip(PagesHandler handler, Common c)
    {
        handler._windowsPanelRectTransform = c.strip;
        handler._windowRectTransforms = c.pages.Select(p => p.page).ToArray();
        handler._pageBullets = c.bullets;
        handler._pageBulletSprites = ScreenArt.Bullets;
    }

    /// <summary>A list entry: the locked picture as laid out, and its number label (hidden while locked).</summary>
    private static (Button, Shadowed) EntryButton(Transform area, string name, string kind, Vector2 position)
    {
        var locked = ScreenArt.EntryLocked(kind);
        // Both pictures of the pair are the locked one, so the entry looks the same in either
        // state. The builders give the view the other pictures through ScreenArt.EntryButton.
        var b = ScreenKit.Button(name, area, new[] { locked, locked }, ScreenKit.Center, position, new Vector2(_BUTTON, _BUTTON));
        var content = ScreenKit.Rect("Content", b.Transform, ScreenKit.Center, new Vector2(0f, 4f), new Vector2(_BUTTON, _BUTTON));
        var number = ScreenKit.Label("Number", content.Transform, "1", 84f, ScreenKit.LightText, ScreenKit.Center, new Vector2(0f, 16f), new Vector2(_BUTTON, 110f));
        // The number sits inside Content, so it moves with the rect given to Sink while the
        // button's own rect stays put.
        ScreenKit.Sink(b, content);
        return (b, number);
    }

    /// <summary>
    /// Builds one page's lock with both platforms' unlock buttons, the mobile one hidden. The price
    /// labels come back separately because the view keeps them in arrays by page.
    /// </summary>
    private static (SceneObject panel, Button desktop, Button mobile, CaptionLabels desktopLabels, CaptionLabels mobileLabels) LockPanel(Transform page, int price)
    {
        var panel = ScreenKit.Panel("LockPanel", page, ScreenArt.Get("panel.lock"), ScreenKit.Center, new Vector2(0f, -20f), new Vector2(720f, 600f));
        ScreenKit.Picture("Padlock", panel.Transform, ScreenArt.Icon("padlock"), ScreenKit.Center, new Vector2(0f, 110f), new Vector2(220f, 220f));
        var (desktop, desktopLabels) = UnlockButton(panel.Transform, "DesktopUnlockButton", price, new Vector2(0f, -150f), 1f);
        var (mobile, mobileLabels) = UnlockButton(panel.Transform, "MobileUnlockButton", price, new Vector2(0f, -160f), 1.2f);
        mobile.SceneObject.SetActive(false);
        return (panel.SceneObject, desktop, mobile, desktopLabels, mobileLabels);
    }

    private static (Button, CaptionLabels) UnlockButton(Transform panel, string name, int price, Vector2 position, float k)
    {
        // The factor k scales the whole button: the mobile one, at 1.2, is 384 by 156 instead of
        // 320 by 130.
        var size = new Vector2(320f, 130f) * k;
        var b = ScreenKit.Button(name, panel, ButtonColor.Gold, ScreenKit.Center, position, size);
        // At k = 1 the coin covers x = -112 to -28 and the 160-wide caption starts at -20, so the
        // two stay 8 units apart. A longer price needs that width checked.
        var coinBox = ScreenKit.Rect("CoinBox", b.Transform, ScreenKit.Center, new Vector2(-70f * k, 4f), new Vector2(84f, 84f) * k);
        ScreenKit.Picture("Coin", coinBox.Transform, ScreenArt.Icon("coin"), ScreenKit.Center, Vector2.Zero, new Vector2(84f, 84f) * k);
        // The invariant culture keeps the price's format the same whatever the machine's regional
        // settings.
        var labels = ScreenKit.Caption(b, price.ToString(System.Globalization.CultureInfo.InvariantCulture), 72f * k, new Vector2(60f * k, 0f), 160f * k);
        return (b, labels);
    }

    private static (SceneObject, Text, Text) CoinCounter(Transform root, string name, float k)
    {
        var plate = ScreenKit.Panel(name, root, ScreenArt.Inset, ScreenKit.TopRight, new Vector2(-50f, -50f), new Vector2(260f, 110f) * k);
        // The plate lets the pointer through, so a drag that starts on the counter can still reach
        // the surface below.
        plate.RaycastTarget = false;
        ScreenKit.Picture("Coin", plate.Transform, ScreenArt.Icon("coin"), ScreenKit.Left, new Vector2(14f * k, 0f), new Vector2(86f, 86f) * k);
        // The number is aligned right, so a longer count grows to the left, towards the coin.
        var count = ScreenKit.Label("Count", plate.Transform, "0", 64f * k, ScreenKit.TitleColor, ScreenKit.Right, new Vector2(-24f * k, 0f), new Vector2(140f * k, 100f * k), TextAnchor.MiddleRight);
        return (plate.SceneObject, count.Text, count.Shadow);
    }

    private static (ErrorWindowHandler handler, SceneObject desktop, SceneObject mobile, Shadowed desktopTitle, Shadowed desktopMessage,
        Shadowed mobileTitle, Shadowed mobileMessage, Button desktopOk, Button mobileOk) ErrorWindow(Transform root)
    {
        var obj = ScreenKit.Stretch("ErrorWindow", root).SceneObject;
        // Slide puts the animation component and the dimmer on this object and returns the window
        // rect for the panels. The name passed in selects the slide layout.
        var (animation, window) = DialogKit.Slide(obj.Transform, "ErrorWindow");
        var handler = obj.AddComponent<ErrorWindowHandler>();
        handler._windowAnimation = animation;
        var (desktop, dt, dm, dok) = ErrorPanel(window, "DesktopErrorWindow", new Vector2(600f, 500f), 1f);
        var (mobile, mt, mm, mok) = ErrorPanel(window, "MobileErrorWindow", new Vector2(760f, 640f), DialogKit.PHONE);
        mobile.SetActive(false);
        // The whole window starts switched off. Inside it the desktop panel is on and the mobile
        // one off, so switching on the object alone shows the desktop variant.
        obj.SetActive(false);
        return (handler, desktop, mobile, dt, dm, mt, mm, dok, mok);
    }

    /// <summary>
    /// Builds one platform's error panel. The factor k scales the contents, but the panel's size is
    /// given apart from it: the phone panel is 760 wide, not 600 * 1.3 = 780.
    /// </summary>
    private static (SceneObject, Shadowed, Shadowed, Button) ErrorPanel(Transform window, string name, Vector2 size, float k)
    {
        var panel = DialogKit.Panel(window, name, size);
        var title = DialogKit.Title(panel.Transform, LanguagesData.COIN_ERROR_ENGLISH, 340f * k, k);
        ScreenKit.Picture("Coin", panel.Transform, ScreenArt.Icon("coin.empty"), ScreenKit.Top, new Vector2(0f, -90f * k), new Vector2(100f, 100f) * k);
        // The text width follows the panel's own width less 60 units, not k: 540 on the desktop
        // and 700 on mobile.
        var message = DialogKit.Message(panel.Transform, LanguagesData.COIN_ERROR_MESSAGE_ENGLISH, new Vector2(0f, -200f * k), new Vector2(size.X - 60f, 120f * k), k);
        var ok = DialogKit.IconButton("OkButton", panel.Transform, ButtonColor.Green, "check", ScreenKit.Bottom, new Vector2(0f, 44f * k), 140f * k);
        return (panel.Object, title, message, ok);
    }
}
