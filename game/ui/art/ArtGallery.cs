/*
 * Builds all the gallery's pages once, up front, and afterwards only switches which of them is
 * active. Build hangs the 3D world and one canvas under a root object, collects what the page
 * builders return in _pages, and lets ShowPage pick the first page; from then on Update calls
 * ShowPage on key presses. Pages made without a backdrop leave the 3D world in view behind them,
 * the others cover it. NewPage gives each page its frame and title, and Sprite and Caption place
 * single pictures from the sprite and caption atlases on it.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// A look at the game's generated content: the item models in a row on a floor, and pages of every sprite, every caption
/// in both languages and a mock window and HUD built from them. Tab (or the arrow keys) turns the pages.
/// </summary>
public sealed class ArtGallery : Component
{
    /// <summary>
    /// Has to equal both the number of pages Build adds and the length of PAGE_NAMES. ShowPage
    /// wraps by this number, so a page added in Build without raising it could not be reached, and
    /// a count that is too high would give a stop where no page is active.
    /// </summary>
    public const int PAGE_COUNT = 6;
    /// <summary>
    /// Listed in the order Build adds the pages, so a page number indexes both lists. The page
    /// builders pass the same words to NewPage as literals of their own, so renaming a page means
    /// changing both places.
    /// </summary>
    public static readonly IReadOnlyList<string> PAGE_NAMES = new[] { "Items and HUD", "Sprites", "Captions", "Windows", "Phone controls and hints", "Parts" };

    /// <summary>
    /// Filled only by Build; a page's index here is its page number.
    /// </summary>
    private readonly List<SceneObject> _pages = new();
    /// <summary>
    /// Written only by ShowPage, which keeps it from 0 to PAGE_COUNT - 1, so Update can add or
    /// subtract one without checking the ends.
    /// </summary>
    private int _page;

    public int Page => _page;

    /// <summary>Builds the gallery in the active scene, showing <paramref name="page"/>, and returns its root.</summary>
    public static SceneObject Build(int page = 0)
    {
        var root = new SceneObject("ArtGallery");
        // The component sits on the root, not on a page, so switching pages never deactivates the
        // object that reads the keys.
        var gallery = root.AddComponent<ArtGallery>();
        // The world goes under the root, beside the canvas and not in a page, so ShowPage never
        // switches it off; a page's backdrop is what hides it.
        BuildWorld(root.Transform);
        var canvas = UIBuild.Canvas("GalleryCanvas", 10, root.Transform);
        // The order of these calls is the page numbering. Moving one means moving its entry in
        // PAGE_NAMES too.
        gallery._pages.Add(BuildItemsPage(canvas.Transform));
        gallery._pages.Add(BuildSpritesPage(canvas.Transform));
        gallery._pages.Add(BuildCaptionsPage(canvas.Transform));
        gallery._pages.Add(BuildWindowsPage(canvas.Transform));
        gallery._pages.Add(BuildControlsPage(canvas.Transform));
        gallery._pages.Add(BuildPartsPage(canvas.Transform));
        // Comes after all the pages are added, because ShowPage only switches what is already in
        // the list; called earlier, it would leave the later pages as they were created, on top of
        // each other.
        gallery.ShowPage(page);
        return root;
    }

    /// <summary>
    /// Takes any number and wraps it, so callers can step past either end. The loop sets each
    /// page's state afresh, so one page is left active whatever was shown before.
    /// </summary>
    public void ShowPage(int page)
    {
        // The remainder of a negative number is negative in C#, hence the second step: -1 % 6 is
        // -1, plus 6 is 5, the last page. For 6 the first remainder is 0, the sum 6 and the result
        // 0, the first page.
        _page = ((page % PAGE_COUNT) + PAGE_COUNT) % PAGE_COUNT;
        for (int i = 0; i < _pages.Count; i++) _pages[i].SetActive(i == _page);
    }

    /// <summary>
    /// Reads presses and not held keys, so one press turns one page. When a forward key and the
    /// left arrow go down in the same frame, forward wins.
    /// </summary>
    protected override void Update()
    {
        var k = Keyboard.Current;
        if (k.WasPressedThisFrame(Key.Tab) || k.WasPressedThisFrame(Key.RightArrow)) ShowPage(_page + 1);
        else if (k.WasPressedThisFrame(Key.LeftArrow)) ShowPage(_page - 1);
    }

    // --- The 3D row of models ---------------------------------------------------------------------------------------

    private static void BuildWorld(Transform root)
    {
        // The sun and fog are static settings, not part of the objects under the root, so they
        // reach whatever else is rendered and do not go away with the gallery.
        RenderSettings.SetSunAngles(50f, 215f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new Color(0.62f, 0.76f, 0.90f);
        // The camera below stands less than 8 units from the doors at the back, so the models all
        // lie in front of the distance where the fog begins.
        RenderSettings.FogStart = 12f;
        RenderSettings.FogEnd = 40f;

        var world = new SceneObject("GalleryWorld", root);
        var grid = new BlockGrid();
        grid.AddBox(-10, -1, -6, 20, 1, 16, TextureLibrary.GetMaterial("grass"));
        grid.AddBox(-7, -1, -2, 14, 1, 4, TextureLibrary.GetMaterial("cobble"));
        grid.AddBox(-10, 0, 6, 20, 4, 1, TextureLibrary.GetMaterial("brick"));
        grid.Build(world);

        var row = new SceneObject("Items", world.Transform);
        // The order counts: the index sets the place in the row, and the key has to stay first
        // because its highlight is switched on by index below.
        var items = new List<ItemModel>
        {
            ItemModels.Key(row.Transform), ItemModels.Coin(row.Transform), ItemModels.Torch(row.Transform),
            ItemModels.Crossbow(row.Transform), ItemModels.Arrows(row.Transform)
        };
        // Five items 0.75 apart run from x = -1.9 to x = 1.1. The weapon placed next starts at
        // 1.6, so a sixth item, at 1.85, would run into it.
        for (int i = 0; i < items.Count; i++)
        {
            items[i].Root.Transform.LocalPosition = new Vector3(-1.9f + i * 0.75f, 0.45f, -0.7f);
            // Each model in this list must come with an animator; one without it would throw here,
            // as the null check is only silenced.
            items[i].Animator!.SetInteger(ItemClips.STATE, ItemClips.IDLE_STATE);
        }
        // The key also shows its highlight, as when the player aims at it.
        items[0].Outline!.SetActive(true);

        var bow = ItemModels.CrossbowWeapon(row.Transform);
        bow.Root.Transform.LocalPosition = new Vector3(1.6f, 0.6f, -0.8f);
        bow.Root.Transform.LocalRotation = MathX.Euler(0f, -120f, 0f);
        bow.Animator!.SetInteger(ItemClips.STATE, 2);

        var torch = ItemModels.TorchWeapon(row.Transform, lit: true);
        torch.Root.Transform.LocalPosition = new Vector3(2.3f, 0.1f, -0.8f);

        var arrow = ItemModels.Arrow(row.Transform);
        arrow.Root.Transform.LocalPosition = new Vector3(1.7f, 1.2f, -0.6f);
        arrow.Root.Transform.LocalRotation = MathX.Euler(0f, 100f, 0f);

        var box = ItemModels.MetalBox(row.Transform);
        box.Root.Transform.LocalPosition = new Vector3(3.1f, 0f, -0.4f);
        box.Root.Transform.LocalRotation = MathX.Euler(0f, 20f, 0f);

        var save = ItemModels.SavePoint(row.Transform);
        save.Root.Transform.LocalPosition = new Vector3(-2.6f, 0f, 0.6f);

        var door = ItemModels.ExitDoor(world.Transform);
        // Doors face +Z, the side the player comes from; turn them to the camera.
        door.Root.Transform.LocalPosition = new Vector3(-0.4f, 0f, 3.2f);
        door.Root.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        door.Animator!.SetInteger(ItemClips.STATE, ItemClips.OPEN_STATE);
        // Unlike the first door, this one is given no state, so it stays in the one its animator
        // starts with; it shows the highlight instead.
        var closed = ItemModels.ExitDoor(world.Transform);
        closed.Root.Transform.LocalPosition = new Vector3(2.6f, 0f, 3.2f);
        closed.Root.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        closed.Outline!.SetActive(true);

        var cam = new SceneObject("GalleryCamera", root) { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cam.AddComponent<Camera>();
        // The same colour as the fog, so distant things fade into the background without an edge.
        // It is read back from the settings, so the fog colour must be set before this.
        camera.BackgroundColor = RenderSettings.FogColor;
        camera.FieldOfView = 55f;
        cam.Transform.Position = new Vector3(0f, 1.6f, -3.9f);
        // Has to follow the position, since the direction to the target depends on where the
        // camera stands.
        cam.Transform.LookAt(new Vector3(0f, 0.8f, 0.6f));
    }

    // --- Pages ----------------------------------------------------------------------------------------------------------

    private static SceneObject NewPage(Transform canvas, string name, bool backdrop)
    {
        // Children are drawn in the order they are added: the backdrop first, then the title, then
        // whatever the page's builder adds to the returned object. BuildPartsPage relies on the
        // backdrop being child 0 and the title child 1.
        var page = UIBuild.Stretched(name, canvas);
        if (backdrop)
        {
            var bg = UIBuild.Stretched("Backdrop", page.Transform).SceneObject.AddComponent<Image>();
            bg.Color = Color.FromHex("#5F7FA8");
            bg.RaycastTarget = false;
        }
        var title = UIBuild.Element("Title", page.Transform, new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(1800, 60));
        UIBuild.ShadowedLabel("Label", title.Transform, name + "   (Tab: next page)", 40, Color.White, new Color(0, 0, 0, 0.6f), new Vector2(3, -3), TextAnchor.MiddleCenter, UIFont.DefaultBold);
        return page.SceneObject;
    }

    /// <summary>
    /// Places one atlas sprite and names the object after it. The size is a box to fit into for a
    /// simple image, which keeps its proportions, but the exact size for the other image types,
    /// which are meant to be stretched. Raycasts are off because the picture is only for show.
    /// </summary>
    private static Image Sprite(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = UIBuild.Image(name, parent, GameSprites.Get(name), anchor, position, size);
        img.RaycastTarget = false;
        if (img.Type == ImageType.Simple) img.PreserveAspect = true;
        return img;
    }

    /// <summary>
    /// Takes a height only and derives the width from the picture's own proportions, as words
    /// differ in length: a 300 by 60 picture asked for at height 40 becomes 200 wide. Captions of
    /// one height therefore keep the same scale only if their pictures are equally tall.
    /// </summary>
    private static Image Caption(Transform parent, string id, string lang, Vector2 anchor, Vector2 position, float height)
    {
        var s = CaptionPictures.Get(id, lang);
        var img = UIBuild.Image(id + "." + lang, parent, s, anchor, position, new Vector2(s.Width * height / s.Height, height));
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The HUD over the 3D row: banner, loot icons, crosshair, weapons, a hint, a prompt and the phone controls.</summary>
    private static SceneObject BuildItemsPage(Transform canvas)
    {
        // No backdrop, so the row of models shows through behind the HUD.
        var page = NewPage(canvas, "Items and HUD", false);
        var p = page.Transform;
        var top = new Vector2(0.5f, 1f);
        var banner = UIBuild.Image("Banner", p, GameSprites.Get("hud.banner"), top, new Vector2(0, -120), new Vector2(520, 84));
        UIBuild.ShadowedLabel("Text", banner.Transform, "7. Fire Mastery", 44, Color.White, new Color(0, 0, 0, 0.5f), new Vector2(2, -3), TextAnchor.MiddleCenter, UIFont.DefaultBold);

        var topLeft = new Vector2(0f, 1f);
        Sprite(p, "hud.key.10", topLeft, new Vector2(70, -190), new Vector2(96, 96));
        for (int i = 0; i < 3; i++) Sprite(p, i == 1 ? "hud.coin.0" : "hud.coin.10", topLeft, new Vector2(170 + i * 90, -190), new Vector2(88, 88));
        // Frames count from 0, so this is the last one; the phone controls page shows frame 0, and
        // between them both ends of the animation can be seen.
        Sprite(p, "hud.crosshair." + (GameSprites.CROSSHAIR_FRAMES - 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        Sprite(p, "hud.hit.head.1", new Vector2(0.5f, 0.5f), new Vector2(240, 120), new Vector2(96, 96));

        var left = new Vector2(0f, 0.5f);
        string[] weapons = { "hud.weapon.hand.selected", "hud.weapon.crossbow.normal", "hud.weapon.torch.on.normal", "hud.weapon.box.normal" };
        // The slots step down by 122 from 190, giving y = 190, 68, -54 and -176.
        for (int i = 0; i < weapons.Length; i++) Sprite(p, weapons[i], left, new Vector2(80, 190 - i * 122), new Vector2(112, 112));
        // Its y of 68 is that of the second slot, the crossbow's, so it has to move along if the
        // slots' start or step changes.
        var plate = UIBuild.Image("ArrowPlate", p, GameSprites.Get("hud.arrows.plate"), left, new Vector2(170, 68), new Vector2(84, 48));
        UIBuild.ShadowedLabel("Count", plate.Transform, "5", 34, Color.White, new Color(0, 0, 0, 0.6f), new Vector2(2, -2), TextAnchor.MiddleCenter, UIFont.DefaultBold);

        return page;
    }

    /// <summary>Every sprite of the atlas in a grid, each fitted into its cell.</summary>
    private static SceneObject BuildSpritesPage(Transform canvas)
    {
        var page = NewPage(canvas, "Sprites", true);
        var names = GameSprites.Names;
        const int columns = 20;
        const float cell = 92f;
        // The centre of the first column, chosen so the grid is centred on the page: 19 steps of
        // 92 make 1748, so the columns run from -874 to 874.
        float x0 = -(columns - 1) * cell * 0.5f;
        for (int i = 0; i < names.Count; i++)
        {
            var s = GameSprites.Get(names[i]);
            int col = i % columns, row = i / columns;
            // Shrinks a sprite to fit 84 by 84, which leaves a gap of 8 between neighbours, but
            // never enlarges it. A 168 by 84 sprite gets min(0.5, 1) = 0.5 and is drawn 84 by 42;
            // a 40 by 40 one is capped at 1 and keeps its size.
            float k = MathF.Min(1f, MathF.Min((cell - 8) / s.Width, (cell - 8) / s.Height));
            var size = new Vector2(s.Width * k, s.Height * k);
            // Index 45 falls in column 5 of row 2, at x = -874 + 460 = -414 and y = -110 - 184 =
            // -294.
            var img = UIBuild.Image(names[i], page.Transform, s, new Vector2(0.5f, 1f), new Vector2(x0 + col * cell, -110 - row * cell), size);
            img.RaycastTarget = false;
        }
        return page;
    }

    /// <summary>Every caption, English on the left and Russian on the right of each pair.</summary>
    private static SceneObject BuildCaptionsPage(Transform canvas)
    {
        var page = NewPage(canvas, "Captions", true);
        var ids = CaptionPictures.Ids;
        // Rounded up so an odd count still fits two columns: 41 captions give 21 and 20. Rounded
        // down to 20, the last one would get column 2, which the test below treats as the right
        // column, and land on top of that column's first row. With no captions this is 0, but the
        // loop that divides by it does not run.
        int perColumn = (ids.Count + 1) / 2;
        for (int i = 0; i < ids.Count; i++)
        {
            int column = i / perColumn, row = i % perColumn;
            // Each pair is centred on x, with its languages 230 to either side, so the four stacks
            // of words stand at -710, -250, 250 and 710. Rows are 44 apart, which must stay above
            // the tallest caption height set below, 40.
            float x = column == 0 ? -480f : 480f, y = -100f - row * 44f;
            float h = ids[i] == "title" ? 40f : 36f;
            Caption(page.Transform, ids[i], "en", new Vector2(0.5f, 1f), new Vector2(x - 230, y), h);
            Caption(page.Transform, ids[i], "ru", new Vector2(0.5f, 1f), new Vector2(x + 230, y), h);
        }
        return page;
    }

    /// <summary>A pause menu and a level list put together from the sprites and captions, to judge them in use.</summary>
    private static SceneObject BuildWindowsPage(Transform canvas)
    {
        var page = NewPage(canvas, "Windows", true);
        var p = page.Transform;
        var centre = new Vector2(0.5f, 0.5f);

        var menu = UIBuild.Image("Menu", p, GameSprites.Get("panel.window"), centre, new Vector2(-470, -40), new Vector2(660, 825));
        var m = menu.Transform;
        var title = UIBuild.Image("Title", m, GameSprites.Get("panel.title"), new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(380, 112));
        // The window titles are text set in the font, while the Caption calls place ready-made
        // pictures of words. This title is English and the level list's is Russian, so the same
        // plate is seen with both scripts.
        UIBuild.ShadowedLabel("Text", title.Transform, LanguagesData.MENU_ENGLISH, 56, Color.White, new Color(0.3f, 0.15f, 0, 0.7f), new Vector2(3, -4), TextAnchor.MiddleCenter, UIFont.DefaultBold);
        // The value is set without raising the slider's change event; it is there to show the
        // track partly filled.
        UIBuild.Slider("Look", m, GameSprites.Get("slider.track"), GameSprites.Get("slider.fill"), GameSprites.Get("slider.knob"),
            new Vector2(0.5f, 1f), new Vector2(40, -180), new Vector2(420, 36), 72).SetValueWithoutNotify(0.6f);
        Caption(m, "look", "en", new Vector2(0.5f, 1f), new Vector2(-220, -180), 40);
        Sprite(m, "button.music.on.normal", new Vector2(0.5f, 1f), new Vector2(-90, -300), new Vector2(120, 120));
        Sprite(m, "button.sounds.off.normal", new Vector2(0.5f, 1f), new Vector2(90, -300), new Vector2(120, 120));
        var skip = UIBuild.Image("Skip", m, GameSprites.Get("button.big.purple.normal"), new Vector2(0.5f, 1f), new Vector2(0, -450), new Vector2(500, 120));
        Sprite(skip.Transform, "icon.video", new Vector2(0f, 0.5f), new Vector2(70, 6), new Vector2(72, 72));
        Caption(skip.Transform, "skip", "en", centre, new Vector2(30, 6), 52);
        // Read in step with the colours below: icon i goes on button i, at x = -170, 0 and 170.
        string[] row = { "icon.levels", "icon.replay", "icon.play" };
        string[] colors = { "blue", "orange", "green" };
        for (int i = 0; i < 3; i++)
        {
            var b = UIBuild.Image("Row" + i, m, GameSprites.Get($"button.small.{colors[i]}.normal"), new Vector2(0.5f, 0f), new Vector2(-170 + i * 170, 110), new Vector2(140, 130));
            Sprite(b.Transform, row[i], centre, new Vector2(0, 6), new Vector2(80, 80));
        }

        var list = UIBuild.Image("Levels", p, GameSprites.Get("panel.window.challenge"), centre, new Vector2(380, 60), new Vector2(900, 620));
        var l = list.Transform;
        var lt = UIBuild.Image("Title", l, GameSprites.Get("panel.title"), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400, 112));
        UIBuild.ShadowedLabel("Text", lt.Transform, LanguagesData.LEVELS_RUSSIAN, 56, Color.White, new Color(0.3f, 0.15f, 0, 0.7f), new Vector2(3, -4), TextAnchor.MiddleCenter, UIFont.DefaultBold);
        // The first three looks are levels with a number and coins, the last two are locked. The
        // test i < 3 in the loop depends on that order.
        string[] looks = { "button.level.finished.normal", "button.level.finished.pressed", "button.level.current.normal", "button.level.locked", "button.level.locked" };
        for (int i = 0; i < 5; i++)
        {
            var b = UIBuild.Image("Level" + i, l, GameSprites.Get(looks[i]), centre, new Vector2(-320 + i * 160, 20), new Vector2(140, 140));
            if (i < 3)
            {
                UIBuild.ShadowedLabel("N", UIBuild.Stretched("Num", b.Transform).Transform, (i + 1).ToString(), 64, Color.White, new Color(0, 0, 0, 0.5f), new Vector2(3, -3), TextAnchor.MiddleCenter, UIFont.DefaultBold);
                // Shows each coin count once: level 1 has three full coins, level 2 two and level
                // 3 one, the remaining places taking the empty coin.
                for (int c = 0; c < 3; c++)
                    Sprite(b.Transform, c < 3 - i ? "icon.coin.small" : "icon.coin.small.empty", new Vector2(0.5f, 0f), new Vector2(-40 + c * 40, -4), new Vector2(40, 40));
            }
        }
        Sprite(l, "button.page.left.normal", new Vector2(0f, 0.5f), new Vector2(0, 20), new Vector2(100, 100));
        Sprite(l, "button.page.right.pressed", new Vector2(1f, 0.5f), new Vector2(0, 20), new Vector2(100, 100));
        Sprite(l, "bullet.on", new Vector2(0.5f, 0f), new Vector2(-25, 70), new Vector2(36, 36));
        Sprite(l, "bullet.off", new Vector2(0.5f, 0f), new Vector2(25, 70), new Vector2(36, 36));
        Sprite(l, "icon.badge.new", new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(64, 64));

        var start = UIBuild.Image("Start", p, GameSprites.Get("button.start.3"), centre, new Vector2(380, -360), new Vector2(360, 140));
        Caption(start.Transform, "play", "ru", centre, new Vector2(0, 6), 60);
        Sprite(p, "button.rate.2", centre, new Vector2(680, -360), new Vector2(120, 120));
        Sprite(p, "button.moregames.2", centre, new Vector2(820, -360), new Vector2(120, 120));
        Sprite(p, "toggle.on", centre, new Vector2(-30, -250), new Vector2(128, 64));
        Sprite(p, "toggle.off", centre, new Vector2(-30, -330), new Vector2(128, 64));
        Sprite(p, "icon.flag.en", centre, new Vector2(-30, 330), new Vector2(96, 96));
        Sprite(p, "icon.flag.ru", centre, new Vector2(-30, 230), new Vector2(96, 96));
        return page;
    }

    /// <summary>The phone layout over the world: joystick, the three buttons, the menu and skip buttons, hints and prompts.</summary>
    private static SceneObject BuildControlsPage(Transform canvas)
    {
        // The controls here are pictures only: Sprite turns their raycasts off and nothing on the
        // page reads touches. The missing backdrop lets them be judged against the 3D world.
        var page = NewPage(canvas, "Phone controls and hints", false);
        var p = page.Transform;
        Caption(p, "hint.move", "en", new Vector2(0.5f, 0f), new Vector2(-330, 330), 64);
        Caption(p, "hint.move", "ru", new Vector2(0.5f, 0f), new Vector2(330, 330), 64);
        Caption(p, "prompt.take", "ru", new Vector2(0.5f, 0.5f), new Vector2(0, -90), 56);
        Caption(p, "hint.mobile.rotate", "ru", new Vector2(0.5f, 1f), new Vector2(0, -140), 64);
        Sprite(p, "hud.crosshair.0", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));

        var bottomLeft = new Vector2(0f, 0f);
        Sprite(p, "touch.joystick.base.normal", bottomLeft, new Vector2(220, 180), new Vector2(240, 240));
        // Added after the base so it is drawn over it, and set 40 right and 20 up from it, as if
        // the stick were being pushed.
        Sprite(p, "touch.joystick.thumb", bottomLeft, new Vector2(260, 200), new Vector2(110, 110));
        var bottomRight = new Vector2(1f, 0f);
        Sprite(p, "touch.button.jump", bottomRight, new Vector2(-140, 150), new Vector2(150, 150));
        Sprite(p, "touch.button.action", bottomRight, new Vector2(-310, 110), new Vector2(150, 150));
        Sprite(p, "touch.button.hit", bottomRight, new Vector2(-190, 320), new Vector2(150, 150));
        Sprite(p, "hud.button.menu.normal", new Vector2(1f, 1f), new Vector2(-90, -100), new Vector2(100, 100));
        Sprite(p, "hud.button.skip.normal", new Vector2(1f, 1f), new Vector2(-200, -100), new Vector2(100, 100));
        return page;
    }

    /// <summary>
    /// Pieces meant to be stretched, stretched: the level banner from its halves, the language panels, an inset, the lock
    /// panel and a key cap, over the red overlay spread across the screen.
    /// </summary>
    private static SceneObject BuildPartsPage(Transform canvas)
    {
        var page = NewPage(canvas, "Parts", true);
        var p = page.Transform;
        var overlay = UIBuild.Stretched("RedOverlay", p).SceneObject.AddComponent<Image>();
        overlay.Sprite = GameSprites.Get("hud.overlay.red.1");
        overlay.RaycastTarget = false;
        // The overlay was added after the backdrop (0) and the title (1), so it would cover the
        // title if left at the end. The index holds only while the page has a backdrop; without
        // one, 1 would put the overlay above the title.
        overlay.Transform.SiblingIndex = 1; // over the backdrop, under the title
        var centre = new Vector2(0.5f, 0.5f);

        // The banner as the level number widget lays it out: two halves meeting in the middle, the words over them.
        const float width = 560f;
        // Each half is 280 wide and centred a quarter of the full width from the middle, at -140
        // and 140, so their inner edges meet at 0 with no gap or overlap.
        var left = UIBuild.Image("BannerLeft", p, GameSprites.Get("hud.banner.left"), new Vector2(0.5f, 1f), new Vector2(-width / 4, -140), new Vector2(width / 2, 84));
        var right = UIBuild.Image("BannerRight", p, GameSprites.Get("hud.banner.right"), new Vector2(0.5f, 1f), new Vector2(width / 4, -140), new Vector2(width / 2, 84));
        left.RaycastTarget = right.RaycastTarget = false;
        // The words get a box of their own across the full width, as a label inside either half
        // would be centred on that half. It is added after both halves to be drawn over the seam.
        var words = UIBuild.Element("BannerText", p, new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(width, 84));
        // The number is joined on directly, so any space before it has to come from the constant.
        UIBuild.ShadowedLabel("Text", words.Transform, LanguagesData.CHALLENGE_RUSSIAN + "3", 44, Color.White, new Color(0, 0, 0, 0.5f), new Vector2(2, -3), TextAnchor.MiddleCenter, UIFont.DefaultBold);

        // One panel uses the on look and the other the off look, so the two states can be compared
        // side by side.
        var en = UIBuild.Image("English", p, GameSprites.Get("panel.language.on"), centre, new Vector2(-260, 180), new Vector2(420, 150));
        Sprite(en.Transform, "icon.flag.en", new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(100, 100));
        Caption(en.Transform, "english", "en", centre, new Vector2(50, 4), 50);
        var ru = UIBuild.Image("Russian", p, GameSprites.Get("panel.language.off"), centre, new Vector2(260, 180), new Vector2(420, 150));
        Sprite(ru.Transform, "icon.flag.ru", new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(100, 100));
        Caption(ru.Transform, "russian", "ru", centre, new Vector2(50, 4), 50);

        var inset = UIBuild.Image("Inset", p, GameSprites.Get("panel.inset"), centre, new Vector2(-420, -120), new Vector2(600, 300));
        // The text box is 40 narrower and 20 lower than the inset, which keeps the lines off its
        // frame.
        UIBuild.Label("Credits", inset.Transform, LanguagesData.CREDITS_TEXT_ENGLISH, 24, Color.White, TextAnchor.MiddleCenter, centre, Vector2.Zero, new Vector2(560, 280), UIFont.DefaultBold);

        var lockPanel = UIBuild.Image("Lock", p, GameSprites.Get("panel.lock"), centre, new Vector2(320, -120), new Vector2(560, 300));
        Sprite(lockPanel.Transform, "icon.padlock", centre, new Vector2(0, 60), new Vector2(120, 120));
        var unlock = UIBuild.Image("Unlock", lockPanel.Transform, GameSprites.Get("button.big.green.normal"), new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(260, 96));
        Sprite(unlock.Transform, "icon.coin", centre, new Vector2(-40, 6), new Vector2(60, 60));
        // ShadowedLabel takes no position or size, so an element is made to hold it. The box sits
        // 40 right of the button's centre and the coin 40 left, so that the two balance.
        UIBuild.ShadowedLabel("Price", UIBuild.Element("PriceBox", unlock.Transform, centre, new Vector2(40, 6), new Vector2(100, 70)).Transform, "8", 52, Color.White, new Color(0, 0, 0, 0.5f), new Vector2(2, -3), TextAnchor.MiddleCenter, UIFont.DefaultBold);

        var cap = UIBuild.Image("KeyCap", p, GameSprites.Get("hud.keycap"), centre, new Vector2(-120, -360), new Vector2(84, 84));
        // The box is lower than the cap and raised by 4, so the letter sits a little above the
        // cap's centre. The wide cap below does the same.
        UIBuild.ShadowedLabel("E", UIBuild.Element("Face", cap.Transform, centre, new Vector2(0, 4), new Vector2(84, 70)).Transform, "E", 48, ArtStyle.Ink, new Color(1, 1, 1, 0.3f), new Vector2(0, -2), TextAnchor.MiddleCenter, UIFont.DefaultBold);
        // The same sprite and height as the cap before it but 300 wide instead of 84, which shows
        // whether its corners survive the stretching.
        var wide = UIBuild.Image("SpaceCap", p, GameSprites.Get("hud.keycap"), centre, new Vector2(120, -360), new Vector2(300, 84));
        UIBuild.ShadowedLabel("Space", UIBuild.Element("Face", wide.Transform, centre, new Vector2(0, 4), new Vector2(300, 70)).Transform, "Space", 40, ArtStyle.Ink, new Color(1, 1, 1, 0.3f), new Vector2(0, -2), TextAnchor.MiddleCenter, UIFont.DefaultBold);
        Caption(p, "title", "ru", centre, new Vector2(0, -480), 100);
        return page;
    }
}
