/*
 * Turns the text of a level file into a LevelData plus a list of messages. Load and LoadText parse
 * first and then pass the result through Checked, which adds the validator's findings and
 * withholds the level if any message exists; ParseFile and Parse skip that step. Each parse uses a
 * new Parser, which splits a line into tokens, picks a handler by the first token and gathers
 * palette, geometry and objects in its fields. Handlers report problems through Error and carry
 * on, so one run can list many mistakes. Line order matters: a material must be defined above the
 * lines that use it.
 */
using System.Numerics;
using System.Text;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// A parsed (and, from <see cref="LevelFile.Load(string)"/>, validated) level with every problem found.
/// <see cref="Level"/> is the best the parser could make of the text even when there are errors;
/// <see cref="LevelFile.Load(string)"/> hands it out only when there are none.
/// </summary>
public sealed class LevelResult
{
    public LevelResult(LevelData? level, IReadOnlyList<string> errors)
    {
        Level = level;
        Errors = errors;
    }

    public LevelData? Level { get; }
    public IReadOnlyList<string> Errors { get; }
    /// <summary>
    /// Both tests are needed: Parse returns a level together with its errors, so a non-null Level
    /// alone does not mean the text was accepted.
    /// </summary>
    public bool Ok => Level is not null && Errors.Count == 0;
}

/// <summary>
/// Reads the line-based level format (see README.md beside this file). Never throws on bad input:
/// every problem comes back as a message naming the file, the line and, for objects, the id and field.
/// </summary>
public static class LevelFile
{
    public const string EXTENSION = ".lvl";
    /// <summary>
    /// Edge of a grid cell in world units: cell n spans n × 0.8 to (n + 1) × 0.8. LevelGeometry
    /// takes its cell size from here. Changing it rescales box and clear lines, while props, spawn
    /// and objects are written in world units and stay where they are.
    /// </summary>
    public const float CELL_SIZE = 0.8f;
    /// <summary>Cell coordinates stay within ±this, so a typo cannot ask for a huge grid.</summary>
    public const int MAX_CELL = 128;
    /// <summary>
    /// Counts the built-in entries too, so with eight surfaces a file can add 242 of its own.
    /// LevelGeometry stores palette index + 1 in a short, which this limit keeps well within range.
    /// </summary>
    public const int MAX_MATERIALS = 250;

    // What the six numbers of a box, clear or prop line are called in messages.
    private static readonly string[] CORNERS = { "x0", "y0", "z0", "x1", "y1", "z1" };

    /// <summary>Reads, parses and validates a level file; <see cref="LevelResult.Level"/> is set only when all is well.</summary>
    public static LevelResult Load(string path, bool reachability = false, Func<string, bool>? buildable = null) =>
        Checked(ParseFile(path), reachability, buildable);

    /// <summary>Parses and validates a level's text as if read from a file named <paramref name="fileName"/>.</summary>
    public static LevelResult LoadText(string text, string fileName, bool reachability = false, Func<string, bool>? buildable = null) =>
        Checked(Parse(text, fileName), reachability, buildable);

    /// <summary>
    /// Validation also runs on a level that had parse errors, so the caller gets both sets of
    /// messages at once, parse errors first. The validator therefore has to cope with the fallback
    /// values the parser fills in, such as a position of zero.
    /// </summary>
    private static LevelResult Checked(LevelResult parsed, bool reachability, Func<string, bool>? buildable)
    {
        // The level is null here when the file could not be read; there is nothing to validate,
        // and the read error is passed on as it is.
        if (parsed.Level is null) return parsed;
        var errors = new List<string>(parsed.Errors);
        errors.AddRange(LevelValidator.Validate(parsed.Level, reachability, buildable));
        // A single message of either sort is enough to withhold the level.
        return new LevelResult(errors.Count == 0 ? parsed.Level : null, errors);
    }

