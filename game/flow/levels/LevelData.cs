using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>What a level file describes: the menu backdrop, a story level or a challenge.</summary>
public enum LevelKind { Menu, Story, Challenge }

/// <summary>The generated textures a block can wear.</summary>
public enum SurfaceKind { Stone, Brick, Wood, Grass, Metal, Lava, Water, Sand }

/// <summary>One palette entry: a name used by the geometry lines, its texture, tint and whether it blocks.</summary>
public sealed record LevelMaterial(string Name, SurfaceKind Surface, Color Tint, bool Solid);

public enum GeometryOpKind
{
    /// <summary>Fill grid cells with a material.</summary>
    Box,
    /// <summary>Empty grid cells (doorways, windows, pits).</summary>
    Clear,
    /// <summary>A freeform box in world units (steps, crates, props).</summary>
    Prop,
}

/// <summary>
/// One geometry line, applied in file order. Box and Clear hold inclusive cell ranges in
/// <see cref="CellMin"/>/<see cref="CellMax"/>; Prop holds world corners in <see cref="WorldMin"/>/<see cref="WorldMax"/>.
/// </summary>
public readonly record struct GeometryOp(
    GeometryOpKind Kind, int Material, (int X, int Y, int Z) CellMin, (int X, int Y, int Z) CellMax,
    Vector3 WorldMin, Vector3 WorldMax, int Line);

/// <summary>Lighting and sky of a level; every value has a default.</summary>
public sealed record LevelLook
{
    public Color Sky { get; init; } = Color.FromBytes(142, 200, 240);
    public Color Fog { get; init; } = Color.FromBytes(170, 200, 225);
    public float FogNear { get; init; } = 20f;
    public float FogFar { get; init; } = 70f;
    public float Ambient { get; init; } = 0.45f;
    /// <summary>Direction the sunlight comes from: yaw and elevation in degrees.</summary>
    public float SunYaw { get; init; } = 35f;
    public float SunPitch { get; init; } = 55f;
    public float SunIntensity { get; init; } = 0.8f;
}

/// <summary>
/// A placed object: its type, id, pose and its fields as written. Read the fields through the typed
/// getters; a field left out answers its default. The level has been validated before anyone reads them,
/// so a getter that cannot parse is a programming error.
/// </summary>
public sealed class PlacedObject
{
    private readonly Dictionary<string, string> _fields;

    public PlacedObject(string type, string id, bool hasExplicitId, Vector3 position, float yaw, int line,
        Dictionary<string, string> fields)
    {
        Type = type;
        Id = id;
        HasExplicitId = hasExplicitId;
        Position = position;
        Yaw = yaw;
        Line = line;
        _fields = fields;
    }

    public string Type { get; }
    /// <summary>The id written in the file, or "Type@line" when none was written.</summary>
    public string Id { get; }
    public bool HasExplicitId { get; }
    public Vector3 Position { get; }
    /// <summary>Turn about the vertical axis, degrees (yaw = atan2(dx, dz)).</summary>
    public float Yaw { get; }
    public int Line { get; }
    /// <summary>The fields as written, without id, at and rot.</summary>
    public IReadOnlyDictionary<string, string> Fields => _fields;

    public Quaternion Rotation => MathX.Euler(0f, Yaw, 0f);

    public ObjectSchema? Schema => ObjectCatalog.Find(Type);

    public bool Has(string field) => _fields.ContainsKey(field);

    public int Int(string field) => int.Parse(Raw(field), NumberStyles.Integer, CultureInfo.InvariantCulture);
    public float Float(string field) => LevelValues.ParseFloat(Raw(field));
    public bool Bool(string field) => LevelValues.ParseBool(Raw(field)) ?? false;
    public string Text(string field) => LevelValues.Unquote(Raw(field));
    public Vector3 Vector(string field) => LevelValues.ParseVector(Raw(field)) ?? Vector3.Zero;
    public Color Colour(string field) => LevelValues.ParseColor(Raw(field)) ?? Color.White;

    /// <summary>An enumeration field as its name ("HiddenMove").</summary>
    public string Choice(string field) => Raw(field);

    /// <summary>An enumeration field converted to a C# enumeration with members of the same names.</summary>
    public T Choice<T>(string field) where T : struct, Enum => Enum.Parse<T>(Raw(field), ignoreCase: true);

