/*
 * Builds the gameplay screen's whole object tree in code and returns its root inactive. Build
 * creates the view first, then calls one builder per region; each builder makes its objects, adds
 * their behaviour components and either returns the result or stores it straight into the view's
 * fields. The rects that slide are also handed to GameplayScreenAnimation, so the view and the
 * animation refer to the same objects. Small helpers at the end supply pictures, frame index lists
 * and easing curves.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The gameplay screen's layout on the 1920 × 1080 reference (Y up): the banner and the key and coins at the top,
/// the crosshair and its prompts in the middle, hints down the left (desktop) or right (phone), the weapon panel
/// at the bottom left (desktop) or under the menu button (phone), the stick and the buttons in the bottom corners.
/// Every panel that slides sits against its screen edge with the size it slides by.
/// </summary>
public static class GameplayScreenTemplate
{
    /// <summary>
    /// Names the root object and is also the key Build uses to look up the slide curve, so renaming
    /// it affects both.
    /// </summary>
    public const string NAME = "GameplayScreenView";

    /// <summary>
    /// Anchor and pivot points as fractions of the parent, (0, 0) being the bottom left and (1, 1)
    /// the top right. Offsets are added with Y up, so an inset from the top or right edge is
    /// negative: the skip button sits at (-24, -24) from TopRight.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    private static readonly Color BannerText = Color.FromHex("#FFE89A");
    private static readonly Color TextShadow = new(0.06f, 0.04f, 0.1f, 0.8f);
    /// <summary>
    /// Vertical distance between hint rows, used by Row.
    /// </summary>
    private const float HINT_STEP = 92f;

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate(NAME);
        UIRect.Of(root).FillParent();
        var view = root.AddComponent<GameplayScreenView>();
        view._menuCanvasType = MenuCanvasType.CanvasScreen;
        // The view starts in the hidden state, in step with the root being switched off at the end
        // of Build.
        view._windowState = WindowState.Hide;
        var t = root.Transform;

        view._redOverlay = BuildRedOverlay(t);
        view._hitMark = BuildHitMark(t);
        view._crosshair = BuildCrosshair(t);
        BuildPrompts(view, t);
        BuildHints(view, t);
        view._levelNumber = BuildBanner(t);

        var animation = root.AddComponent<GameplayScreenAnimation>();
        // One curve serves the whole slide, because the six rects follow a single value.
        animation._animationCurve = AnimationLayouts.Current.Screen(NAME).CurveA;
        // The builders return the rect to be slid while filling the view's own fields on the way,
        // which is why they take the view as well as the parent.
        animation._topPanelRectTransform = BuildTopPanel(view, t);
        (view._menuButton, animation._menuButtonRectTransform) = CornerButton("MenuButton", t, TopLeft, new Vector2(24f, -24f), "hud.button.menu");
        (view._skipButton, animation._skipButtonRectTransform) = CornerButton("SkipButton", t, TopRight, new Vector2(-24f, -24f), "hud.button.skip");
        animation._weaponPanelRectTransform = BuildWeaponPanel(view, t);
        animation._mobileJoystickRectTransform = BuildJoystick(view, t);
        animation._mobileButtonsRectTransform = BuildButtons(view, t);
        view._gameplayScreenAnimation = animation;

        // Runs after the builders so that the tree is complete when the layer is set.
        MenuContent.SetLayer(root, LayerNames.UI);
        root.SetActive(false);
        return root;
    }

    // --- Middle of the screen -------------------------------------------------------------------------------

    private static RedOverlay BuildRedOverlay(Transform parent)
    {
        var rect = UIBuild.Stretched("RedOverlay", parent);
        var image = rect.SceneObject.AddComponent<Image>();
        // The overlay stretches over the whole screen, so as a raycast target it would catch
        // presses meant for the buttons and the joystick.
        image.RaycastTarget = false;
        var frames = GameSprites.Frames("hud.overlay.red", GameSprites.RED_OVERLAY_FRAMES);
        // Needs at least one frame. The first frame is also where the show sequence begins, so the
        // image starts on the sprite the animation starts from.
        image.Sprite = frames[0];
        var animation = rect.SceneObject.AddComponent<ImageAnimation>();
        animation._image = image;
        animation._sprites = frames;
        // Showing plays the frames forwards and hiding plays the same frames backwards: four
        // frames would give 0, 1, 2, 3 and then 3, 2, 1, 0.
        animation._showSpriteIndexes = Sequence(0, frames.Length);
        animation._hideSpriteIndexes = Reverse(animation._showSpriteIndexes);
        animation._showTime = 0.35f;
        animation._hideTime = 0.2f;
        var overlay = rect.SceneObject.AddComponent<RedOverlay>();
        overlay._imageAnimation = animation;
        return overlay;
    }

    private static HitMark BuildHitMark(Transform parent)
    {
        var image = Picture("HitMark", parent, GameSprites.Get("hud.hit.body.0"), Centre, Vector2.Zero, new Vector2(96f, 96f));
        var animation = image.SceneObject.AddComponent<HitMarkAnimation>();
        animation._image = image;
        animation._bodySprites = GameSprites.Frames("hud.hit.body", GameSprites.HIT_MARK_FRAMES);
        animation._headSprites = GameSprites.Frames("hud.hit.head", GameSprites.HIT_MARK_FRAMES);
        // Body and head hits have separate sprite sets but the same frame count, so each gets its
        // own 0-based index list of that length. Giving one set a different number of frames means
        // changing its Frames call and its Sequence call together.
        animation._bodySpriteIndexes = Sequence(0, GameSprites.HIT_MARK_FRAMES);
        animation._headSpriteIndexes = Sequence(0, GameSprites.HIT_MARK_FRAMES);
        var mark = image.SceneObject.AddComponent<HitMark>();
        mark._hitMarkAnimation = animation;
        mark._image = image;
        return mark;
    }

    private static Crosshair BuildCrosshair(Transform parent)
    {
        var frames = GameSprites.Frames("hud.crosshair", GameSprites.CROSSHAIR_FRAMES);
        var image = Picture("Crosshair", parent, frames[0], Centre, Vector2.Zero, new Vector2(84f, 84f));
        var animation = image.SceneObject.AddComponent<CrosshairAnimation>();
        animation._image = image;
        animation._sprites = frames;
        animation._showSpriteIndexes = Sequence(0, frames.Length);
        // Derived from the show list, so a change to the frame count carries over to both
        // directions.
        animation._hideSpriteIndexes = Reverse(animation._showSpriteIndexes);
        var crosshair = image.SceneObject.AddComponent<Crosshair>();
        crosshair._crosshairAnimation = animation;
        return crosshair;
    }

    // Prompts sit just under the crosshair; only one shows at a time.
    private static void BuildPrompts(GameplayScreenView view, Transform parent)
    {
        // The six prompts share this one spot, 120 units below the centre, so two active at once
        // would overlap.
        var at = new Vector2(0f, -120f);
        view._desktopActionInputInfo = Prompt("ActionPrompt", parent, "prompt.action", at);
        view._desktopTakeInputInfo = Prompt("TakePrompt", parent, "prompt.take", at);
        view._desktopHitInputInfo = Prompt("HitPrompt", parent, "prompt.hit", at);
        view._desktopFireInputInfo = Prompt("FirePrompt", parent, "prompt.fire", at);
        view._mobileActionInputInfo = Prompt("MobileActionPrompt", parent, "prompt.mobile.action", at);
        view._mobileHitInputInfo = Prompt("MobileHitPrompt", parent, "prompt.mobile.hit", at);
    }

    private static InputInfo Prompt(string name, Transform parent, string caption, Vector2 position)
    {
        // The rect takes its size from the first picture of the pair. A second picture with other
        // proportions would be drawn in a rect measured for the first.
        var sprites = CaptionPictures.Pair(caption);
        var image = Picture(name, parent, sprites[0], Centre, position, SizeOf(sprites[0]));
        var animation = image.SceneObject.AddComponent<InputInfoAnimation>();
        animation._image = image;
        animation._animationCurve = Ease();
        var info = image.SceneObject.AddComponent<InputInfo>();
        info._inputInfoAnimation = animation;
        info._image = image;
        info._sprites = sprites;
        // Prompts are not tied to a level, so the every-level flag is set and no single level is
        // chosen, unlike the hints below.
        info._isEveryLevel = true;
        // Switched off only after the components are added and wired, so the prompt stays unseen
        // until something activates it.
        image.SceneObject.SetActive(false);
        return info;
    }

    // The first lessons are for level 1; the weapon lessons for the level where the crossbow is found; the menu
    // hint is taught in level 1 and flashes by in every other level.
    private static void BuildHints(GameplayScreenView view, Transform parent)
    {
        // Container for the desktop hints, set against the left edge and 40 units above the
        // middle. The hints inside are placed from its top left corner, so moving the container
        // moves the whole column.
        var desktop = UIBuild.Element("DesktopHints", parent, Left, new Vector2(40f, 40f), new Vector2(700f, 500f));
        desktop.Pivot = Left;
        view._desktopMoveGameplayInfo = Hint("MoveHint", desktop.Transform, "hint.move", Row(0), TopLeft, level: 1);
        view._desktopRotateGameplayInfo = Hint("RotateHint", desktop.Transform, "hint.rotate", Row(1), TopLeft, level: 1);
        view._desktopJumpGameplayInfo = Hint("JumpHint", desktop.Transform, "hint.jump", Row(2), TopLeft, level: 1);
        view._desktopWeaponGameplayInfo = Hint("WeaponHint", desktop.Transform, "hint.weapon", Row(3), TopLeft, level: Indexes.LEVEL_CROSSBOW);
        view._desktopShotGameplayInfo = Hint("ShotHint", desktop.Transform, "hint.shot", Row(4), TopLeft, level: Indexes.LEVEL_CROSSBOW);

        // Mirror of the desktop column: the container hangs on the right edge and its rows are
        // measured from the top right. Row returns x = 0, so the same row positions work for both
        // sides.
        var mobile = UIBuild.Element("MobileHints", parent, Right, new Vector2(-40f, 70f), new Vector2(900f, 500f));
        mobile.Pivot = Right;
        view._mobileMoveGameplayInfo = Hint("MobileMoveHint", mobile.Transform, "hint.mobile.move", Row(0), TopRight, level: 1);
        view._mobileRotateGameplayInfo = Hint("MobileRotateHint", mobile.Transform, "hint.mobile.rotate", Row(1), TopRight, level: 1);
        view._mobileJumpGameplayInfo = Hint("MobileJumpHint", mobile.Transform, "hint.mobile.jump", Row(2), TopRight, level: 1);
        view._mobileWeaponGameplayInfo = Hint("MobileWeaponHint", mobile.Transform, "hint.mobile.weapon", Row(3), TopRight, level: Indexes.LEVEL_CROSSBOW);
        view._mobileShotGameplayInfo = Hint("MobileShotHint", mobile.Transform, "hint.mobile.shot", Row(4), TopRight, level: Indexes.LEVEL_CROSSBOW);

        // The menu hints belong to the screen itself and not to a hint column, since they are
        // placed from the screen's top left corner, where the menu button is.
        view._desktopMenuGameplayInfo = MenuHint("MenuHint", parent, "hint.menu", TopLeft, new Vector2(32f, -32f));
        view._mobileMenuGameplayInfo = MenuHint("MobileMenuHint", parent, "hint.mobile.menu", TopLeft, new Vector2(176f, -52f));
        // Upright, the top row is full (pause, key and coins, skip): the hint goes under the weapon icons.
        Portrait(view._mobileMenuGameplayInfo._image!.Rect, TopLeft, new Vector2(28f, -430f), view._mobileMenuGameplayInfo._image!.Rect.SizeDelta);

        // Level 0 matches no case in SetLevelFlag, so no level flag is set and everyLevel alone
        // decides. Both hints share one place near the bottom edge.
        view._stoneTrapGameplayInfo = Hint("StoneTrapHint", parent, "hint.stone", new Vector2(0f, 190f), Bottom, level: 0, everyLevel: true);
        view._puzzleButtonGameplayInfo = Hint("PuzzleButtonHint", parent, "hint.puzzle", new Vector2(0f, 190f), Bottom, level: 0, everyLevel: true);
        // Set after Hint returns, because Hint builds every hint alike and has no parameter for
        // this flag.
        view._puzzleButtonGameplayInfo._gameplayInfoAnimation!._isPuzzleButton = true;
    }

    /// <summary>
    /// Rows run downwards, hence the minus sign: row 0 is at y = 0, row 1 at -92 and row 4 at -368,
    /// which keeps five rows within the 500-unit containers.
    /// </summary>
    private static Vector2 Row(int i) => new(0f, -i * HINT_STEP);

    /// <summary>
    /// Builds one hint with its picture, fade curves and level choice. The level argument sets one
    /// of five flags and everyLevel sets a separate one, so the two are independent; the object is
    /// returned inactive.
    /// </summary>
    private static GameplayInfo Hint(string name, Transform parent, string caption, Vector2 position, Vector2 anchor, int level, bool everyLevel = false)
    {
        var sprites = CaptionPictures.Pair(caption);
        var image = Picture(name, parent, sprites[0], anchor, position, SizeOf(sprites[0]));
        var animation = image.SceneObject.AddComponent<GameplayInfoAnimation>();
        animation._image = image;
        animation._showAnimationCurve = Ease();
        animation._hideAnimationCurve = FadeOut();
        var info = image.SceneObject.AddComponent<GameplayInfo>();
        info._gameplayInfoAnimation = animation;
        info._image = image;
        info._sprites = sprites;
        info._isEveryLevel = everyLevel;
        // The flags are passed by reference, so the chosen field of info is written directly. This
        // has to come before the hint is used, as nothing else here records the level.
        SetLevelFlag(level, ref info._isLevel1, ref info._isLevel2, ref info._isLevel3, ref info._isLevel4, ref info._isLevel5);
        image.SceneObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// The counterpart of Hint for the menu hint's own component types. It takes no level: level 1
    /// is fixed below, and the every-level flag has no place here.
    /// </summary>
    private static MenuGameplayInfo MenuHint(string name, Transform parent, string caption, Vector2 anchor, Vector2 position)
    {
        var sprites = CaptionPictures.Pair(caption);
        var image = Picture(name, parent, sprites[0], anchor, position, SizeOf(sprites[0]));
        var animation = image.SceneObject.AddComponent<MenuGameplayInfoAnimation>();
        animation._image = image;
        animation._showAnimationCurve = Ease();
        animation._hideAnimationCurve = FadeOut();
        var info = image.SceneObject.AddComponent<MenuGameplayInfo>();
        info._menuGameplayInfoAnimation = animation;
        info._image = image;
        info._sprites = sprites;
        info._isLevel1 = true;
        image.SceneObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// Sets the one flag that matches the level and leaves the others untouched. There is no
    /// default case, so 0 or anything above 5 sets nothing: level 3 turns on l3 only, level 0 none.
    /// </summary>
    private static void SetLevelFlag(int level, ref bool l1, ref bool l2, ref bool l3, ref bool l4, ref bool l5)
    {
        switch (level)
        {
            case 1: l1 = true; break;
            case 2: l2 = true; break;
            case 3: l3 = true; break;
            case 4: l4 = true; break;
            case 5: l5 = true; break;
        }
    }

    // --- Top -------------------------------------------------------------------------------------------------

    private static LevelNumber BuildBanner(Transform parent)
    {
        // Holds the plate and the two labels as separate children, so the plate can be widened
        // without stretching the words.
        var rect = UIBuild.Element("LevelNumber", parent, Top, new Vector2(0f, -250f), new Vector2(400f, 104f));
        // Two plates open out from the middle to the title's width and meet as one; drawn a little wider so the
        // words keep clear of the rim.
        var plate = UIBuild.Element("Plate", rect.Transform, Centre, Vector2.Zero, new Vector2(400f, 104f));
        // Widens only the plate: a full 400-unit opening is drawn 400 × 1.16 = 464 units wide, 32
        // more on each side than the label rects.
        plate.Transform.LocalScale = new Vector3(1.16f, 1f, 1f);
        var top = UIBuild.Image("ImageTop", plate.Transform, GameSprites.Get("hud.banner"), Centre, Vector2.Zero, new Vector2(60f, 104f));
        // With its pivot on its left edge and its position at the centre, this half grows to the
        // right when widened. The other half pivots on its right edge and grows to the left, so
        // the two open from a common seam.
        top.Rect.Pivot = Left;
        top.RaycastTarget = false;
        var bottom = UIBuild.Image("ImageButtom", plate.Transform, GameSprites.Get("hud.banner"), Centre, Vector2.Zero, new Vector2(60f, 104f));
        bottom.Rect.Pivot = Right;
        bottom.RaycastTarget = false;
        // Created before the text so that it comes first among the siblings and lies beneath it.
        // Its offset is (4, -5) from the text's, which puts the shadow down and to the right.
        var shadow = UIBuild.Label("Shadow", rect.Transform, "", 56f, TextShadow, TextAnchor.MiddleCenter, Centre, new Vector2(4f, -9f), new Vector2(400f, 104f), UIFont.DefaultBold);
        var text = UIBuild.Label("Text", rect.Transform, "", 56f, BannerText, TextAnchor.MiddleCenter, Centre, new Vector2(0f, -4f), new Vector2(400f, 104f), UIFont.DefaultBold);
        // A title longer than the 400-unit rect runs past its sides instead of wrapping; both
        // labels need this setting or they would break differently.
        shadow.HorizontalOverflow = text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var banner = rect.SceneObject.AddComponent<LevelNumber>();
        banner._text = text;
        banner._shadow = shadow;
        banner._imageTop = top;
        banner._imageButtom = bottom;
        // Starts steeply, reaches 1 at 0.35 and holds there to the end, so the opening is over in
        // about the first third of the show time.
        banner._showAnimationCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.35f, 1f, 0f, 0f), new Keyframe(1f, 1f));
        // This hide curve rises from 0 to 1, while the hints' hide curve falls from 1 to 0. The
        // two are not interchangeable.
        banner._hideAnimationCurve = Ease();
        rect.SceneObject.SetActive(false);
        return banner;
    }

    private static UIRect BuildTopPanel(GameplayScreenView view, Transform parent)
    {
        var panel = UIBuild.Element("TopPanel", parent, Top, Vector2.Zero, new Vector2(480f, 160f));
        var keyFrames = GameSprites.Frames("hud.key", GameSprites.LOOT_FRAMES);
        var key = LootIcon("KeyIcon", panel.Transform, keyFrames, KeyIcon.GamePosition, 100f);
        var keyIcon = key.SceneObject.AddComponent<KeyIcon>();
        // LootIcon has already added this animation to the same object, so it is fetched here and
        // not added a second time.
        keyIcon._lootIconAnimation = key.SceneObject.GetComponent<LootIconAnimation>();
        keyIcon._rectTransform = key.Rect;
        view._keyIcon = keyIcon;

        var coinFrames = GameSprites.Frames("hud.coin", GameSprites.LOOT_FRAMES);
        // The array length, the loop bound and the spacing below belong together: another coin
        // needs all three checked against the 480-unit panel.
        view._coinIcons = new CoinIcon[3];
        for (int i = 0; i < 3; i++)
        {
            // Coins are 84 wide and 88 apart, leaving gaps of 4: their centres lie at x = -24, 64
            // and 152. Names count from 1 while the array counts from 0.
            var coin = LootIcon($"CoinIcon{i + 1}", panel.Transform, coinFrames, new Vector2(-24f + 88f * i, -8f), 84f);
            var icon = coin.SceneObject.AddComponent<CoinIcon>();
            icon._lootIconAnimation = coin.SceneObject.GetComponent<LootIconAnimation>();
            view._coinIcons[i] = icon;
        }
        return panel;
    }

    /// <summary>
    /// Shared by the key and the coins. It leaves a LootIconAnimation on the image's object for the
    /// caller to pick up, and needs at least one frame for the starting sprite.
    /// </summary>
    private static Image LootIcon(string name, Transform parent, Sprite[] frames, Vector2 position, float size)
    {
        var image = Picture(name, parent, frames[0], Centre, position, new Vector2(size, size));
        var animation = image.SceneObject.AddComponent<LootIconAnimation>();
        animation._image = image;
        animation._sprites = frames;
        return image;
    }

    /// <summary>
    /// Returns the button for the view and the rect of its graphic for the slide. The sprite
    /// argument is a prefix, completed with .normal and .pressed, so both sprites must exist under
    /// it.
    /// </summary>
    private static (Button, UIRect) CornerButton(string name, Transform parent, Vector2 corner, Vector2 position, string sprite)
    {
        var button = UIBuild.Button(name, parent, GameSprites.Get(sprite + ".normal"), corner, position, new Vector2(128f, 128f));
        button.PressedSprite = GameSprites.Get(sprite + ".pressed");
        // Enter and the gamepad's buttons belong to play here; the focus only walks the menus.
        button.Navigable = false;
        return (button, button.TargetGraphic!.Rect);
    }

    // --- Weapons ---------------------------------------------------------------------------------------------

    // A strip down the left edge, as wide as it slides; the desktop row sits at its foot, the phone row under the
    // menu button, clear of the stick.
    private static UIRect BuildWeaponPanel(GameplayScreenView view, Transform parent)
    {
        var strip = UIBuild.Stretched("WeaponPanel", parent);
        // Both anchors lie on the left edge, from bottom to top. With such anchors the size below
        // means a fixed width of 416 and a height equal to the parent's, so the strip follows the
        // screen height.
        strip.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        strip.Pivot = Left;
        strip.SizeDelta = new Vector2(416f, 0f);
        view._desktopWeaponIcons = WeaponRow("DesktopWeaponIcons", strip.Transform, BottomLeft, new Vector2(28f, 28f));
        view._mobileWeaponIcons = WeaponRow("MobileWeaponIcons", strip.Transform, TopLeft, new Vector2(28f, -180f));
        return strip;
    }

    private static WeaponIcons WeaponRow(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        // Three icons and two gaps make 3 × 112 + 2 × 14 = 364 units. With the row's 28-unit inset
        // that ends at 392, inside the 416-unit strip.
        const float SIZE = 112f, GAP = 14f;
        var row = UIBuild.Element(name, parent, anchor, position, new Vector2(3f * SIZE + 2f * GAP, SIZE + 20f));
        var icons = row.SceneObject.AddComponent<WeaponIcons>();
        icons._handSprites = Pair("hud.weapon.hand");
        icons._arrowSprites = Pair("hud.weapon.crossbow");
        icons._offTorchSprites = Pair("hud.weapon.torch.off");
        icons._onTorchSprites = Pair("hud.weapon.torch.on");
        // Places an icon by slot, 126 units apart, so the slots start at x = 0, 126 and 252. It
        // uses UIBuild.Image directly and so, unlike Picture, does not turn the raycast target
        // off.
        Image Icon(string iconName, int slot, Sprite[] sprites, WeaponState state)
        {
            var image = UIBuild.Image(iconName, row.Transform, sprites[0], BottomLeft, new Vector2(slot * (SIZE + GAP), 0f), new Vector2(SIZE, SIZE));
            var icon = image.SceneObject.AddComponent<WeaponIcon>();
            icon._weaponIcons = icons;
            icon._state = state;
            return image;
        }
        icons._handImage = Icon("HandIcon", 0, icons._handSprites, WeaponState.Hand);
        icons._arrowImage = Icon("ArrowIcon", 1, icons._arrowSprites, WeaponState.Crossbow);
        // The torch starts with its unlit pair; the lit pair is only stored in icons for later
        // use.
        icons._torchImage = Icon("TorchIcon", 2, icons._offTorchSprites, WeaponState.Torch);

        // The arrow count rides on the crossbow's corner.
        var plate = UIBuild.Image("ArrowsPlate", icons._arrowImage.Transform, GameSprites.Get("hud.arrows.plate"), BottomRight, new Vector2(14f, -10f), new Vector2(64f, 42f));
        plate.RaycastTarget = false;
        var shadow = UIBuild.Label("ArrowsShadow", plate.Transform, "0", 32f, TextShadow, TextAnchor.MiddleCenter, Centre, new Vector2(2f, -3f), new Vector2(64f, 42f), UIFont.DefaultBold);
        var text = UIBuild.Label("ArrowsText", plate.Transform, "0", 32f, Color.White, TextAnchor.MiddleCenter, Centre, new Vector2(0f, -1f), new Vector2(64f, 42f), UIFont.DefaultBold);
        // Both labels are handed over because the count is written twice, once as text and once as
        // shadow; they must be given the same string.
        icons._arrowText = text;
        icons._shadowText = shadow;
        return icons;
    }

    /// <summary>
    /// The order matters: index 0 is the normal sprite and index 1 the selected one, and WeaponRow
    /// starts each icon on index 0.
    /// </summary>
    private static Sprite[] Pair(string prefix) => new[] { GameSprites.Get(prefix + ".normal"), GameSprites.Get(prefix + ".selected") };

    // --- Phone controls --------------------------------------------------------------------------------------

    private static UIRect BuildJoystick(GameplayScreenView view, Transform parent)
    {
        var panel = UIBuild.Element("MobileJoystick", parent, BottomLeft, Vector2.Zero, new Vector2(384f, 470f));
        // The whole panel takes the finger; the base and knob are drawn at its middle.
        var area = UIBuild.Stretched("TouchArea", panel.Transform).SceneObject.AddComponent<Image>();
        // Fully transparent yet still a raycast target: the image exists to receive touches over
        // the whole panel, not to be seen.
        area.Color = new Color(1f, 1f, 1f, 0f);
        area.RaycastTarget = true;
        var normal = GameSprites.Get("touch.joystick.base.normal");
        var stickBase = Picture("Base", panel.Transform, normal, Centre, new Vector2(0f, -30f), new Vector2(344f, 344f));
        // The thumb is a child of the base, so its position is measured from the base's middle and
        // zero means the stick is at rest.
        var thumb = Picture("Thumb", stickBase.Transform, GameSprites.Get("touch.joystick.thumb"), Centre, Vector2.Zero, new Vector2(136f, 136f));
        var stick = area.SceneObject.AddComponent<MobileJoystick>();
        stick._image = stickBase;
        // The component gets the touch area's rect, not the smaller base's, together with the
        // thumb it moves.
        stick._joysticRectTransform = area.Rect;
        stick._thumbRectTransform = thumb.Rect;
        stick._sprites = new[] { normal, GameSprites.Get("touch.joystick.base.pressed") };
        view._mobileJoystick = stick;
        view._mobileJoystickPanel = panel.SceneObject;
        // Upright, the thumbs rest higher up the screen than at the corners of a phone on its side.
        Portrait(panel, BottomLeft, new Vector2(0f, 150f), panel.SizeDelta);
        // Both phone panels start inactive; the view keeps their objects so that they can be
        // switched on.
        panel.SceneObject.SetActive(false);
        return panel;
    }

    private static UIRect BuildButtons(GameplayScreenView view, Transform parent)
    {
        // The panel is as wide as the 540 units it slides by. The buttons are placed from its
        // bottom right corner, so their x offsets are negative.
        var panel = UIBuild.Element("MobileButtons", parent, BottomRight, Vector2.Zero, new Vector2(540f, 560f));
        view._jumpMobileButton = TouchButton("JumpButton", panel.Transform, "touch.button.jump", MobileButton.Type.Jump, new Vector2(-150f, 160f), 230f);
        view._hitMobileButton = TouchButton("HitButton", panel.Transform, "touch.button.hit", MobileButton.Type.Hit, new Vector2(-390f, 120f), 190f);
        view._actionMobileButton = TouchButton("ActionButton", panel.Transform, "touch.button.action", MobileButton.Type.Action, new Vector2(-170f, 410f), 190f);
        view._mobileButtonsPanel = panel.SceneObject;
        Portrait(panel, BottomRight, new Vector2(0f, 150f), panel.SizeDelta);
        panel.SceneObject.SetActive(false);
        return panel;
    }

    private static MobileButton TouchButton(string name, Transform parent, string sprite, MobileButton.Type type, Vector2 position, float size)
    {
        var image = UIBuild.Image(name, parent, GameSprites.Get(sprite), BottomRight, position, new Vector2(size, size));
        // A centred pivot makes the given position the middle of the button. The jump button at
        // (-150, 160) with size 230 thus spans x from -265 to -35 and y from 45 to 275.
        image.Rect.Pivot = Centre;
        var button = image.SceneObject.AddComponent<MobileButton>();
        button._image = image;
        button._type = type;
        return button;
    }

    // --- Small helpers ---------------------------------------------------------------------------------------

    /// <summary>The place of a phone widget while the phone is held upright.</summary>
    private static void Portrait(UIRect rect, Vector2 anchor, Vector2 position, Vector2 size)
        => OrientationLayout.Set(rect, RectPose.At(anchor, position, size));

    /// <summary>
    /// For images that are only looked at: with the raycast target off they do not block touches to
    /// controls beneath them. Use UIBuild.Image for anything that has to be pressed.
    /// </summary>
    private static Image Picture(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UIBuild.Image(name, parent, sprite, anchor, position, size);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// One sprite pixel becomes one layout unit, so caption pictures keep their own proportions.
    /// </summary>
    private static Vector2 SizeOf(Sprite sprite) => new(sprite.Width, sprite.Height);

    /// <summary>
    /// Consecutive indexes beginning at from: Sequence(0, 3) gives 0, 1, 2. A count of 0 gives an
    /// empty array.
    /// </summary>
    private static int[] Sequence(int from, int count)
    {
        var list = new int[count];
        for (int i = 0; i < count; i++) list[i] = from + i;
        return list;
    }

    private static int[] Reverse(int[] list)
    {
        // Array.Reverse works in place, so the list is cloned first; otherwise the caller's show
        // sequence would be turned round as well.
        var copy = (int[])list.Clone();
        Array.Reverse(copy);
        return copy;
    }

    /// <summary>
    /// Zero tangents at both ends make the curve start and finish gently. Each call returns a new
    /// curve, so components do not share one instance.
    /// </summary>
    private static AnimationCurve Ease() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>
    /// Ease turned upside down: from 1 to 0 with the same flat ends.
    /// </summary>
    private static AnimationCurve FadeOut() => new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
}