    public static LevelResult ParseFile(string path)
    {
        // Messages start with the bare file name; the full path appears only in the read error
        // below.
        var fileName = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Read failures of the listed kinds become an ordinary result with a null level, so
            // callers handle them like a syntax error. Other exception types still propagate.
            return new LevelResult(null, new[] { $"{fileName}: cannot read the level file '{path}': {e.Message}" });
        }
        return Parse(text, fileName);
    }

    /// <summary>
    /// Null text is treated as empty, which yields a level with the single error that the header is
    /// missing. The parser keeps state from line to line, so each call needs a new one.
    /// </summary>
    public static LevelResult Parse(string text, string fileName) => new Parser(fileName).Run(text ?? "");

    /// <summary>The palette every level starts with: one material per surface, named like it.</summary>
    public static IEnumerable<LevelMaterial> BuiltInMaterials()
    {
        // The order matters: these entries come first in the palette, in enum order, and Material
        // recognises a built-in by its index being below the number of surfaces. Water and lava
        // are the two that do not block.
        foreach (var s in Enum.GetValues<SurfaceKind>())
            yield return new LevelMaterial(SurfaceName(s), s, Color.White, s is not (SurfaceKind.Water or SurfaceKind.Lava));
    }

    /// <summary>
    /// The lower-case form is what level files must write, as TrySurface compares against it
    /// exactly. The invariant culture keeps it the same on every machine.
    /// </summary>
    public static string SurfaceName(SurfaceKind s) => s.ToString().ToLowerInvariant();

    /// <summary>
    /// Holds the state of one parse. The handlers share these fields and read _line for their
    /// messages, so an instance serves one call of Run.
    /// </summary>
    private sealed class Parser
    {
        private readonly string _file;
        private readonly List<string> _errors = new();
        /// <summary>
        /// Geometry lines store positions in this list, so entries may be appended but not removed
        /// or reordered.
        /// </summary>
        private readonly List<LevelMaterial> _materials = new(BuiltInMaterials());
        private readonly List<GeometryOp> _geometry = new();
        private readonly List<PlacedObject> _objects = new();
        private LevelKind _kind;
        /// <summary>
        /// −1 means no header has been accepted yet; 0 cannot serve for that because it is the
        /// menu's index.
        /// </summary>
        private int _index = -1;
        private int _headerLine;
        private string _name = "";
        /// <summary>
        /// Doubles as the flag for a name already given: line numbers start at 1, so 0 means none.
        /// </summary>
        private int _nameLine;
        private bool _hasSpawn;
        private int _spawnLine;
        private Vector3 _spawn;
        private float _spawnYaw;
        private LevelLook _look = new();
        private bool _hasLook;
        private int _line;

        public Parser(string file) => _file = file;

        public LevelResult Run(string text)
        {
            var lines = text.Replace("\r\n", "\n").Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                // Set before tokenizing, because Tokenize can already report an error for this
                // line.
                _line = i + 1;
                var tokens = Tokenize(lines[i]);
                // Null means Tokenize has reported an open quote; an empty list is a blank or
                // comment-only line. Both are skipped, which also guarantees Statement a first
                // token.
                if (tokens is null || tokens.Count == 0) continue;
                Statement(tokens);
            }
            if (_index < 0) Error(0, "no 'level N', 'challenge N' or 'menu' line");
            // Without a header the level gets index 0 and the default kind, Menu; the error just
            // added tells it from a real menu. The lists are handed over without copying, which is
            // fine as the parser is dropped after this call.
            var level = new LevelData(_file, _kind, Math.Max(_index, 0), _name, _hasSpawn, _spawn, _spawnYaw, _look,
                _materials, _geometry, _objects)
            {
                HeaderLine = _headerLine,
                NameLine = _nameLine,
                SpawnLine = _spawnLine,
            };
            return new LevelResult(level, _errors);
        }

        private void Statement(List<string> t)
        {
            // Matching is exact and case-sensitive, and a quoted keyword does not match because
            // tokens keep their quotes. A new statement also belongs in the message of the default
            // case.
            switch (t[0])
            {
                case "level": Header(t, LevelKind.Story, 1, Levels.STORY_LEVELS_COUNT); break;
                case "challenge": Header(t, LevelKind.Challenge, 1, 6); break;
                case "menu": Header(t, LevelKind.Menu, 0, 0); break;
                case "name": Name(t); break;
                case "spawn": Spawn(t); break;
                case "look": Look(t); break;
                case "material": Material(t); break;
                case "box": Box(t, GeometryOpKind.Box); break;
                case "clear": Box(t, GeometryOpKind.Clear); break;
                case "prop": Prop(t); break;
                case "object": Object(t); break;
                default:
                    Error(_line, $"unknown statement '{t[0]}' (expected level, challenge, menu, name, spawn, look, material, box, clear, prop or object)");
                    break;
            }
        }

        private void Header(List<string> t, LevelKind kind, int min, int max)
        {
            // The index is set only by a valid header, so a correct header after a rejected one is
            // still accepted, though the first error remains.
            if (_index >= 0)
            {
                Error(_line, $"a second header line; the first is on line {_headerLine}");
                return;
            }
            // Stays 0 for the menu, whose branch checks the token count and ignores min and max.
            // For the others both bounds are inclusive: 'challenge 6' passes and 'challenge 7' is
            // refused.
            int index = 0;
            if (kind == LevelKind.Menu)
            {
                if (t.Count != 1)
                {
                    Error(_line, "'menu' takes no values");
                    return;
                }
            }
            else if (t.Count != 2 || !LevelValues.TryInt(t[1], out index) || index < min || index > max)
            {
                Error(_line, $"'{t[0]}' needs a number {min} … {max}");
                return;
            }
            _kind = kind;
            _index = index;
            _headerLine = _line;
        }

        private void Name(List<string> t)
        {
            if (_nameLine > 0)
            {
                Error(_line, $"a second name line; the first is on line {_nameLine}");
                return;
            }
            // An unquoted name with a blank splits into more tokens: name Find key gives three,
            // name "Find key" gives two.
            if (t.Count != 2)
            {
                Error(_line, "'name' takes one value; quote a name with blanks: name \"Find key\"");
                return;
            }
            _name = LevelValues.Unquote(t[1]);
            _nameLine = _line;
        }

        private void Spawn(List<string> t)
        {
            if (_hasSpawn)
            {
                Error(_line, "a second spawn line");
                return;
            }
            var fields = Fields(t, 1, "spawn");
            if (fields is null) return;
            // An unknown field is reported but does not stop the line, so the spawn is still set
            // if the rest is good.
            foreach (var key in fields.Keys)
                if (key is not ("at" or "rot")) Error(_line, $"spawn, field '{key}': unknown field (spawn takes at and rot)");
            if (!fields.TryGetValue("at", out var at))
            {
                Error(_line, "spawn, field 'at': missing; write spawn at=x,y,z");
                return;
            }
            var p = LevelValues.ParseVector(at);
            if (p is null)
            {
                Error(_line, $"spawn, field 'at': expected x,y,z, got '{at}'");
                return;
            }
            if (LevelValues.CoordinateProblem(p.Value) is { } far)
            {
                Error(_line, $"spawn, field 'at': {far}");
                return;
            }
            // A missing rot leaves 0, which then goes through the number check below as well.
            float yaw = 0f;
            if (fields.TryGetValue("rot", out var rot) && !LevelValues.TryFloat(rot, out yaw))
                Error(_line, $"spawn, field 'rot': expected degrees, got '{rot}'");
            else if (LevelValues.NumberProblem(yaw) is { } big)
            {
                Error(_line, $"spawn, field 'rot': {big}");
                yaw = 0f;
            }
            // Set only once the position has passed its checks, so after a rejected spawn line a
            // later one is still tried instead of being called a second.
            _hasSpawn = true;
            _spawnLine = _line;
            _spawn = p.Value;
            _spawnYaw = yaw;
        }

        private void Look(List<string> t)
        {
            if (_hasLook)
            {
                Error(_line, "a second look line");
                return;
            }
            // Set before the fields are read, unlike the spawn flag, so even a malformed look line
            // counts as the one allowed.
            _hasLook = true;
            var fields = Fields(t, 1, "look");
            if (fields is null) return;
            // Starts from the defaults, and each good field replaces the record with a changed
            // copy. A bad field is skipped and keeps its default while the others still apply.
            var look = new LevelLook();
            foreach (var (key, value) in fields)
            {
                if (key is "sky" or "fog")
                {
                    var c = LevelValues.ParseColor(value);
                    if (c is null)
                    {
                        Error(_line, $"look, field '{key}': expected a colour #RRGGBB, got '{value}'");
                        continue;
                    }
                    look = key == "sky" ? look with { Sky = c.Value } : look with { Fog = c.Value };
                    continue;
                }
                // This list guards the switch below, whose last arm takes whatever is left. At
                // present that is only 'sun', the intensity; a key added here without its own arm
                // would overwrite the intensity.
                if (key is not ("fogNear" or "fogFar" or "ambient" or "sunYaw" or "sunPitch" or "sun"))
                {
                    Error(_line, $"look, field '{key}': unknown field (look takes sky, fog, fogNear, fogFar, ambient, sunYaw, sunPitch, sun)");
                    continue;
                }
                if (!LevelValues.TryFloat(value, out var f))
                {
                    Error(_line, $"look, field '{key}': expected a number, got '{value}'");
                    continue;
                }
                if (LevelValues.NumberProblem(f) is { } big)
                {
                    Error(_line, $"look, field '{key}': {big}");
                    continue;
                }
                look = key switch
                {
                    "fogNear" => look with { FogNear = f },
                    "fogFar" => look with { FogFar = f },
                    "ambient" => look with { Ambient = f },
                    "sunYaw" => look with { SunYaw = f },
                    "sunPitch" => look with { SunPitch = f },
                    _ => look with { SunIntensity = f },
                };
            }
            _look = look;
        }

        private void Material(List<string> t)
        {
            if (t.Count < 3)
            {
                Error(_line, "'material' needs a name and a surface: material floor stone tint=#A0A0A0");
                return;
            }
            var name = t[1];
            if (!IsIdentifier(name))
            {
                Error(_line, $"material '{name}': a name is letters, digits, '_' and '-'");
                return;
            }
            int existing = FindMaterial(name);
            if (existing >= 0)
            {
                // Built-in entries fill the lowest indices, so the position tells the two cases
                // apart: 'stone' is found at index 0 and is reported as built in.
                Error(_line, existing < Enum.GetValues<SurfaceKind>().Length
                    ? $"material '{name}' is built in; give the palette entry another name"
                    : $"material '{name}' is already defined");
                return;
            }
            if (!TrySurface(t[2], out var surface))
            {
                Error(_line, $"material '{name}': unknown surface '{t[2]}' (expected {SurfaceList()})");
                return;
            }
            if (_materials.Count >= MAX_MATERIALS)
            {
                Error(_line, $"material '{name}': more than {MAX_MATERIALS} materials");
                return;
            }
            var tint = Color.White;
            // Same default as the built-in palette: water and lava let things through unless the
            // line says solid=true.
            bool solid = surface is not (SurfaceKind.Water or SurfaceKind.Lava);
            var fields = Fields(t, 3, $"material '{name}'");
            if (fields is null) return;
            // A bad tint or solid value is reported but the material is still added, so later
            // lines that name it do not raise follow-on errors. A malformed token, for which
            // Fields returns null, drops the material.
            foreach (var (key, value) in fields)
            {
                if (key == "tint")
                {
                    var c = LevelValues.ParseColor(value);
                    if (c is null) Error(_line, $"material '{name}', field 'tint': expected a colour #RRGGBB, got '{value}'");
                    else tint = c.Value;
                }
                else if (key == "solid")
                {
                    var b = LevelValues.ParseBool(value);
                    if (b is null) Error(_line, $"material '{name}', field 'solid': expected true or false, got '{value}'");
                    else solid = b.Value;
                }
                else Error(_line, $"material '{name}', field '{key}': unknown field (material takes tint and solid)");
            }
            _materials.Add(new LevelMaterial(name, surface, tint, solid));
        }

        private void Box(List<string> t, GeometryOpKind kind)
        {
            // Index of the first coordinate token: box has its material in between, clear does
            // not. That makes 8 tokens for box and 7 for clear, or 7 and 6 values without the
            // keyword.
            int first = kind == GeometryOpKind.Box ? 2 : 1;
            string usage = kind == GeometryOpKind.Box ? "box MATERIAL X0 Y0 Z0 X1 Y1 Z1" : "clear X0 Y0 Z0 X1 Y1 Z1";
            if (t.Count != first + 6)
            {
                Error(_line, $"'{t[0]}' needs {first + 5} values: {usage} (cells, inclusive)");
                return;
            }
            // Clear keeps −1, as it has no material; LevelGeometry empties the cells without
            // reading it.
            int material = -1;
            if (kind == GeometryOpKind.Box)
            {
                material = FindMaterial(t[1]);
                if (material < 0)
                {
                    Error(_line, $"box: unknown material '{t[1]}' (define it with a material line first)");
                    return;
                }
            }
            var v = new int[6];
            for (int i = 0; i < 6; i++)
            {
                if (!LevelValues.TryInt(t[first + i], out v[i]))
                {
                    Error(_line, $"{t[0]}, field '{CORNERS[i]}': cell coordinates are whole numbers, got '{t[first + i]}'");
                    return;
                }
                // Compared both ways: the absolute value of the most negative int does not exist.
                if (v[i] < -MAX_CELL || v[i] > MAX_CELL)
                {
                    Error(_line, $"{t[0]}, field '{CORNERS[i]}': cell coordinate {v[i]} is beyond ±{MAX_CELL}");
                    return;
                }
            }
            // The two corners may be written in any order; sorting each axis separately gives the
            // lowest and highest cell.
            var min = (Math.Min(v[0], v[3]), Math.Min(v[1], v[4]), Math.Min(v[2], v[5]));
            var max = (Math.Max(v[0], v[3]), Math.Max(v[1], v[4]), Math.Max(v[2], v[5]));
            var wmin = new Vector3(min.Item1, min.Item2, min.Item3) * CELL_SIZE;
            // The highest cell is inclusive, so its far side lies one cell further. X from 3 to 1
            // sorts to cells 1 … 3 and spans 0.8 to 3.2 in world units.
            var wmax = new Vector3(max.Item1 + 1, max.Item2 + 1, max.Item3 + 1) * CELL_SIZE;
            _geometry.Add(new GeometryOp(kind, material, min, max, wmin, wmax, _line));
        }

        private void Prop(List<string> t)
        {
            if (t.Count != 8)
            {
                Error(_line, "'prop' needs 7 values: prop MATERIAL X0 Y0 Z0 X1 Y1 Z1 (world units, two corners)");
                return;
            }
            int material = FindMaterial(t[1]);
            if (material < 0)
            {
                Error(_line, $"prop: unknown material '{t[1]}' (define it with a material line first)");
                return;
            }
            var v = new float[6];
            for (int i = 0; i < 6; i++)
            {
                // The limit is the grid's cell limit in world units, 128 × 0.8 = 102.4.
                if (!LevelValues.TryFloat(t[2 + i], out v[i]) || MathF.Abs(v[i]) > MAX_CELL * CELL_SIZE)
                {
                    Error(_line, $"prop, field '{CORNERS[i]}': expected a coordinate within ±{LevelValues.Format(MAX_CELL * CELL_SIZE)}, got '{t[2 + i]}'");
                    return;
                }
            }
            var a = new Vector3(v[0], v[1], v[2]);
            var b = new Vector3(v[3], v[4], v[5]);
            var min = Vector3.Min(a, b);
            var max = Vector3.Max(a, b);
            // With the corners sorted, a difference of zero means they share that coordinate.
            // Corners 0 0 0 and 1 0 1 have no height and are refused.
            if (max.X - min.X <= 0f || max.Y - min.Y <= 0f || max.Z - min.Z <= 0f)
            {
                Error(_line, "prop: the box is flat; its corners must differ on every axis");
                return;
            }
            // Props are not tied to the grid, so their cell ranges stay at default and only the
            // world corners count.
            _geometry.Add(new GeometryOp(GeometryOpKind.Prop, material, default, default, min, max, _line));
        }

        private void Object(List<string> t)
        {
            // The '=' test catches a forgotten type: in 'object id=coin1 at=1,0,2' the first field
            // would otherwise be taken for the type.
            if (t.Count < 2 || t[1].Contains('='))
            {
                Error(_line, "'object' needs a type: object Coin id=coin1 at=1.2,0.4,3.6 number=1");
                return;
            }
            var type = t[1];
            var fields = Fields(t, 2, type);
            if (fields is null) return;
            // id, at and rot are taken out of the dictionary as they are read, so what remains are
            // the object's own fields. Those are not checked here.
            bool hasId = fields.Remove("id", out var id);
            if (hasId && !IsIdentifier(id!))
            {
                Error(_line, $"{type} '{id}', field 'id': an id is letters, digits, '_' and '-'");
                hasId = false;
            }
            // Stands in for a missing or rejected id, for example Coin@12. '@' is not allowed in a
            // written id and a line holds one object, so it cannot clash with another id.
            if (!hasId) id = $"{type}@{_line}";
            string label = $"{type} '{id}'";
            // Stays zero if 'at' is missing or wrong. The object is added all the same, so the
            // rest of it can still be checked and links to its id still resolve.
            var position = Vector3.Zero;
            if (!fields.Remove("at", out var at)) Error(_line, $"{label}, field 'at': missing; every object needs at=x,y,z");
            else if (LevelValues.ParseVector(at) is not { } p) Error(_line, $"{label}, field 'at': expected x,y,z, got '{at}'");
            else if (LevelValues.CoordinateProblem(p) is { } far) Error(_line, $"{label}, field 'at': {far}");
            else position = p;
            float yaw = 0f;
            if (fields.Remove("rot", out var rot) && !LevelValues.TryFloat(rot, out yaw))
                Error(_line, $"{label}, field 'rot': expected degrees, got '{rot}'");
            else if (LevelValues.NumberProblem(yaw) is { } big)
            {
                Error(_line, $"{label}, field 'rot': {big}");
                yaw = 0f;
            }
            // The new object keeps this same dictionary, so it must not be changed afterwards.
            // Repeated ids are not noticed here; LevelData.Find answers with the first.
            _objects.Add(new PlacedObject(type, id!, hasId, position, yaw, _line, fields));
        }

        /// <summary>key=value tokens from <paramref name="start"/> on; null (with an error) when one is malformed.</summary>
        private Dictionary<string, string>? Fields(List<string> t, int start, string owner)
        {
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = start; i < t.Count; i++)
            {
                int eq = t[i].IndexOf('=');
                // Refuses both a token without '=' (−1) and one with an empty name before it (0).
                if (eq <= 0)
                {
                    Error(_line, $"{owner}: expected field=value, got '{t[i]}'");
                    return null;
                }
                // Splits at the first '=', so a value may contain further ones. 'number=' is
                // accepted and gives an empty value.
                var key = t[i][..eq];
                var value = LevelValues.Unquote(t[i][(eq + 1)..]);
                // Names are case-sensitive. A repeated field gives up on the whole line instead of
                // choosing one of the two values.
                if (!fields.TryAdd(key, value))
                {
                    Error(_line, $"{owner}, field '{key}': given twice");
                    return null;
                }
            }
            return fields;
        }

        /// <summary>Splits a line into blank-separated tokens; quotes keep blanks; '#' after a blank starts a comment.</summary>
        private List<string>? Tokenize(string line)
        {
            var tokens = new List<string>();
            var current = new StringBuilder();
            bool quoted = false;
            for (int i = 0; i < line.Length; i++)
            {
                char c = line[i];
                if (quoted)
                {
                    // Inside quotes blanks and '#' are plain characters, and the next quote ends
                    // the stretch, as there is no escape. The quotes stay in the token for Unquote
                    // to deal with.
                    current.Append(c);
                    if (c == '"') quoted = false;
                    continue;
                }
                if (c == '"')
                {
                    quoted = true;
                    current.Append(c);
                }
                else if (char.IsWhiteSpace(c))
                {
                    // The length check keeps runs of blanks from producing empty tokens. The '#'
                    // test below relies on the same buffer: in tint=#A0A0A0 the token has already
                    // begun, so the '#' belongs to it.
                    if (current.Length > 0) tokens.Add(current.ToString());
                    current.Clear();
                }
                else if (c == '#' && current.Length == 0) break;
                else current.Append(c);
            }
            if (quoted)
            {
                // A quote cannot run on to the next line; the whole line is dropped.
                Error(_line, "a quote is not closed");
                return null;
            }
            // The last token has no blank after it to finish it. After a comment the buffer is
            // empty and nothing is added.
            if (current.Length > 0) tokens.Add(current.ToString());
            return tokens;
        }

        private int FindMaterial(string name)
        {
            // Names are unique and compared with case, so the first match is the only one. Its
            // index is what GeometryOp stores as the material.
            for (int i = 0; i < _materials.Count; i++)
                if (_materials[i].Name == name) return i;
            return -1;
        }

        private static bool TrySurface(string s, out SurfaceKind surface)
        {
            // Comparing names instead of parsing the enum refuses 'Stone' and numbers such as '3'.
            foreach (var k in Enum.GetValues<SurfaceKind>())
            {
                if (SurfaceName(k) == s)
                {
                    surface = k;
                    return true;
                }
            }
            // The out parameter must be set, but default is Stone, a real surface, so callers have
            // to go by the returned flag.
            surface = default;
            return false;
        }

        private static string SurfaceList() => string.Join(", ", Enum.GetValues<SurfaceKind>().Select(SurfaceName));

        private void Error(int line, string message) =>
            _errors.Add(line > 0 ? $"{_file}:{line}: {message}" : $"{_file}: {message}");
    }

    internal static bool IsIdentifier(string s)
    {
        // Without this the loop would accept an empty name, having no character to refuse. Only
        // ASCII letters and digits pass, so 'é' is refused.
        if (s.Length == 0) return false;
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }
}
