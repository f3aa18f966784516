namespace Morvane.Engine.Rendering;

/// <summary>
/// The textures and surface materials by name ("stone", "brick", "lava", ...), made once on first use
/// from <see cref="ProceduralTextures"/> and shared afterwards. Textures are pure data, so the cache
/// outlives runtimes (tests make many); materials are per runtime because game code may change them.
/// </summary>
public static class TextureLibrary
{
    private static readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private static Runtime? _materialsOwner;
    private static Texture? _missing;

    /// <summary>Seed of every generated texture (changing it clears the cache).</summary>
    public static int Seed
    {
        get => _seed;
        set
        {
            if (_seed == value) return;
            _seed = value;
            Clear();
        }
    }
    private static int _seed = 20240;

    public static int Size { get; set; } = ProceduralTextures.DEFAULT_SIZE;

    /// <summary>The texture called <paramref name="name"/>; an unknown name logs a warning and gives a magenta checker.</summary>
    public static Texture Get(string name)
    {
        lock (_textures)
        {
            if (_textures.TryGetValue(name, out var t)) return t;
            t = ProceduralTextures.Create(name, _seed, Size)!;
            if (t is null)
            {
                EngineLog.Warning($"[TextureLibrary] No texture called '{name}'; known: {string.Join(", ", ProceduralTextures.Names)}.");
                t = Missing();
            }
            _textures[name] = t;
            return t;
        }
    }

    public static bool Contains(string name)
    {
        lock (_textures) return _textures.ContainsKey(name) || ProceduralTextures.Names.Contains(name);
    }

    /// <summary>Adds or replaces a texture under a name (a texture drawn by game code, say).</summary>
    public static void Register(string name, Texture texture)
    {
        lock (_textures) _textures[name] = texture;
    }

    /// <summary>
    /// The shared surface material for a texture name: lit, textured; "lava" glows, "water" is see-through.
    /// Shared by everything that asks, so change a renderer's own copy to restyle one object.
    /// </summary>
    public static Material GetMaterial(string name)
    {
        lock (_materials)
        {
            var rt = Runtime.HasCurrent ? Runtime.Current : null;
            if (!ReferenceEquals(rt, _materialsOwner))
            {
                _materials.Clear();
                _materialsOwner = rt;
            }
            if (_materials.TryGetValue(name, out var m)) return m;
            m = new Material(name, Color.White, Get(name));
            switch (name)
            {
                case "lava":
                    m.Emission = new Color(0.9f, 0.55f, 0.3f);
                    break;
                case "water":
                    m.Transparent = true;
                    m.Color = new Color(1f, 1f, 1f, 0.75f);
                    break;
            }
            _materials[name] = m;
            return m;
        }
    }

    public static void Clear()
    {
        lock (_textures) _textures.Clear();
        lock (_materials) _materials.Clear();
    }

    private static Texture Missing()
    {
        if (_missing is not null) return _missing;
        var t = new Texture(8, 8, "missing");
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t[x, y] = ((x / 4 + y / 4) & 1) == 0 ? new Color32(255, 0, 255) : new Color32(30, 0, 30);
        t.MarkChanged();
        return _missing = t;
    }
}
