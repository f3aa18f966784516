/*
 * Builds the touch layout as one canvas and keeps hold of its stick and three buttons. Build
 * creates the canvas, paints the circle and icon textures in code, attaches the input components
 * to their images and returns the whole tree switched off. Initialize then passes the call on to
 * each control, so it belongs after Build and once the player it binds to exists. Showing the
 * canvas is left to the caller.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// The phone layout's controls: the stick at the bottom left, jump, hand and fist buttons at the bottom right.
/// Drawn in code; shown only while a level is played on a phone.
/// </summary>
public sealed class TouchControls : Component
{
    public const int SORT_ORDER = 1;

    public MobileJoystick? _joystick;
    public MobileButton? _jumpButton;
    public MobileButton? _actionButton;
    public MobileButton? _hitButton;

    public MobileJoystick? Joystick => _joystick;
    public MobileButton? JumpButton => _jumpButton;
    public MobileButton? ActionButton => _actionButton;
    public MobileButton? HitButton => _hitButton;

    /// <summary>Binds every control to the player of the level just built.</summary>
    public void Initialize()
    {
        // A control that was not assigned is skipped, so a partly filled component does not throw
        // here. The action button is deselected only after its own Initialize has run.
        _joystick?.Initialize();
        _jumpButton?.Initialize();
        _actionButton?.Initialize();
        _hitButton?.Initialize();
        _actionButton?.Deselect();
    }

    /// <summary>Builds the controls' canvas (inactive) under <paramref name="parent"/>.</summary>
    public static TouchControls Build(Transform? parent = null)
    {
        var canvas = UIBuild.Canvas("TouchControls", SORT_ORDER, parent);
        canvas.PortraitReferenceResolution = MenuContent.PORTRAIT_REFERENCE;
        var root = canvas.SceneObject;
        var controls = root.AddComponent<TouchControls>();

        // The stick: a large invisible touch area, the base drawn at its centre, the knob on top. Positions are of
        // the centres, from the bottom-left (stick) and bottom-right (buttons) corners.
        var area = UIBuild.Image("Joystick", root.Transform, null, new Vector2(0f, 0f), new Vector2(380f, 380f), new Vector2(700f, 700f),
            new Color(1f, 1f, 1f, 0f));
        // With the pivot at the centre, the 700-unit area placed at (380, 380) reaches from 30 to
        // 730 on both axes.
        area.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var normal = Sprite.FromTexture(SpritePainter.Circle(256, new Color(0.15f, 0.18f, 0.22f, 0.35f), new Color(1f, 1f, 1f, 0.55f), 6f, "stick"));
        var pressed = Sprite.FromTexture(SpritePainter.Circle(256, new Color(0.25f, 0.3f, 0.36f, 0.5f), new Color(1f, 0.9f, 0.4f, 0.85f), 8f, "stick pressed"));
        var baseImage = UIBuild.Image("Base", area.SceneObject.Transform, normal, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 420f));
        // Base and thumb ignore raycasts so that a touch on them reaches the area behind, whose
        // object carries the MobileJoystick.
        baseImage.RaycastTarget = false;
        var knob = Sprite.FromTexture(SpritePainter.Circle(128, new Color(0.92f, 0.92f, 0.95f, 0.8f), new Color(0.2f, 0.2f, 0.25f, 0.8f), 5f, "knob"));
        var thumb = UIBuild.Image("Thumb", area.SceneObject.Transform, knob, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f));
        thumb.RaycastTarget = false;
        var stick = area.SceneObject.AddComponent<MobileJoystick>();
        stick._image = baseImage;
        stick._joysticRectTransform = area.Rect;
        stick._thumbRectTransform = thumb.Rect;
        // Order matters to whoever indexes this array: 0 is the normal face, 1 the pressed one.
        stick._sprites = new[] { normal, pressed };
        controls._joystick = stick;

        // Offsets run left and up from the bottom-right corner, hence the negative x. Jump, 230
        // wide at x -230, covers -345 to -115; hit, 180 wide at x -520, covers -610 to -430, so
        // the two stay 85 units apart.
        controls._jumpButton = Button(root, "JumpButton", MobileButton.Type.Jump, new Vector2(-230f, 250f), 230f, JUMP_ICON);
        controls._actionButton = Button(root, "ActionButton", MobileButton.Type.Action, new Vector2(-300f, 520f), 180f, HAND_ICON);
        controls._hitButton = Button(root, "HitButton", MobileButton.Type.Hit, new Vector2(-520f, 200f), 180f, FIST_ICON);
        root.SetActive(false);
        return controls;
    }

    /// <summary>
    /// Makes a round face with the icon centred on it at 55 % of its size: a 180 button gets a
    /// 99-unit icon. The icon ignores raycasts, leaving touches to the face that holds the
    /// MobileButton.
    /// </summary>
    private static MobileButton Button(SceneObject root, string name, MobileButton.Type type, Vector2 position, float size, string[] icon)
    {
        var face = Sprite.FromTexture(SpritePainter.Circle(192, new Color(0.12f, 0.14f, 0.18f, 0.55f), new Color(1f, 1f, 1f, 0.7f), 6f, name));
        var image = UIBuild.Image(name, root.Transform, face, new Vector2(1f, 0f), position, new Vector2(size, size));
        image.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var glyph = UIBuild.Image("Icon", image.SceneObject.Transform, Sprite.FromTexture(PaintIcon(icon, name + " icon")),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        glyph.RaycastTarget = false;
        var button = image.SceneObject.AddComponent<MobileButton>();
        button._image = image;
        button._type = type;
        return button;
    }

    // Pixel-art icons, one character a pixel: '#' white, '.' clear.
    private static readonly string[] JUMP_ICON =
    {
        "....##....", "...####...", "..######..", ".########.", "##########",
        "...####...", "...####...", "...####...", "...####...", "..........",
    };
    private static readonly string[] HAND_ICON =
    {
        "..#.#.#...", "..#.#.#.#.", "..#.#.#.#.", "..#######.", "#.#######.",
        "##.######.", ".########.", "..######..", "..######..", "...####...",
    };
    private static readonly string[] FIST_ICON =
    {
        "..........", "..######..", ".#.#.#.##.", ".########.", ".########.",
        "##.######.", ".#.######.", "..######..", "..######..", "...####...",
    };

    /// <summary>
    /// Enlarges each character to an 8 by 8 block, so a 10 by 10 icon gives an 80 by 80 texture.
    /// The first row sets the width: a shorter later row would throw, and a longer one would be cut
    /// off.
    /// </summary>
    private static Texture PaintIcon(string[] rows, string name)
    {
        const int SCALE = 8;
        int h = rows.Length, w = rows[0].Length;
        var t = new Texture(w * SCALE, h * SCALE, name) { PointFilter = true, Repeat = false };
        var white = new Color32(255, 255, 255, 235);
        // Integer division maps pixels back to characters: x 0 to 7 read character 0, and x 79
        // reads character 9.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t[x, y] = rows[y / SCALE][x / SCALE] == '#' ? white : default;
        t.MarkChanged();
        return t;
    }
}
