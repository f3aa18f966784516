using System.Globalization;
using System.Text;
using Morvane.Engine;

namespace Morvane.Framework;

/// <summary>The framework's front over the engine log. The severity travels with the entry; no prefix is added.</summary>
public static class Log
{
    public static void Print(string text) => EngineLog.Write(LogSeverity.Info, text ?? "");

    public static void Print(string text, EngineObject? context) => EngineLog.Write(LogSeverity.Info, text ?? "", context);

    /// <summary>Each value's text followed by one blank; an empty value adds only the blank.</summary>
    public static void Print(params object?[]? values)
    {
        if (values is null || values.Length == 0)
        {
            EngineLog.Write(LogSeverity.Info, "");
            return;
        }
        var sb = new StringBuilder();
        foreach (var value in values)
        {
            sb.Append(TextOf(value));
            sb.Append(' ');
        }
        EngineLog.Write(LogSeverity.Info, sb.ToString());
    }

    public static void PrintWarning(string text, EngineObject? context = null) => EngineLog.Write(LogSeverity.Warning, text ?? "", context);

    public static void PrintError(string text, EngineObject? context = null) => EngineLog.Write(LogSeverity.Error, text ?? "", context);

    /// <summary>Numbers print the same on every machine, whatever its locale.</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? ""
    };
}
