/*
 * Turns the command line into a settings object that the boot code reads. Parse starts from the
 * defaults and ParseInto walks the arguments, setting one property per flag through local helpers
 * that consume and check values; rules about combinations run after the walk. A broken rule throws
 * the private OptionException, which Parse turns into Error. Callers should look at Error first,
 * because properties set before the mistake keep their values.
 */
using System.Globalization;
using System.Numerics;

namespace Morvane.Game;

public enum AdsAnswer { Ok, Fail, None }

/// <summary>The command line. Parsing never throws: a bad flag comes back as <see cref="Error"/>.</summary>
public sealed class GameOptions
{
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;

    public bool Headless { get; private set; }
    /// <summary>
    /// Stays 0 without --frames; the flag itself accepts only 1 and up, so 0 can't be a requested
    /// count.
    /// </summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public CameraPose? Camera { get; private set; }
    public string? MapPath { get; private set; }
    public int Width { get; private set; } = DEFAULT_WIDTH;
    public int Height { get; private set; } = DEFAULT_HEIGHT;
    public bool Fullscreen { get; private set; }
    /// <summary>
    /// Null means the flag was not given. When Error is null, at most one of Level and Challenge is
    /// set.
    /// </summary>
    public int? Level { get; private set; }
    public int? Challenge { get; private set; }
    public bool Phone { get; private set; }
    public string? Language { get; private set; }
    public string? SaveDir { get; private set; }
    public AdsAnswer Ads { get; private set; } = AdsAnswer.Ok;
    /// <summary>
    /// Stored without a format check: DeploymentSettings.Configure tests it, and null there lets
    /// the environment variable decide.
    /// </summary>
    public string? AdsKey { get; private set; }
    public string? InputScript { get; private set; }
    public string? ReportPath { get; private set; }
    public bool Stats { get; private set; }
    public bool Help { get; private set; }
    public bool Gallery { get; private set; }
    /// <summary>Level-building aids: placed debug panels, the F3 overlay.</summary>
    public bool Debug { get; private set; }
    /// <summary>
    /// Nullable so that 0 remains a usable seed, distinct from no seed given.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>Why the command line was refused, or null.</summary>
    public string? Error { get; private set; }

    public readonly record struct CameraPose(Vector3 Position, float Yaw, float Pitch);

    /// <summary>
    /// The ranges and defaults in this text are typed by hand, so a changed limit in ParseInto,
    /// such as the 11 for --level, has to be changed here too.
    /// </summary>
    public const string HELP = """
        Usage: Morvane.Game [options]

          --headless              no window, GPU or audio device; fixed 1/60 s frames, as fast as possible
          --frames N              quit after N frames (or at a script's `quit`); exit 0, or 1 if an error was logged
          --screenshot FILE       save a PNG of the last frame before quitting (window mode)
          --camera X,Y,Z,YAW,PITCH  look from this free camera instead of the game's
          --map FILE              with --level/--challenge: write a top-down PNG of the level
          --width W --height H    window (and headless screen) size, default 1280x720
          --fullscreen            fullscreen window
          --level N               skip the menus and start story level N (1-11)
          --challenge N           skip the menus and start challenge N (1-6)
          --phone                 phone layout: on-screen joystick and buttons, the mouse as a finger
          --lang en|ru            language on first start (otherwise from the system locale)
          --save-dir DIR          where progress, settings and the log live (default: the user's config folder)
          --ads ok|fail|none      how the advertising stand-in answers (default ok)
          --ads-key KEY           advertising application key (also MORVANE_ADS_KEY)
          --input FILE            play an input script
          --report FILE           write the end state as JSON on exit
          --stats                 print frame-time and allocation statistics on exit
          --seed N                seed of the gameplay random numbers
          --gallery               show the interface widget gallery
          --debug                 level-building aids: placed debug panels, F3 toggles the overlay
          --help                  this text
        """;

