/*
 * Builds the interface's icons as vector art: each public method combines Sdf shapes, which are
 * functions from a point to a distance, into a new Picture and hands it back unrendered.
 * PanelArt.IconButton, for one, takes such a picture, tints it if the button is disabled, and
 * renders it at the size it needs. Later shapes are painted over earlier ones, so the order of the
 * calls in a chain is part of the drawing. In the box y grows downwards, and Arc angles start at
 * the top and run clockwise, so 90 points right. The class stores nothing, so its methods can be
 * called in any order, and a caller may add to a result without touching another icon.
 */
using System.Numerics;
using Morvane.Engine;
using static Morvane.Game.Shapes;

namespace Morvane.Game;

/// <summary>
/// The interface's icons, each drawn in a 100 × 100 design box. Icons meant to sit on coloured buttons are white;
/// things of the game world (coins, keys, weapons) keep their own colours.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// Shortens the point lists of Polygon and Path, which would otherwise drown in constructor
    /// calls.
    /// </summary>
    private static Vector2 P(float x, float y) => new(x, y);
    /// <summary>
    /// Read from ArtStyle on each use. Writing W with { A = ... } yields a changed copy, so fading
    /// one shape leaves the shared white alone.
    /// </summary>
    private static Color W => ArtStyle.White;
    private static Color Ink => ArtStyle.Ink;

    /// <summary>
    /// Grow pushes the triangle's sides out by 6 units and rounds its corners, so the left edge
    /// drawn from x 36 ends up at x 30. Leave room for that margin when moving points near the edge
    /// of the box.
    /// </summary>
    public static Picture Play() => new Picture().Body(Grow(Polygon(P(36, 26), P(74, 50), P(36, 74)), 6f), W);

    public static Picture Pause() => new Picture()
        .Body(Rect(26, 22, 44, 78, 5), W)
        .Body(Rect(56, 22, 74, 78, 5), W);

    public static Picture Levels() => new Picture()
        .Body(Rect(18, 18, 46, 46, 7), W).Body(Rect(54, 18, 82, 46, 7), W)
        .Body(Rect(18, 54, 46, 82, 7), W).Body(Rect(54, 54, 82, 82, 7), W);

    public static Picture Trophy()
    {
        // The rectangle gives the straight rim and the circle the round bowl. Both are 44 units
        // wide (28 to 72), so their sides meet flush at y 40, the circle's centre; change one
        // width and the other must follow.
        var cup = Union(Rect(28, 16, 72, 40, 3), Circle(50, 40, 22));
        var cupTop = Intersect(cup, Rect(0, 0, 100, 62));
        // The handles go in first so that the cup covers their inner ends. Angles 180 to 360 are
        // the left half of a circle and 0 to 180 the right half.
        return new Picture()
            .Body(Arc(28, 36, 12, 7, 180, 360), ArtStyle.Gold)
            .Body(Arc(72, 36, 12, 7, 0, 180), ArtStyle.Gold)
            .Body(cupTop, ArtStyle.Gold)
            .Body(Rect(44, 58, 56, 74), ArtStyle.GoldDark)
            .Body(Rect(30, 72, 70, 86, 4), ArtStyle.Gold)
            .Detail(Star(50, 38, 11, 5), ArtStyle.GoldLight)
            .Detail(Rect(34, 20, 39, 46, 2), ArtStyle.White with { A = 0.45f });
    }

    public static Picture Settings()
    {
        // One upright tooth at the top is turned about the centre in steps of 45 degrees, which
        // spaces eight evenly. A tooth reaches from 20 to 40 units from the centre and the hub's
        // radius is 28, so the roots sink 8 units into the hub and leave no gap.
        var teeth = new Sdf[8];
        for (int i = 0; i < 8; i++) teeth[i] = Rotate(Rect(42, 10, 58, 30, 3), i * 45f, 50, 50);
        // The teeth are joined on their own first because an array cannot be mixed with single
        // shapes in one argument list. The hole is cut last, from the finished gear.
        var gear = Cut(Union(Circle(50, 50, 28), Union(teeth)), Circle(50, 50, 11));
        return new Picture().Body(gear, W);
    }

    public static Picture Globe()
    {
        // The curved lines are parts of large rings centred far from the middle, trimmed to the
        // ball by Intersect. The ring around x 14 with radius 48 crosses the middle line at x 62
        // and its twin around 86 at x 38; the ring around y -40 with radius 76 dips to y 36, and
        // its twin rises to y 64.
        var ball = Circle(50, 50, 34);
        return new Picture()
            .Body(ball, ArtStyle.Blue)
            .Detail(Intersect(ball, Union(Rect(14, 47, 86, 53), Rect(47, 14, 53, 86))), W)
            .Detail(Intersect(ball, Union(Ring(14, 50, 48, 6), Ring(86, 50, 48, 6))), W)
            .Detail(Intersect(ball, Ring(50, -40, 76, 5)), W with { A = 0.8f })
            .Detail(Intersect(ball, Ring(50, 140, 76, 5)), W with { A = 0.8f });
    }

    public static Picture FlagEnglish()
    {
        var field = Rect(10, 24, 90, 76, 5);
        var blue = Color.FromHex("#27409B");
        var red = Color.FromHex("#D8283A");
        // The layers depend on their order: white diagonals, thinner red ones on top, then the
        // white cross that interrupts them, then the red cross. The horizontal white bar is 16
        // units tall and the red one 10, which leaves a 3-unit white edge on both sides. Intersect
        // trims what would stick out past the field's rounded corners.
        return new Picture()
            .Body(field, blue)
            .Detail(Intersect(field, Union(Line(10, 24, 90, 76, 13), Line(10, 76, 90, 24, 13))), W)
            .Detail(Intersect(field, Union(Line(10, 24, 90, 76, 5), Line(10, 76, 90, 24, 5))), red)
            .Detail(Intersect(field, Union(Rect(10, 42, 90, 58), Rect(41, 24, 59, 76))), W)
            .Detail(Intersect(field, Union(Rect(10, 45, 90, 55), Rect(45, 24, 55, 76))), red);
    }

    public static Picture FlagRussian()
    {
        // The field is 52 units tall, so a stripe is about 17.3: 24 + 17.3 = 41.3 and 41.3 + 17.3
        // = 58.6, rounded to 58.7. The top stripe is simply the white field left uncovered. The
        // coloured bands are wider than the field and rely on Intersect for their rounded corners.
        var field = Rect(10, 24, 90, 76, 5);
        return new Picture()
            .Body(field, W)
            .Detail(Intersect(field, Rect(0, 41.3f, 100, 58.7f)), Color.FromHex("#1C4FC4"))
            .Detail(Intersect(field, Rect(0, 58.7f, 100, 100)), Color.FromHex("#D8283A"));
    }

    /// <summary>
    /// The colour is a parameter so that the "off" icon can use the same notes slightly faded. Each
    /// note head turns about its own centre, so it stays at the foot of its stem.
    /// </summary>
    private static Picture NoteShape(Color c) => new Picture()
        .Body(Rect(40, 18, 48, 70), c)
        .Body(Rect(70, 12, 78, 62), c)
        .Body(Polygon(P(40, 18), P(78, 10), P(78, 26), P(40, 34)), c)
        .Body(Rotate(Box(34, 72, 24, 17, 8.5f), -20, 34, 72), c)
        .Body(Rotate(Box(64, 64, 24, 17, 8.5f), -20, 64, 64), c);

    public static Picture MusicOn() => NoteShape(W);

    public static Picture MusicOff() => NoteShape(W with { A = 0.85f }).With(Slash());

    private static Picture Speaker(Color c) => new Picture()
        .Body(Rect(14, 38, 34, 62, 3), c)
        .Body(Grow(Polygon(P(30, 40), P(52, 22), P(52, 78), P(30, 60)), 3f), c);

    /// <summary>
    /// Both waves share the centre (52, 50), on the cone's open edge, and their angles are
    /// symmetric about 90, so they open straight to the right.
    /// </summary>
    public static Picture SoundsOn() => Speaker(W)
        .Body(Arc(52, 50, 16, 7, 50, 130), W)
        .Body(Arc(52, 50, 30, 7, 45, 135), W);

    public static Picture SoundsOff() => Speaker(W)
        .Body(Line(64, 38, 86, 62, 8), ArtStyle.Red)
        .Body(Line(86, 38, 64, 62, 8), ArtStyle.Red);

    /// <summary>The field of view: an eye under a wide arc of sight.</summary>
    public static Picture FieldOfView()
    {
        // Two circles of radius 50 with centres 64 units apart overlap in a lens from y 42 to y
        // 78, about 77 units wide and centred on y 60. The iris hole and the pupil use that same
        // centre, so moving one circle means moving them too.
        var eye = Intersect(Circle(50, 92, 50), Circle(50, 28, 50));
        return new Picture()
            .Body(Cut(eye, Circle(50, 60, 14)), W)
            .Body(Circle(50, 60, 8), W)
            .Body(Arc(50, 60, 44, 7, 125, 235), W);
    }

    /// <summary>Inverted look: one arrow up beside one arrow down.</summary>
    public static Picture InvertLook() => InvertArrows(W);

    /// <summary>
    /// The down arrow is the up arrow turned half way round the box's centre: each point (x, y)
    /// becomes (100 - x, 100 - y), as the tip (34, 12) becomes (66, 88). Keep the pairs matched
    /// when editing.
    /// </summary>
    private static Picture InvertArrows(Color c) => new Picture()
        .Body(Union(Line(34, 34, 34, 84, 12), Grow(Polygon(P(34, 12), P(52, 36), P(16, 36)), 3f)), c)
        .Body(Union(Line(66, 16, 66, 66, 12), Grow(Polygon(P(66, 88), P(48, 64), P(84, 64)), 3f)), c);

    public static Picture InvertLookOff() => InvertArrows(W with { A = 0.85f }).With(Slash());

    /// <summary>Fullscreen: four corners pushed out to the edges.</summary>
    public static Picture Fullscreen() => Corners(W, 14f, 40f);

    /// <summary>A window: the four corners drawn in.</summary>
    public static Picture Windowed() => Corners(W, 26f, 44f);

    /// <summary>
    /// Both distances are measured inwards from the nearest sides: edge places the corner's bend
    /// and reach the ends of its arms. With 14 and 40 the first corner runs (14, 40), (14, 14),
    /// (40, 14), and the others mirror it through 100 minus the value. Reach must be larger than
    /// edge, and below 50, or arms from opposite corners meet.
    /// </summary>
    private static Picture Corners(Color c, float edge, float reach) => new Picture()
        .Body(Path(10, P(edge, reach), P(edge, edge), P(reach, edge)), c)
        .Body(Path(10, P(100 - reach, edge), P(100 - edge, edge), P(100 - edge, reach)), c)
        .Body(Path(10, P(100 - edge, 100 - reach), P(100 - edge, 100 - edge), P(100 - reach, 100 - edge)), c)
        .Body(Path(10, P(reach, 100 - edge), P(edge, 100 - edge), P(edge, 100 - reach)), c);

    /// <summary>The controls: a keyboard.</summary>
    public static Picture Keyboard()
    {
        // The keys are holes cut through the body, so whatever lies behind the icon shows through
        // them. Keys are 10 wide at a step of 14, leaving gaps of 4; the second row is shifted 4
        // units right and ends at x 86, still inside the body's edge at 92.
        var keys = new List<Sdf>();
        for (int i = 0; i < 5; i++) keys.Add(Rect(16 + i * 14, 34, 26 + i * 14, 44, 2));
        for (int i = 0; i < 5; i++) keys.Add(Rect(20 + i * 14, 49, 30 + i * 14, 59, 2));
        keys.Add(Rect(28, 64, 72, 72, 2));
        return new Picture().Body(Cut(Rect(8, 26, 92, 80, 8), Union(keys.ToArray())), W);
    }

    /// <summary>The red "off" bar across an icon.</summary>
    private static Picture Slash() => new Picture().Body(Line(20, 82, 82, 20, 9), ArtStyle.Red);

    public static Picture ArrowLeft() => new Picture()
        .Body(Union(Line(30, 50, 80, 50, 16), Grow(Polygon(P(18, 50), P(48, 24), P(48, 76)), 4f)), W);

    public static Picture ArrowRight() => ArrowLeft().Mirrored();

    public static Picture ChevronLeft() => new Picture().Body(Path(18, P(62, 20), P(34, 50), P(62, 80)), W);

    public static Picture ChevronRight() => new Picture().Body(Path(18, P(38, 20), P(66, 50), P(38, 80)), W);

    public static Picture Close() => new Picture().Body(Union(Line(26, 26, 74, 74, 17), Line(74, 26, 26, 74, 17)), W);

    public static Picture Check() => new Picture().Body(Path(17, P(22, 52), P(42, 72), P(78, 30)), W);

    /// <summary>
    /// The walls start at y 44, above the roof's base at 46, so the two overlap and no gap shows
    /// between them.
    /// </summary>
    public static Picture Home() => new Picture()
        .Body(Grow(Polygon(P(50, 14), P(86, 46), P(14, 46)), 3f), W)
        .Body(Rect(24, 44, 76, 84, 3), W)
        .Body(Rect(64, 18, 74, 38, 2), W)
        .Detail(Rect(42, 60, 58, 84, 3), ArtStyle.Ink);

    /// <summary>
    /// The arc leaves a 90-degree gap from 330 round past the top to 60. Its end at 330 lies near
    /// (36, 28), where the arrowhead's base is set, so the head points clockwise into the gap;
    /// changing that angle means moving the triangle too.
    /// </summary>
    public static Picture Replay() => new Picture()
        .Body(Arc(50, 52, 28, 14, 60, 330), W)
        .Body(Grow(Polygon(P(38, 12), P(62, 24), P(40, 40)), 3f), W);

    public static Picture Skip() => new Picture()
        .Body(Grow(Polygon(P(16, 28), P(44, 50), P(16, 72)), 4f), W)
        .Body(Grow(Polygon(P(44, 28), P(72, 50), P(44, 72)), 4f), W)
        .Body(Rect(74, 26, 86, 74, 3), W);

    public static Picture Heart(Color c) => new Picture()
        .Body(Union(Circle(35, 40, 19), Circle(65, 40, 19), Grow(Polygon(P(18, 48), P(82, 48), P(50, 82)), 3f)), c)
        .Detail(Circle(32, 35, 6), W with { A = 0.55f });

    public static Picture Continue() => Heart(ArtStyle.Red);

    private static Picture PadlockShape(Color body, Color shackle, bool open)
    {
        var p = new Picture();
        // Arc ends at -90 and 90 fall 18 units either side of x 50, at 32 and 68, the middles of
        // the 10-wide legs. The open shackle is raised by 10, keeps only its left leg, and its arc
        // runs on to 120 so that the free right end hooks round.
        var arc = open ? Move(Arc(50, 38, 18, 10, -90, 120), 0, -10) : Arc(50, 40, 18, 10, -90, 90);
        p.Body(Union(arc, open ? Rect(27, 30, 37, 44) : Union(Rect(27, 40, 37, 52), Rect(63, 40, 73, 52))), shackle);
        // Painted after the shackle so that it hides the feet of the closed legs, which run down
        // to y 52 while the body starts at 46.
        p.Body(Rect(20, 46, 80, 88, 8), body);
        p.Detail(Union(Circle(50, 62, 6), Rect(47, 62, 53, 76, 2)), ArtStyle.Ink);
        p.Detail(Rect(26, 51, 74, 55, 2), W with { A = 0.35f });
        return p;
    }

    public static Picture Lock() => PadlockShape(ArtStyle.Silver, ArtStyle.Steel, false);
    public static Picture LockOpen() => PadlockShape(ArtStyle.Silver, ArtStyle.Steel, true);
    public static Picture Padlock() => PadlockShape(ArtStyle.Gold, ArtStyle.Silver, false);

    public static Picture Chest() => new Picture()
        .Body(Rect(14, 26, 86, 50, 10), ArtStyle.Wood)
        .Body(Rect(14, 48, 86, 84, 4), ArtStyle.Wood)
        .Detail(Rect(14, 47, 86, 52), ArtStyle.WoodDark)
        .Detail(Union(Rect(24, 26, 32, 84), Rect(68, 26, 76, 84)), ArtStyle.Gold)
        .Body(Rect(42, 42, 58, 62, 3), ArtStyle.Gold)
        .Detail(Circle(50, 51, 3.5f), ArtStyle.Ink);

    /// <summary>
    /// A squash of 1 shows the coin face on, and smaller values turn it towards its edge; it must
    /// stay above zero because Scaled divides by it. All layers take the same value so they narrow
    /// together. The dark star sits 2 units below the light one and shows as its lower edge.
    /// </summary>
    public static Picture Coin(float squash = 1f)
    {
        var p = new Picture()
            .Body(Scaled(Circle(50, 50, 36), squash), ArtStyle.Gold)
            .Detail(Scaled(Ring(50, 50, 28, 4), squash), ArtStyle.GoldDark)
            .Detail(Scaled(Star(50, 52, 18, 8), squash), ArtStyle.GoldDark)
            .Detail(Scaled(Star(50, 50, 18, 8), squash), ArtStyle.GoldLight);
        // The glint is left out at 0.5 and below, where the face is at most half its full width.
        if (squash > 0.5f) p.Detail(Scaled(Arc(50, 50, 30, 4, -70, -20), squash), W with { A = 0.7f });
        return p;
    }

    /// <summary>A shape squeezed horizontally (a coin turning on its edge).</summary>
    private static Sdf Scaled(Sdf s, float sx) => sx >= 0.999f ? s : (x, y) => s(50 + (x - 50) / sx, y) * sx;

    /// <summary>
    /// Uses the same radii as Coin, so an empty place and the coin that fills it line up.
    /// </summary>
    public static Picture CoinEmpty() => new Picture()
        .Outline(3f, ArtStyle.White with { A = 0.5f }).NoShadow()
        .Body(Circle(50, 50, 36), Color.Black with { A = 0.35f }, 0f)
        .Detail(Ring(50, 50, 28, 4), W with { A = 0.18f })
        .Detail(Star(50, 50, 18, 8), W with { A = 0.18f });

    /// <summary>
    /// The dark colour is read only when details is true, which is why KeyEmpty can pass default
    /// for it.
    /// </summary>
    private static Picture KeyShape(Color c, Color dark, bool details)
    {
        var p = new Picture()
            .Body(Cut(Circle(30, 50, 20), Circle(30, 50, 9)), c)
            .Body(Rect(44, 44, 88, 56, 3), c)
            .Body(Rect(64, 54, 72, 70, 2), c)
            .Body(Rect(78, 54, 86, 74, 2), c);
        if (details)
        {
            p.Detail(Rect(46, 46, 86, 48.5f, 1), ArtStyle.GoldLight);
            p.Detail(Arc(30, 50, 14.5f, 3, -60, 10), ArtStyle.GoldLight);
            p.Detail(Rect(46, 53, 86, 56), dark);
        }
        // The key is laid out flat and turned as a whole at the end, so the numbers above stay
        // upright and easy to edit.
        return p.Transformed(1f, 50, 50, -35f);
    }

    public static Picture Key() => KeyShape(ArtStyle.Gold, ArtStyle.GoldDark, true);

    // The empty places are drawn with a light rim: on the dark disc behind them they still show what is missing.
    public static Picture KeyEmpty() => KeyShape(Color.Black with { A = 0.35f }, default, false)
        .Outline(3f, ArtStyle.White with { A = 0.5f }).NoShadow().Unshaded();

    public static Picture StarIcon(Color c) => new Picture()
        .Body(Grow(Star(50, 53, 38, 17), 3f), c)
        .Detail(Star(46, 46, 10, 4.5f), W with { A = 0.5f });

    /// <summary>
    /// Shares its star measurements with StarIcon, so a won star covers its empty place exactly;
    /// change both together.
    /// </summary>
    public static Picture StarEmpty() => new Picture().Outline(3f, Color.Black with { A = 0.45f }).NoShadow()
        .Body(Grow(Star(50, 53, 38, 17), 3f), Color.Black with { A = 0.35f }, 0f);

    public static Picture BadgeNew() => new Picture()
        .Body(Circle(50, 50, 36), ArtStyle.Red)
        .Detail(Rect(44, 24, 56, 60, 5), W)
        .Detail(Circle(50, 72, 7), W);

    public static Picture Video() => new Picture()
        .Body(Rect(12, 28, 66, 72, 9), W)
        .Body(Grow(Polygon(P(68, 44), P(88, 32), P(88, 68), P(68, 56)), 3f), W)
        .Detail(Grow(Polygon(P(32, 38), P(50, 50), P(32, 62)), 2f), ArtStyle.Purple);

    public static Picture Rate() => StarIcon(ArtStyle.Gold);

    public static Picture Social() => new Picture()
        .Body(Union(Rect(12, 18, 88, 70, 16), Polygon(P(26, 64), P(48, 64), P(22, 88))), W)
        .Detail(Circle(32, 44, 6), ArtStyle.Blue)
        .Detail(Circle(50, 44, 6), ArtStyle.Blue)
        .Detail(Circle(68, 44, 6), ArtStyle.Blue);

    /// <summary>A gamepad; <paramref name="lit"/> (0..3) brightens one of its buttons, -1 none.</summary>
    public static Picture MoreGames(int lit = -1)
    {
        var p = new Picture()
            .Body(Union(Rect(12, 30, 88, 70, 18), Circle(26, 66, 14), Circle(74, 66, 14)), W)
            .Detail(Union(Rect(22, 46, 42, 54, 2), Rect(28, 40, 36, 60, 2)), ArtStyle.Ink);
        Color[] colors = { ArtStyle.Red, ArtStyle.Green, ArtStyle.Blue, ArtStyle.Gold };
        (float x, float y)[] at = { (72, 40), (80, 50), (72, 60), (64, 50) };
        for (int i = 0; i < 4; i++)
        {
            // The index is only compared with lit, so -1 or any other number outside 0 to 3 lights
            // nothing and cannot overrun the arrays. The lit button is also lighter, a unit larger
            // in radius, and has its glow added before it so that the glow lies beneath.
            var c = i == lit ? ArtStyle.Lighter(colors[i], 0.55f) : colors[i];
            if (i == lit) p.Glow(Circle(at[i].x, at[i].y, 5), ArtStyle.White with { A = 0.8f }, 9f);
            p.Detail(Circle(at[i].x, at[i].y, i == lit ? 6f : 5f), c);
        }
        return p;
    }

    /// <summary>
    /// The two faint folds stop at y 50, close to the flap's line, which passes about y 48 at x 40,
    /// so they seem to run in under it.
    /// </summary>
    public static Picture Mail() => new Picture()
        .Body(Rect(12, 24, 88, 76, 7), W)
        .Detail(Path(5, P(16, 30), P(50, 56), P(84, 30)), ArtStyle.Ink)
        .Detail(Path(4, P(16, 72), P(40, 50)), ArtStyle.Ink with { A = 0.5f })
        .Detail(Path(4, P(84, 72), P(60, 50)), ArtStyle.Ink with { A = 0.5f });

    public static Picture Trash() => new Picture()
        .Body(Rect(40, 12, 60, 24, 4), W)
        .Body(Rect(18, 20, 82, 32, 4), W)
        .Body(Grow(Polygon(P(24, 36), P(76, 36), P(70, 86), P(30, 86)), 3f), W)
        .Detail(Union(Rect(36, 44, 42, 78, 3), Rect(47, 44, 53, 78, 3), Rect(58, 44, 64, 78, 3)), ArtStyle.Ink with { A = 0.8f });

    public static Picture Info() => new Picture()
        .Body(Circle(50, 50, 36), ArtStyle.Blue)
        .Detail(Circle(50, 30, 7), W)
        .Detail(Rect(43, 42, 57, 74, 4), W);

    public static Picture Jump() => new Picture()
        .Body(Union(Rect(40, 44, 60, 84, 4), Grow(Polygon(P(50, 14), P(80, 48), P(20, 48)), 4f)), W);

    /// <summary>The Noob's open hand: a square palm, four block fingers and a thumb.</summary>
    public static Picture Hand(Color? color = null)
    {
        // No colour given means the default skin. The fingers reach 6 units down into the palm and
        // stand 1 unit apart.
        var c = color ?? ArtStyle.Skin;
        return new Picture()
            .Body(Rect(30, 44, 74, 86, 8), c)
            .Body(Rect(30, 20, 40, 50, 4), c)
            .Body(Rect(41, 14, 51, 50, 4), c)
            .Body(Rect(52, 16, 62, 50, 4), c)
            .Body(Rect(63, 24, 73, 50, 4), c)
            .Body(Rotate(Rect(12, 50, 36, 62, 5), -35, 30, 60), c);
    }

    public static Picture Fist(Color? color = null)
    {
        var c = color ?? ArtStyle.Skin;
        // Derived from the chosen colour, so the finger lines and the shadow under the thumb suit
        // any skin.
        var dark = ArtStyle.Darker(c, 0.35f);
        return new Picture()
            .Body(Rect(22, 30, 78, 80, 12), c)
            .Body(Rect(14, 46, 52, 62, 7), c)
            .Detail(Union(Rect(36, 32, 38.5f, 46), Rect(50, 32, 52.5f, 46), Rect(64, 32, 66.5f, 46)), dark)
            .Detail(Rect(18, 60, 52, 62.5f), dark);
    }

    public static Picture Crossbow()
    {
        var wood = ArtStyle.Wood;
        // The string's ends are worked out from the bow: at 62 degrees on a radius of 38 the arc's
        // tips lie near (16.4, 42.2) and (83.6, 42.2), so the lines start at x 17 and 83, y 42. A
        // change to the arc means working them out again. The bolt comes after the string and
        // covers the point where its halves meet.
        return new Picture()
            .Body(Rect(44, 34, 56, 90, 4), wood)
            .Body(Rect(40, 70, 60, 78, 2), ArtStyle.WoodDark)
            .Body(Arc(50, 60, 38, 9, -62, 62), ArtStyle.Steel)
            .Detail(Union(Line(17, 42, 50, 52, 2.5f), Line(83, 42, 50, 52, 2.5f)), ArtStyle.Paper)
            .Body(Rect(48, 14, 52, 56), ArtStyle.Paper)
            .Body(Grow(Polygon(P(50, 6), P(57, 18), P(43, 18)), 1.5f), ArtStyle.Silver);
    }

    private static Picture TorchShape(bool lit)
    {
        var p = new Picture();
        // The flame goes in before the handle and bowl: it reaches down to y 45 and the bowl
        // starts at 38, so the bowl hides its base and the fire seems to rise out of it.
        if (lit)
        {
            p.Glow(Circle(50, 26, 14), ArtStyle.FlameCore with { A = 0.55f }, 18f);
            p.Body(Union(Circle(50, 30, 15), Grow(Polygon(P(38, 26), P(62, 26), P(52, 4)), 2f)), ArtStyle.Flame);
            p.Detail(Union(Circle(50, 34, 8), Polygon(P(43, 32), P(57, 32), P(51, 16))), ArtStyle.FlameCore);
        }
        p.Body(Grow(Polygon(P(44, 50), P(56, 50), P(54, 92), P(46, 92)), 2f), ArtStyle.Wood);
        p.Body(Rect(36, 38, 64, 54, 4), lit ? ArtStyle.DarkSteel : ArtStyle.GrayDark);
        p.Detail(Rect(36, 44, 64, 47), ArtStyle.Ink with { A = 0.5f });
        return p;
    }

    public static Picture TorchOff() => TorchShape(false);
    public static Picture TorchOn() => TorchShape(true);

    public static Picture MetalBox()
    {
        // The rivets sit 9 units in from the box's corners, on the 15-unit frame that is left when
        // the middle is cut out, and are painted last to stay above it.
        var rivets = new List<Sdf>();
        foreach (var (x, y) in new[] { (25f, 25f), (75f, 25f), (25f, 75f), (75f, 75f) }) rivets.Add(Circle(x, y, 4));
        return new Picture()
            .Body(Rect(16, 16, 84, 84, 5), ArtStyle.Steel)
            .Detail(Cut(Rect(16, 16, 84, 84, 5), Rect(31, 31, 69, 69)), ArtStyle.DarkSteel)
            .Detail(Union(Line(31, 31, 69, 69, 5), Line(69, 31, 31, 69, 5)), ArtStyle.DarkSteel)
            .Detail(Union(rivets.ToArray()), ArtStyle.Silver);
    }

    public static Picture Arrow()
    {
        // All parts lie along the diagonal where x + y = 100: the tip is (84, 16) and the feathers
        // centre on (22, 78) and (30, 70). The second feather is the first moved by (8, -8), so
        // shift points in such pairs to keep the arrow straight.
        var red = ArtStyle.Red;
        return new Picture()
            .Body(Line(24, 76, 74, 26, 6), ArtStyle.Wood)
            .Body(Grow(Polygon(P(84, 16), P(80, 36), P(64, 20)), 1.5f), ArtStyle.Silver)
            .Body(Grow(Polygon(P(14, 70), P(28, 72), P(30, 86), P(16, 84)), 1f), red)
            .Body(Grow(Polygon(P(22, 62), P(36, 64), P(38, 78), P(24, 76)), 1f), red);
    }

    public static Picture Credits() => Info();
}
