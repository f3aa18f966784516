/*
 * Damages the small example level in many ways and checks that the loader answers with errors that
 * point at the damage instead of throwing. Mutate turns a kind into a series of changed texts,
 * using EachNumber, Ids and Links to find the places and Replace to write the change, and the
 * theory loads each one and gathers the failures into one report. A last test follows a broken
 * level through the running game, first by way of the menus and then through the --level option.
 */
using System.Text.RegularExpressions;
using Morvane.Engine;
using Morvane.Framework;
using Morvane.Game.Tests.LevelFormat;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Reliability;

/// <summary>Every mutation of a small level file is refused with a message naming the file, the line and the field.</summary>
public partial class LevelMutationTests
{
    private const string FILE = "level-01.lvl";
    /// <summary>
    /// Line ends are reduced to \n so that index i here is line i + 1 in an error message. The
    /// array is shared by the helpers, so they must not change it.
    /// </summary>
    private static readonly string[] Lines = LevelFixtures.README_EXAMPLE.Replace("\r\n", "\n").Split('\n');

    /// <summary>A mutated file and the line its error must name (0: any line, or none, is fine).</summary>
    private sealed record Mutation(string Text, int Line, bool MustFail, string What);

    public static TheoryData<string> Kinds() => new()
    {
        "number to NaN", "number to infinity", "number to a huge value", "number to text", "id duplicated", "link broken",
        "line deleted", "cut short",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_mutated_level_is_refused_naming_file_line_and_field_and_never_throws(string kind)
    {
        // The untouched example must load without errors, or the errors of a mutation would prove
        // nothing.
        Assert.Empty(LevelFile.LoadText(LevelFixtures.README_EXAMPLE, FILE).Errors);
        // The sequences are lazy, and the cut points come from a random generator as they are
        // read, so the list fixes them once for both the loop and the count.
        var mutations = Mutate(kind).ToList();
        Assert.NotEmpty(mutations);
        var failures = new List<string>();
        foreach (var m in mutations)
        {
            IReadOnlyList<string> errors;
            try { errors = LevelFile.LoadText(m.Text, FILE).Errors; }
            catch (Exception e)
            {
                failures.Add($"{m.What}: threw {e.GetType().Name}: {e.Message}");
                continue;
            }
            // Holds for every mutation, also for those that may load: whatever error there is must
            // start with the file name.
            if (errors.Any(e => !e.StartsWith(FILE, StringComparison.Ordinal)))
                failures.Add($"{m.What}: an error without the file name: {errors.First(e => !e.StartsWith(FILE, StringComparison.Ordinal))}");
            // A file with a line deleted or its end cut off can still be a valid level, so
            // acceptance is no failure there.
            if (!m.MustFail) continue;
            if (errors.Count == 0)
            {
                failures.Add($"{m.What}: accepted");
                continue;
            }
            // The line mutated is named, and for a line of fields, so is the field.
            string prefix = $"{FILE}:{m.Line}: ";
            var atLine = errors.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();
            // Looks at the mutated text, not the example. A line that starts with none of these
            // words needs only its line number in the message.
            bool hasFields = Regex.IsMatch(m.Text.Split('\n')[m.Line - 1], @"^\s*(object|spawn|look|box|clear|prop)\b");
            if (atLine.Count == 0) failures.Add($"{m.What}: no error on line {m.Line}: {string.Join(" | ", errors)}");
            else if (hasFields && !atLine.Any(e => e.Contains(", field '", StringComparison.Ordinal)))
                failures.Add($"{m.What}: no field named: {string.Join(" | ", atLine)}");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {mutations.Count}:\n{string.Join("\n", failures.Take(10))}");
    }

    private static IEnumerable<Mutation> Mutate(string kind)
    {
        switch (kind)
        {
            case "number to NaN": return EachNumber("NaN");
            case "number to infinity": return EachNumber("Infinity");
            // 1e30 is still a finite float, -99999999999 does not fit a 32-bit integer, and
            // -2147483648 is the lowest value that does, so range checks are tried as well as
            // parsing.
            case "number to a huge value": return EachNumber("1e30").Concat(EachNumber("-99999999999")).Concat(EachNumber("-2147483648"));
            case "number to text": return EachNumber("abc");
            case "id duplicated":
                // The copy goes after a new line break, so its number is one more than the line
                // count. The error must name this second placing, not the first.
                return Ids().Select(id => new Mutation(LevelFixtures.README_EXAMPLE + "\n" + Lines[id.Line - 1], Lines.Length + 1, true, $"{id.Id} placed twice"));
            case "link broken":
                return Links().Select(l => new Mutation(Replace(l.Line, l.Start, l.Length, "nosuch"), l.Line, true, $"line {l.Line}: {l.Id} → nosuch"));
            case "line deleted":
                // Filters by index rather than by text, so other lines that read the same stay.
                return Enumerable.Range(0, Lines.Length).Select(i =>
                    new Mutation(string.Join('\n', Lines.Where((_, j) => j != i)), 0, false, $"line {i + 1} deleted"));
            default:
                // The fixed seed repeats the same cuts from run to run. Next stays below the
                // length, so at least one character is lost, and a cut at 0 gives an empty file.
                var rng = new Random(3);
                var text = LevelFixtures.README_EXAMPLE;
                return Enumerable.Range(0, 60).Select(_ => rng.Next(text.Length)).Select(n => new Mutation(text[..n], 0, false, $"cut at {n}"));
        }
    }

    // Every number outside comments and colours, replaced in turn.
    private static IEnumerable<Mutation> EachNumber(string by)
    {
        for (int i = 0; i < Lines.Length; i++)
        {
            var code = Lines[i];
            // A space before the # marks a trailing comment; a colour such as "=#a0b1c2" has none
            // and stays in the code. Cutting only the tail keeps the match positions valid for the
            // full line.
            int hash = code.IndexOf(" #", StringComparison.Ordinal);
            if (code.TrimStart().StartsWith('#')) continue;
            if (hash >= 0) code = code[..hash];
            foreach (Match m in Number().Matches(code))
                yield return new Mutation(Replace(i + 1, m.Index, m.Length, by), i + 1, true, $"line {i + 1}: {m.Value} → {by}");
        }
    }

    private static IEnumerable<(string Id, int Line)> Ids()
    {
        for (int i = 0; i < Lines.Length; i++)
            if (IdField().Match(Lines[i]) is { Success: true } m) yield return (m.Groups[1].Value, i + 1);
    }

    /// <summary>
    /// Gives each id of a comma list its own position. For "item=a,bc" starting at column 0, a is
    /// at 5 and bc at 7, the extra 1 stepping over the comma.
    /// </summary>
    private static IEnumerable<(string Id, int Line, int Start, int Length)> Links()
    {
        for (int i = 0; i < Lines.Length; i++)
            foreach (Match m in LinkField().Matches(Lines[i]))
            {
                int start = m.Groups[1].Index;
                foreach (var id in m.Groups[1].Value.Split(','))
                {
                    yield return (id, i + 1, start, id.Length);
                    start += id.Length + 1;
                }
            }
    }

    /// <summary>
    /// Takes a line counted from 1 and a start counted from 0, and edits a clone of the shared
    /// lines. The new text may be longer or shorter than the old.
    /// </summary>
    private static string Replace(int line, int start, int length, string by)
    {
        var lines = (string[])Lines.Clone();
        lines[line - 1] = lines[line - 1][..start] + by + lines[line - 1][(start + length)..];
        return string.Join('\n', lines);
    }

    /// <summary>
    /// The look-behind and look-ahead refuse digits inside a word, after a # or in a dotted run:
    /// "-1.5" matches whole, "Key2", "#123456" and "1.2.3" not at all.
    /// </summary>
    [GeneratedRegex(@"(?<![#\w.])-?\d+(\.\d+)?(?![\w.])")]
    private static partial Regex Number();

    /// <summary>
    /// The word boundary keeps "grid=" from matching as "id=".
    /// </summary>
    [GeneratedRegex(@"\bid=([\w-]+)")]
    private static partial Regex IdField();

    [GeneratedRegex(@"\b(?:item|points)=([\w,-]+)")]
    private static partial Regex LinkField();

    [Fact]
    public void A_broken_level_chosen_in_the_menus_returns_to_the_main_menu_and_with_level_exits_2()
    {
        var dir = GameProcess.TempDir("levels");
        foreach (var f in Directory.GetFiles(LevelCatalog.DefaultDirectory, "*" + LevelFile.EXTENSION)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        var path = Path.Combine(dir, "level-02.lvl");
        var lines = File.ReadAllLines(path);
        // Level 2 must have a line that starts with "object Key"; without one the index is -1 and
        // the next line throws.
        int broken = Array.FindIndex(lines, l => l.StartsWith("object Key", StringComparison.Ordinal));
        lines[broken] = Regex.Replace(lines[broken], @"at=[^ ]+", "at=NaN,0,1e30");
        File.WriteAllLines(path, lines);
        string expected = $"level-02.lvl:{broken + 1}: Key '";
        // Static, so it reaches both the harness and Program.Run below, and the outer finally must
        // clear it for later tests.
        LevelCatalog.DirectoryOverride = dir;
        try
        {
            var errors = new List<string>();
            void Collect(LogSeverity s, string line) { if (s == LogSeverity.Error) errors.Add(line); }
            var (h, _) = ScreenDriver.AtMainScreen();
            // The harness is disposed at the end of this block, before Program.Run starts the game
            // a second time in the same process.
            using (h)
            {
                EngineLog.LineWritten += Collect;
                try
                {
                    var levelManager = h.Get<LevelManager>()!;
                    var menu = h.Get<MenuManager>()!;
                    // The main screen is already hidden and the gameplay screen shown when Create
                    // meets the broken file, so the recovery has to undo both.
                    TransitionWindow.Instance.TransitionIn(() =>
                    {
                        menu.HideWindow<MainScreenView>();
                        menu.ShowWindow<GameplayScreenView>();
                        levelManager.Clear();
                        levelManager.Create(2, GameplayType.Level, MenuState.Gameplay, false);
                        levelManager.SetCharacterPause(false);
                    });
                    h.UntilInput<MainScreenView>(m => m.IsInput, 10f);
                    h.UntilUncovered();

                    Assert.Equal((0, MenuState.Loading), (levelManager.LevelIndex, levelManager.MenuState));
                    Assert.Null(levelManager.CharacterAssets?.NoobCharacter);
                    Assert.Equal(new[] { "MainScreenView" }, h.ReportedWindows());
                    Assert.Contains("Level 2 could not be loaded", Notice.SharedText);
                    // One and the same error has to hold both the place and the field.
                    Assert.Contains(errors, e => e.Contains(expected) && e.Contains("field 'at'"));
                    Assert.DoesNotContain(errors, e => e.Contains("   at "));
                }
                finally { EngineLog.LineWritten -= Collect; }
            }

            var stderr = new StringWriter();
            var saved = Console.Error;
            Console.SetError(stderr);
            int code;
            try { code = Program.Run(GameOptions.Parse(new[] { "--headless", "--level", "2", "--save-dir", GameProcess.TempDir("save") })); }
            finally { Console.SetError(saved); }
            Assert.Equal(2, code);
            Assert.Contains(expected, stderr.ToString());
            Assert.Contains("field 'at'", stderr.ToString());
        }
        finally { LevelCatalog.DirectoryOverride = null; }
    }
}
