using Morvane.Engine;

namespace Morvane.Framework;

/// <summary>
/// An on-screen list of twenty labelled values for whoever is building a level: <see cref="Log"/> sets a line,
/// and every frame the lines are drawn through <see cref="LabelSink"/> (nothing is drawn while it is unset).
/// </summary>
public sealed class DebugText : Component
{
    public enum Color
    {
        Black = 0,
        White = 1,
        Grey = 2,
        Red = 3,
        Green = 4,
        Blue = 5,
        Pink = 6,
        Brown = 7,
        Orange = 8,
        Yellow = 9
    }

    private const int _LABELS_COUNT = 20;
    private const float _X = 0f;
    private const float _Y = 40f;
    private const float _WIDTH = 300f;
    private const float _HEIGHT = 20f;
    private const float _COLOR_MAX = 255f;
    private const int _FONT_SIZE = 30;
    private const string _TEXT_SPACE = " ";

    private static readonly int[,] _colors =
    {
        { 0, 0, 0 },
        { 255, 255, 255 },
        { 156, 156, 156 },
        { 190, 39, 52 },
        { 69, 138, 64 },
        { 76, 157, 214 },
        { 225, 110, 139 },
        { 164, 101, 39 },
        { 234, 137, 46 },
        { 247, 226, 107 }
    };

    private DebugTextStyle _style = new(Morvane.Engine.Color.White, _FONT_SIZE);
    private RectF _rect;
    // Made with the component so a line set before Setup is kept rather than lost.
    private string[] _labels = NewLabels();
    private float _x = _X;
    private float _y;
    private int _index;

    /// <summary>The engine's debug label, wired by the host.</summary>
    public static IDebugLabelSink? LabelSink { get; set; }

    public IReadOnlyList<string> Labels => _labels;
    public DebugTextStyle Style => _style;

    public void Setup(float x, float y, Color color)
    {
        int row = (int)color;
        if (row < 0 || row >= _colors.GetLength(0))
            throw new ArgumentOutOfRangeException(nameof(color), $"DebugText has no colour {row}.");
        _x = x;
        _y = y;
        var c = new Morvane.Engine.Color(_colors[row, 0] / _COLOR_MAX, _colors[row, 1] / _COLOR_MAX, _colors[row, 2] / _COLOR_MAX, 1f);
        _style = new DebugTextStyle(c, _FONT_SIZE);
        _labels = NewLabels();
    }

    /// <summary>Sets line <paramref name="index"/> (0–19) to the name, a blank and the value's text.</summary>
    public void Log(int index, string name, object? value)
    {
        if (index < 0 || index >= _LABELS_COUNT)
        {
            Morvane.Framework.Log.Print("DebugText: error index");
            return;
        }
        _labels[index] = name + _TEXT_SPACE + Morvane.Framework.Log.TextOf(value);
    }

    /// <summary>Draws the twenty lines, one every 40 pixels down from the first.</summary>
    public void DrawLabels(IDebugLabelSink sink)
    {
        for (_index = 0; _index < _LABELS_COUNT; _index++)
        {
            _rect = new RectF(_x, _y + _index * _Y, _WIDTH, _HEIGHT);
            sink.Label(_rect, _labels[_index], _style);
        }
    }

    protected override void LateUpdate()
    {
        var sink = LabelSink;
        if (sink is not null) DrawLabels(sink);
    }

    private static string[] NewLabels()
    {
        var labels = new string[_LABELS_COUNT];
        Array.Fill(labels, "");
        return labels;
    }
}
