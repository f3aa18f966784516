using System.Numerics;
using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>The colour of a puzzle button.</summary>
public enum PuzzleButtonState { Red = 0, Green = 1, Gold = 2 }

/// <summary>
/// The button puzzle: a grid, possibly ragged and with holes, of buttons that flip themselves and their four neighbours
/// between red and green. It builds the grid when it wakes, scrambles it by pressing its action cells, and when no
/// button is red every button turns gold and the linked mechanisms go forward.
/// </summary>
public sealed class PuzzleButtonMaster : Component
{
    /// <summary>One place of the grid.</summary>
    [Serializable]
    public struct Cell
    {
        /// <summary>A button stands here.</summary>
        public bool IsButton;
        /// <summary>The scramble presses this button.</summary>
        public bool IsAction;

        public Cell(bool isButton, bool isAction)
        {
            IsButton = isButton;
            IsAction = isAction;
        }
    }

    /// <summary>One row of the grid; rows may differ in length.</summary>
    [Serializable]
    public sealed class Row
    {
        public Cell[] _columns;

        public Row(Cell[] columns) => _columns = columns;

        public Cell this[int index] => _columns[index];
        public int Columns => _columns.Length;
    }

    /// <summary>The grid, row by row.</summary>
    [Serializable]
    public sealed class Matrix
    {
        public Row[] _rows;

        public Matrix(Row[] rows) => _rows = rows;

        public Cell this[int x, int y] => _rows[x][y];
        public int GetRows() => _rows.Length;
        public int GetColumns(int row) => _rows.Length == 0 ? 0 : _rows[row].Columns;

        /// <summary>
        /// A grid from rows of cell characters: 'o' a button, 'x' a button the scramble presses, anything else a hole.
        /// </summary>
        public static Matrix Parse(IReadOnlyList<string> rows)
        {
            var result = new Row[rows.Count];
            for (int r = 0; r < rows.Count; r++)
            {
                var cells = new Cell[rows[r].Length];
                for (int c = 0; c < cells.Length; c++)
                {
                    char ch = rows[r][c];
                    cells[c] = new Cell(ch is 'o' or 'x', ch == 'x');
                }
                result[r] = new Row(cells);
            }
            return new Matrix(result);
        }
    }

    public Transform? _transform;
    /// <summary>Resource path of the button template.</summary>
    public string _puzzleButtonItemTemplate = PuzzleBuilder.PUZZLE_BUTTON_PATH;
    /// <summary>Spacing between neighbouring buttons.</summary>
    public float _step = 0.8f;
    public Matrix _matrix = new(Array.Empty<Row>());
    public bool _isInstantiate;
    public OperableItem[] _items = Array.Empty<OperableItem>();
    private int[][] _actionCounts = Array.Empty<int[]>();
    private PuzzleButtonItem?[][] _puzzleButtonItems = Array.Empty<PuzzleButtonItem?[]>();
    private bool _isSolved;

    public bool IsSolved => _isSolved;

    /// <summary>The button at (row, column), or null for a hole or a place outside the grid.</summary>
    public PuzzleButtonItem? this[int row, int column] => IsButton(row, column) ? _puzzleButtonItems[row][column] : null;

    protected override void Awake()
    {
        _transform ??= Transform;
        Instantiate();
        Scramble();
    }

    /// <summary>Whether a button stands at (row, column); every neighbour test goes through this.</summary>
    public bool IsButton(int row, int column)
        => row >= 0 && column >= 0 && row < _matrix.GetRows() && column < _matrix.GetColumns(row) && _matrix[row, column].IsButton;

