/*
 * Reads the list once, line by line, and turns each entry into the arguments the game would be
 * started with, which GameOptions.Parse then judges without running anything. Faults are gathered
 * in one list and asserted empty at the end, so a single run reports them together. A second pass
 * goes the other way, from the level files on disk to the stems seen. RepoRoot finds the source
 * tree and LastStep looks into the input scripts.
 */
namespace Morvane.Game.Tests.Desktop;

/// <summary>
/// docs/screenshots/levels.txt, the list make.sh turns into the gallery: one line for every level file, and each
/// line a command line the game takes, so a renamed script, a mistyped pose or a new level shows here and not
/// halfway through a long picture run.
/// </summary>
public sealed class GalleryListTests
{
    [Fact]
    public void Every_level_has_one_view_the_game_accepts()
    {
        string root = RepoRoot();
        var problems = new List<string>();
        var seen = new HashSet<string>();
        int number = 0;
        foreach (string raw in File.ReadAllLines(Path.Combine(root, "docs", "screenshots", "levels.txt")))
        {
            // Counted before blank and comment lines are skipped, so the number matches the one an
            // editor shows.
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string where = $"levels.txt:{number}";
            // At most four parts are cut, so a caption may itself contain a '|'.
            string[] fields = line.Split('|', 4);
            if (fields.Length != 4)
            {
                problems.Add($"{where}: wants 'stem | frames | view | caption'");
                continue;
            }
            string stem = fields[0].Trim(), frames = fields[1].Trim(), caption = fields[3].Trim();
            // The stem is noted before the later checks, so an entry with another fault still
            // counts as its level's view. An entry with too few fields never gets here, and its
            // level is reported as having no view as well.
            if (!seen.Add(stem)) problems.Add($"{where}: {stem} is listed twice");
            if (caption.Length == 0) problems.Add($"{where}: {stem} has no caption");
            if (!File.Exists(Path.Combine(root, "assets", "levels", stem + ".lvl")))
                problems.Add($"{where}: no level file {stem}.lvl");

            var args = new List<string>();
            // Parsing drops the leading zero: "level-03" gives "03", then 3, and so --level 3. A
            // stem with neither prefix adds no level option.
            if (stem.StartsWith("level-")) args.AddRange(new[] { "--level", int.Parse(stem[6..]).ToString() });
            else if (stem.StartsWith("challenge-")) args.AddRange(new[] { "--challenge", int.Parse(stem[10..]).ToString() });
            args.AddRange(fields[2].Split(' ', StringSplitOptions.RemoveEmptyEntries));
            // A lone "-" in the frames field means no count, and then the view must name a script.
            if (frames != "-") args.AddRange(new[] { "--frames", frames });
            var options = GameOptions.Parse(args);
            if (options.Error is not null)
            {
                problems.Add($"{where}: {options.Error}");
                continue;
            }
            if (options.InputScript is { } script)
            {
                string path = Path.Combine(root, script);
                if (!File.Exists(path)) problems.Add($"{where}: no script {script}");
                // Without a frame count only the script's own quit ends the run.
                else if (frames == "-" && LastStep(path) != "quit") problems.Add($"{where}: {script} does not end with quit");
            }
            else if (frames == "-") problems.Add($"{where}: {stem} has neither a frame count nor a script");
        }

        foreach (string file in Directory.GetFiles(Path.Combine(root, "assets", "levels"), "*.lvl"))
            if (!seen.Contains(Path.GetFileNameWithoutExtension(file)))
                problems.Add($"levels.txt: no view of {Path.GetFileName(file)}");
        Assert.Empty(problems);
    }

    /// <summary>
    /// Gives the last line that is neither blank nor a comment, or null for a script without steps,
    /// which the caller reports as not ending with quit.
    /// </summary>
    private static string? LastStep(string path)
    {
        string? last = null;
        foreach (string raw in File.ReadAllLines(path))
        {
            string line = raw.Trim();
            if (line.Length > 0 && !line.StartsWith('#')) last = line;
        }
        return last;
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' directory until the list itself is found, so the test
        // does not depend on the working directory or the depth of the build output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "docs", "screenshots", "levels.txt"))) return dir.FullName;
        throw new DirectoryNotFoundException($"docs/screenshots/levels.txt is not above {AppContext.BaseDirectory}.");
    }
}