    /// <summary>
    /// Stops at the first mistake: "--level 3 --foo" returns Level 3 together with the error
    /// "Unknown option '--foo'."
    /// </summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        try
        {
            o.ParseInto(args);
        }
        catch (OptionException e)
        {
            o.Error = e.Message;
        }
        return o;
    }

    /// <summary>
    /// A private type, so the catch in Parse takes only refused options and lets an unexpected
    /// exception through.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);

    private void ParseInto(IReadOnlyList<string> args)
    {
        // The helpers below share i, and Value moves it onto the value it returns. For "--frames
        // 10 --stats", i goes from 0 to 1 inside Value, then the loop's step brings it to 2, the
        // next flag.
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string Value()
            {
                // A following "--" word counts as a missing value, so "--screenshot --stats" is
                // refused instead of naming a file "--stats". A single dash passes, which "--seed
                // -5" and negative camera coordinates need.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{flag} needs a value.");
                return args[++i];
            }
            string File()
            {
                var v = Value();
                // Value accepts an empty or blank argument, so a quoted empty file name is caught
                // here.
                if (string.IsNullOrWhiteSpace(v)) throw new OptionException($"{flag} needs a file name, not an empty value.");
                return v;
            }
            int Int(int min, int max)
            {
                var v = Value();
                // TryParse also fails on overflow, so a number too big for an int gets the same
                // range message. The invariant culture keeps parsing independent of the machine's
                // locale.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new OptionException($"{flag} takes a whole number from {min} to {max}, not '{v}'.");
                return n;
            }
            // Matching is case-sensitive, and a repeated flag overwrites the earlier one: "--level
            // 2 --level 5" gives 5.
            switch (flag)
            {
                case "--headless": Headless = true; break;
                case "--frames": Frames = Int(1, int.MaxValue); break;
                case "--screenshot": ScreenshotPath = File(); break;
                case "--camera": Camera = ParseCamera(Value()); break;
                case "--map": MapPath = File(); break;
                case "--width": Width = Int(160, 16384); break;
                case "--height": Height = Int(120, 16384); break;
                case "--fullscreen": Fullscreen = true; break;
                case "--level": Level = Int(1, 11); break;
                case "--challenge": Challenge = Int(1, 6); break;
                case "--phone": Phone = true; break;
                case "--lang":
                    Language = Value() switch
                    {
                        "en" => "en",
                        "ru" => "ru",
                        var v => throw new OptionException($"--lang takes en or ru, not '{v}'.")
                    };
                    break;
                case "--save-dir":
                    SaveDir = Value();
                    if (string.IsNullOrWhiteSpace(SaveDir)) throw new OptionException("--save-dir needs a folder, not an empty value.");
                    break;
                case "--ads":
                    Ads = Value() switch
                    {
                        "ok" => AdsAnswer.Ok,
                        "fail" => AdsAnswer.Fail,
                        "none" => AdsAnswer.None,
                        var v => throw new OptionException($"--ads takes ok, fail or none, not '{v}'.")
                    };
                    break;
                case "--ads-key": AdsKey = Value(); break;
                case "--input": InputScript = File(); break;
                case "--report": ReportPath = File(); break;
                case "--stats": Stats = true; break;
                case "--seed": Seed = Int(int.MinValue, int.MaxValue); break;
                case "--gallery": Gallery = true; break;
                case "--debug": Debug = true; break;
                case "--help" or "-h": Help = true; break;
                default: throw new OptionException($"Unknown option '{flag}'.");
            }
        }
        // Checked after the loop because flags come in any order: "--map a.png --level 3" is valid
        // although the level follows the map.
        if (Level.HasValue && Challenge.HasValue) throw new OptionException("--level and --challenge cannot be combined.");
        if (MapPath is not null && !Level.HasValue && !Challenge.HasValue) throw new OptionException("--map needs --level or --challenge.");
    }

    private static CameraPose ParseCamera(string v)
    {
        var parts = v.Split(',');
        var nums = new float[parts.Length];
        // "NaN" and "Infinity" parse as floats, hence the finite test; magnitudes above 100000 are
        // refused as well. An empty part, as after a trailing comma, fails to parse.
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out nums[i]) || !float.IsFinite(nums[i]) || MathF.Abs(nums[i]) > 100_000f)
                throw new OptionException($"--camera takes X,Y,Z,YAW,PITCH (five numbers), not '{v}'.");
        // Has to come before the indexing below, which reads nums[0] to nums[4].
        if (nums.Length != 5) throw new OptionException($"--camera takes X,Y,Z,YAW,PITCH (five numbers), not '{v}'.");
        // Yaw comes before pitch: "0,2,-5,90,10" gives position (0, 2, -5), yaw 90 and pitch 10.
        // GameBoot hands them to MathX.Euler the other way round, pitch first.
        return new CameraPose(new Vector3(nums[0], nums[1], nums[2]), nums[3], nums[4]);
    }
}