    private void Instantiate()
    {
        int rows = _matrix.GetRows();
        _puzzleButtonItems = new PuzzleButtonItem?[rows][];
        var template = Resources.Load<SceneObject>(_puzzleButtonItemTemplate);
        if (template is null) Log.PrintError($"[PuzzleButtonMaster] The button template '{_puzzleButtonItemTemplate}' is missing.", this);
        var origin = _transform!.Position;
        for (int row = 0; row < rows; row++)
        {
            int columns = _matrix.GetColumns(row);
            _puzzleButtonItems[row] = new PuzzleButtonItem?[columns];
            if (template is null) continue;
            for (int column = 0; column < columns; column++)
            {
                if (!_matrix[row, column].IsButton) continue;
                // Columns along +X and rows along −Z, whatever the master's own rotation.
                var at = new Vector3(origin.X + _step * column, origin.Y, origin.Z - _step * row);
                var o = SceneObject.Instantiate(template, Transform, at, Quaternion.Identity, true);
                var button = o.GetComponent<PuzzleButtonItem>();
                button?.Initialize(this, row, column);
                _puzzleButtonItems[row][column] = button;
            }
        }
        _isInstantiate = true;
    }

    // The grid starts all green; pressing every action cell once gives the starting pattern.
    private void Scramble()
    {
        for (int row = 0; row < _matrix.GetRows(); row++)
            for (int column = 0; column < _matrix.GetColumns(row); column++)
            {
                if (!_matrix[row, column].IsButton || !_matrix[row, column].IsAction) continue;
                var button = _puzzleButtonItems[row][column];
                if (button is null) continue;
                button.SwitchState(false, false, false);
                SwitchState(row, column, false, false);
            }
    }

    /// <summary>Shows or hides the outlines of the cross a press at (row, column) would flip.</summary>
    public void Select(int row, int column, bool value)
    {
        this[row, column]?.SetOutline(value);
        this[row, column + 1]?.SetOutline(value);
        this[row, column - 1]?.SetOutline(value);
        this[row + 1, column]?.SetOutline(value);
        this[row - 1, column]?.SetOutline(value);
    }

    /// <summary>Flips the neighbours of (row, column), then judges the grid.</summary>
    public void SwitchState(int row, int column, bool isAnimation, bool isSound)
    {
        this[row, column + 1]?.SwitchState(false, isAnimation, isSound);
        this[row, column - 1]?.SwitchState(false, isAnimation, isSound);
        this[row + 1, column]?.SwitchState(false, isAnimation, isSound);
        this[row - 1, column]?.SwitchState(false, isAnimation, isSound);
        Judge();
    }

    private void Judge()
    {
        if (_isSolved) return;
        foreach (var row in _puzzleButtonItems)
            foreach (var button in row)
                if (button is not null && button.ButtonState == PuzzleButtonState.Red) return;
        _isSolved = true;
        foreach (var row in _puzzleButtonItems)
            foreach (var button in row)
                button?.SetGoldState();
        foreach (var item in _items)
            if (item) item.MoveForward();
    }

    /// <summary>Editing aid: shows the starting pattern (red where an odd number of action cells cover a button) without scrambling.</summary>
    public void EditorSetup()
    {
        int rows = _matrix.GetRows();
        _actionCounts = new int[rows][];
        for (int row = 0; row < rows; row++) _actionCounts[row] = new int[_matrix.GetColumns(row)];
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < _matrix.GetColumns(row); column++)
            {
                if (!IsButton(row, column) || !_matrix[row, column].IsAction) continue;
                Count(row, column);
                Count(row, column + 1);
                Count(row, column - 1);
                Count(row + 1, column);
                Count(row - 1, column);
            }
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < _matrix.GetColumns(row); column++)
                this[row, column]?.EditorSetup(_actionCounts[row][column] % 2 == 1);
    }

    private void Count(int row, int column)
    {
        if (IsButton(row, column)) _actionCounts[row][column]++;
    }

    /// <summary>Editing aid: removes the made buttons and every child of the master (at the end of the frame).</summary>
    public void DestroyInstantiate()
    {
        foreach (var child in Transform.Children.ToArray()) Destroy(child.SceneObject);
        _puzzleButtonItems = Array.Empty<PuzzleButtonItem?[]>();
        _isInstantiate = false;
    }
}
