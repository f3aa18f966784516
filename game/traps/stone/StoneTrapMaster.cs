using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// The push-stone puzzle: a square grid of floor tiles with stones on some of them. When it wakes it lays the tiles
/// and stones out from its grid description; afterwards it keeps the grid's occupancy, so it alone decides whether a
/// stone may move one tile on.
/// </summary>
public sealed class StoneTrapMaster : Component
{
    /// <summary>One place of the grid.</summary>
    [Serializable]
    public struct Cell
    {
        /// <summary>A floor tile lies here.</summary>
        public bool IsBase;
        /// <summary>A stone starts here.</summary>
        public bool IsStone;
    }

    [Serializable]
    public sealed class Row
    {
        public Cell[] _columns = Array.Empty<Cell>();

        public Cell this[int index] => _columns[index];
        public int Columns => _columns.Length;
    }

    /// <summary>The grid description: rows of cells, each row as long as it was written.</summary>
    [Serializable]
    public sealed class Matrix
    {
        public Row[] _rows = Array.Empty<Row>();

        public Cell this[int row, int column] => _rows[row][column];
        public int GetRows() => _rows.Length;

        /// <summary>Cells in <paramref name="row"/>; 0 for a row that does not exist.</summary>
        public int GetColumns(int row) => row >= 0 && row < _rows.Length ? _rows[row].Columns : 0;

        /// <summary>From rows of "o" (tile), "s" (tile with a stone) and "." (nothing), first row furthest along +Z.</summary>
        public static Matrix Parse(IReadOnlyList<string> rows)
        {
            var m = new Matrix { _rows = new Row[rows.Count] };
            for (int r = 0; r < rows.Count; r++)
            {
                var text = rows[r];
                var cells = new Cell[text.Length];
                for (int c = 0; c < text.Length; c++)
                    cells[c] = new Cell { IsBase = text[c] is 'o' or 's', IsStone = text[c] == 's' };
                m._rows[r] = new Row { _columns = cells };
            }
            return m;
        }
    }

    private const float _SIZE = StoneTrap.SIZE;
    private const float _HALF_SIZE = _SIZE * 0.5f;

    // Set in the level.
    public Transform? _transform;
    public string _stoneTrapBaseTemplate1 = StoneTemplates.BASE_PATH;
    public string _stoneTrapBaseTemplate2 = StoneTemplates.STONE_BASE_PATH;
    public string _stoneTrapTemplate = StoneTemplates.STONE_PATH;
    public Matrix _matrix = new();
    /// <summary>The tiles and stones have been laid out.</summary>
    public bool _isInstantiate;

    private SceneObject?[][] _stoneTrapBases = Array.Empty<SceneObject?[]>();
    private StoneTrap?[][] _stoneTraps = Array.Empty<StoneTrap?[]>();

    /// <summary>The stone standing at a place now, or null.</summary>
    public StoneTrap? StoneAt(int row, int column) =>
        row >= 0 && row < _stoneTraps.Length && column >= 0 && column < _stoneTraps[row].Length ? _stoneTraps[row][column] : null;

    /// <summary>The tile at a place, or null.</summary>
    public SceneObject? BaseAt(int row, int column) =>
        row >= 0 && row < _stoneTrapBases.Length && column >= 0 && column < _stoneTrapBases[row].Length ? _stoneTrapBases[row][column] : null;

    /// <summary>Where the centre of a place lies, in the puzzle's own space (row 0 along +Z, column 0 along −X).</summary>
    public static Vector3 LocalCenter(int row, int column) => new(_HALF_SIZE + _SIZE * column, 0f, -_HALF_SIZE - _SIZE * row);

    protected override void Awake()
    {
        _transform ??= Transform;
        Instantiate();
    }

    private void Instantiate()
    {
        int rows = _matrix.GetRows();
        _stoneTrapBases = new SceneObject?[rows][];
        _stoneTraps = new StoneTrap?[rows][];
        var baseTemplate = Resources.Load<SceneObject>(_stoneTrapBaseTemplate1);
        var stoneBaseTemplate = Resources.Load<SceneObject>(_stoneTrapBaseTemplate2);
        var stoneTemplate = Resources.Load<SceneObject>(_stoneTrapTemplate);
        var t = _transform!;
        for (int r = 0; r < rows; r++)
        {
            int columns = _matrix.GetColumns(r);
            _stoneTrapBases[r] = new SceneObject?[columns];
            _stoneTraps[r] = new StoneTrap?[columns];
            for (int c = 0; c < columns; c++)
            {
                var cell = _matrix[r, c];
                if (!cell.IsBase) continue;
                var position = t.TransformPoint(LocalCenter(r, c));
                var tile = cell.IsStone ? stoneBaseTemplate : baseTemplate;
                if (tile is not null) _stoneTrapBases[r][c] = SceneObject.Instantiate(tile, t, position, t.Rotation, true);
                if (!cell.IsStone || stoneTemplate is null) continue;
                var stone = SceneObject.Instantiate(stoneTemplate, t, position, t.Rotation, true).GetComponent<StoneTrap>();
                if (stone is null) continue;
                stone.Initialize(this, r, c);
                _stoneTraps[r][c] = stone;
            }
        }
        _isInstantiate = true;
    }

    /// <summary>
    /// Whether the stone at (<paramref name="row"/>, <paramref name="column"/>) may move one place towards
    /// <paramref name="direction"/>: onto a tile inside the grid that holds no stone. When it may, it is recorded there.
    /// </summary>
    public bool Move(int row, int column, Direction direction, out int nextRow, out int nextColumn)
    {
        nextRow = row;
        nextColumn = column;
        switch (direction)
        {
            case Direction.Right: nextColumn = column + 1; break;
            case Direction.Bottom: nextRow = row + 1; break;
            case Direction.Left: nextColumn = column - 1; break;
            default: nextRow = row - 1; break;
        }
        if (row < 0 || row >= _stoneTraps.Length || column < 0 || column >= _stoneTraps[row].Length) return false;
        if (nextRow < 0 || nextRow >= _stoneTraps.Length || nextColumn < 0 || nextColumn >= _stoneTraps[nextRow].Length) return false;
        if (!_matrix[nextRow, nextColumn].IsBase || _stoneTraps[nextRow][nextColumn] is not null) return false;
        _stoneTraps[nextRow][nextColumn] = _stoneTraps[row][column];
        _stoneTraps[row][column] = null;
        return true;
    }

    /// <summary>Takes every tile and stone away at once and empties both grids.</summary>
    public void DestroyInstantiate()
    {
        foreach (var row in _stoneTrapBases)
            foreach (var tile in row)
                if (tile != null) Destroy(tile);
        foreach (var row in _stoneTraps)
            foreach (var stone in row)
                if (stone != null) Destroy(stone.SceneObject);
        _stoneTrapBases = Array.Empty<SceneObject?[]>();
        _stoneTraps = Array.Empty<StoneTrap?[]>();
        _isInstantiate = false;
    }
}