    /// <summary>The id a link field names, or null when it is empty.</summary>
    public string? Link(string field)
    {
        var v = Raw(field);
        return v.Length == 0 ? null : v;
    }

    /// <summary>The ids a list field names, in order; empty when left out.</summary>
    public IReadOnlyList<string> Links(string field) => LevelValues.SplitList(Raw(field));

    public IReadOnlyList<float> Floats(string field)
    {
        var parts = LevelValues.SplitList(Raw(field));
        var result = new float[parts.Count];
        for (int i = 0; i < parts.Count; i++) result[i] = LevelValues.ParseFloat(parts[i]);
        return result;
    }

    /// <summary>A grid field ("ox./xoo") as its rows.</summary>
    public IReadOnlyList<string> Grid(string field)
    {
        var v = Raw(field);
        return v.Length == 0 ? Array.Empty<string>() : v.Split('/');
    }

    /// <summary>The written value, or the field's default from the catalog.</summary>
    public string Raw(string field)
    {
        if (_fields.TryGetValue(field, out var v)) return v;
        var schema = Schema?.Field(field)
            ?? throw new KeyNotFoundException($"{Type} has no field '{field}'.");
        return schema.Default;
    }

    public override string ToString() => $"{Type} '{Id}'";
}

/// <summary>A parsed level file: header, palette, geometry and placed objects.</summary>
public sealed class LevelData
{
    private readonly Dictionary<string, PlacedObject> _byId;

    public LevelData(string fileName, LevelKind kind, int index, string name, bool hasSpawn, Vector3 spawn,
        float spawnYaw, LevelLook look, IReadOnlyList<LevelMaterial> materials, IReadOnlyList<GeometryOp> geometry,
        IReadOnlyList<PlacedObject> objects)
    {
        FileName = fileName;
        Kind = kind;
        Index = index;
        Name = name;
        HasSpawn = hasSpawn;
        Spawn = spawn;
        SpawnYaw = spawnYaw;
        Look = look;
        Materials = materials;
        Geometry = geometry;
        Objects = objects;
        _byId = new Dictionary<string, PlacedObject>(StringComparer.Ordinal);
        foreach (var o in objects) _byId.TryAdd(o.Id, o);
    }

    public string FileName { get; }
    public LevelKind Kind { get; }
    /// <summary>0 for the menu backdrop, 1 … 11 for story levels, 1 … 6 for challenges.</summary>
    public int Index { get; }
    public string Name { get; }
    public bool HasSpawn { get; }
    public Vector3 Spawn { get; }
    public float SpawnYaw { get; }
    public LevelLook Look { get; }
    public IReadOnlyList<LevelMaterial> Materials { get; }
    public IReadOnlyList<GeometryOp> Geometry { get; }
    public IReadOnlyList<PlacedObject> Objects { get; }
    /// <summary>Lines of the header, name and spawn statements (0 when absent), for messages.</summary>
    public int HeaderLine { get; init; }
    public int NameLine { get; init; }
    public int SpawnLine { get; init; }

    public PlacedObject? Find(string id) => _byId.TryGetValue(id, out var o) ? o : null;

    public List<PlacedObject> OfType(string type)
    {
        var list = new List<PlacedObject>();
        foreach (var o in Objects)
            if (o.Type == type) list.Add(o);
        return list;
    }

    public List<PlacedObject> OfTypes(IReadOnlyCollection<string> types)
    {
        var list = new List<PlacedObject>();
        foreach (var o in Objects)
            if (types.Contains(o.Type)) list.Add(o);
        return list;
    }

    // The level component's lists, taken from what is placed, so nothing placed can be left out of them.
    public PlacedObject? ExitDoor => OfType(ObjectCatalog.EXIT_DOOR).FirstOrDefault();
    public List<PlacedObject> SavePoints => OfType(ObjectCatalog.SAVE_POINT);
    public List<PlacedObject> CrumblingPlatforms => OfType(ObjectCatalog.CRUMBLING_PLATFORM);
    public List<PlacedObject> Portals => OfType(ObjectCatalog.PORTAL);
    public List<PlacedObject> Springboards => OfType(ObjectCatalog.SPRINGBOARD);
    public List<PlacedObject> Enemies => OfTypes(ObjectCatalog.Enemies);

    public override string ToString() => $"{FileName} ({Kind} {Index} \"{Name}\")";
}
