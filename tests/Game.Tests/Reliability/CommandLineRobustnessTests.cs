/*
 * Starts the game's own entry point inside the test process with one bad option or input script
 * per row, and checks the exit code and what was written to standard error. Each row's
 * placeholders become real paths in a fresh temporary folder, the script is written there if the
 * row has one, and Console.Error is swapped for a buffer during the call.
 */
namespace Morvane.Game.Tests.Reliability;

/// <summary>A bad option, output path or script line stops the game at once with exit code 2 and a message naming it.</summary>
public class CommandLineRobustnessTests
{
    public static TheoryData<string[], string?, string> BadStarts() => new()
    {
        // options ({file}: a plain file, {missing}: a path that is not there), script text, what the message says
        { new[] { "--bogus" }, null, "Unknown option '--bogus'" },
        { new[] { "--frames", "1e9" }, null, "--frames takes a whole number" },
        { new[] { "--save-dir", "" }, null, "--save-dir needs a folder" },
        { new[] { "--save-dir", " " }, null, "--save-dir needs a folder" },
        { new[] { "--save-dir", "{file}" }, null, "is a file, not a folder" },
        { new[] { "--screenshot", "{file}/shots/a.png" }, null, "--screenshot '" },
        { new[] { "--map", "{file}/m.png", "--level", "1" }, null, "--map '" },
        { new[] { "--report", "{file}/r.json" }, null, "--report '" },
        { new[] { "--report", "{dir}" }, null, "is a folder; give a file name" },
        { new[] { "--camera", "1,2,1e30,0,0" }, null, "--camera takes" },
        { new[] { "--input", "{missing}" }, null, "cannot read the input script" },
        { new[] { "--input", "{script}" }, "wait 1\njump 3\n", "script.txt:2: unknown step 'jump'" },
        { new[] { "--input", "{script}" }, "wait 1e40s\n", "script.txt:1: 'wait': '1e40s' is not a number of seconds" },
        { new[] { "--input", "{script}" }, "move NaN 0\n", "script.txt:1: 'move': argument 1 'NaN' is not a number" },
        { new[] { "--input", "{script}" }, "# far\n\nmove 1e30 0\n", "script.txt:3: 'move': argument 1 '1e30' is beyond" },
        { new[] { "--input", "{script}" }, "hold w\n", "script.txt:1: 'hold' takes a key name and a frame count" },
        { new[] { "--input", "{script}" }, "tap nokey\n", "script.txt:1: unknown key 'nokey'" },
        { new[] { "--input", "{script}" }, "walkto 1\n", "script.txt:1: 'walkto' takes" },
        { new[] { "--input", "{script}" }, "until door Main\n", "script.txt:1: 'until' waits for a window" },
        { new[] { "--input", "{script}" }, "monkey -5\n", "script.txt:1: 'monkey': the play time" },
        { new[] { "--input", "{script}" }, "monkey 60 seven\n", "script.txt:1: 'monkey': argument 2 'seven' is not a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void A_bad_option_or_script_line_exits_2_naming_it_without_a_stack_trace(string[] options, string? script, string says)
    {
        var dir = GameProcess.TempDir("cli");
        var file = Path.Combine(dir, "plain.txt");
        File.WriteAllText(file, "not a folder");
        var scriptPath = Path.Combine(dir, "script.txt");
        if (script is not null) File.WriteAllText(scriptPath, script);
        // Ten headless frames keep the run short should a bad option be accepted; the exit code
        // then gives the failure away.
        var args = new List<string> { "--headless", "--frames", "10" };
        // A row that tests --save-dir brings its own, so the option is not given twice; the others
        // save inside the temporary folder.
        if (!options.Contains("--save-dir")) args.AddRange(new[] { "--save-dir", Path.Combine(dir, "save") });
        // "nothing.txt" is not created, which makes {missing} a path to no file. {file} is a plain
        // file, so a path such as {file}/r.json can't be made under it.
        foreach (var o in options)
            args.Add(o.Replace("{file}", file).Replace("{missing}", Path.Combine(dir, "nothing.txt")).Replace("{script}", scriptPath).Replace("{dir}", dir));

        var stderr = new StringWriter();
        var saved = Console.Error;
        // Console.Error belongs to the whole process, so the finally puts it back even when Main
        // throws.
        Console.SetError(stderr);
        int code;
        try { code = Program.Main(args.ToArray()); }
        finally { Console.SetError(saved); }

        var text = stderr.ToString();
        Assert.True(code == 2, $"exit {code}: {text}");
        Assert.Contains(says, text);
        // Lines of a .NET stack trace begin with this indented "at".
        Assert.DoesNotContain("   at ", text);
    }
}
