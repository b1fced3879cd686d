/*
 * Turns the argument list into an immutable set of options, or into one error message. Parse walks
 * the list once, and each recognised option replaces the record with a changed copy, so a repeated
 * option keeps its last value. Next, PositiveInt and ParseSize report mistakes by throwing
 * FormatException, which Parse catches and hands back as text. Options that depend on each other
 * are checked after the loop.
 */
using System.Globalization;

namespace SkullSiege.Desktop;

/// <summary>The command line of the game.</summary>
public sealed record DesktopOptions
{
    public const string Usage = """
        usage: SkullSiege [options]
          --screenshot FILE   render --frames frames, save the last one as a PNG and exit
          --frames N          frames to render before the screenshot (default 60)
          --every K           also save a numbered screenshot every K frames until then
          --size WxH          window size in pixels (default: 9:16 at 90 % of the monitor height)
          --level N           open level N at once, past the splash and home screens
          --simulate          play --level N headless at full speed with the scripted player and print a summary
          --seed S            random seed of the simulation (default 1)
          --autopilot         let the scripted player steer in the window (a real stick or key still wins)
          --demo NAME         open an engine demonstration scene (sandbox, showcase) instead of the game
          --help              show this help
        """;

    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Only has an effect together with a screenshot path; otherwise the window runs until it is
    /// closed or the game quits.
    /// </summary>
    public int Frames { get; init; } = 60;

    /// <summary>
    /// Zero, the default, means no numbered series. With 20 and 60 frames, numbered shots are saved
    /// at 20 and 40, and frame 60 goes to the main file.
    /// </summary>
    public int Every { get; init; }

    public (int Width, int Height)? Size { get; init; }

    public bool ShowHelp { get; init; }

    public int? Level { get; init; }

    public bool Simulate { get; init; }

    public int Seed { get; init; } = 1;

    public string? Demo { get; init; }

    public bool Autopilot { get; init; }

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Advances the loop's own index, so the value is consumed here and not read as an
            // option on the next pass.
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{arg} needs a value");
                }

                return args[++i];
            }

            try
            {
                options = arg switch
                {
                    "--screenshot" => options with { ScreenshotPath = Next() },
                    "--frames" => options with { Frames = PositiveInt(Next(), arg) },
                    "--every" => options with { Every = PositiveInt(Next(), arg) },
                    "--size" => options with { Size = ParseSize(Next()) },
                    "--level" => options with { Level = PositiveInt(Next(), arg) },
                    "--simulate" => options with { Simulate = true },
                    "--autopilot" => options with { Autopilot = true },
                    "--seed" => options with { Seed = PositiveInt(Next(), arg) },
                    "--demo" => options with { Demo = Next().ToLowerInvariant() },
                    "--help" or "-h" => options with { ShowHelp = true },
                    _ => throw new FormatException($"unknown option '{arg}'"),
                };
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }

        // Checked once everything is read, so --level may come before or after --simulate. The
        // caller relies on this when it unwraps Level.
        if (options.Simulate && options.Level is null)
        {
            error = "--simulate needs --level N";
            return null;
        }

        return options;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5" and " 5" are refused. "0" parses but
    /// fails the range test, and a number too large for an int fails to parse, giving the same
    /// message.
    /// </summary>
    private static int PositiveInt(string text, string option) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"{option} needs a positive whole number, not '{text}'");

    private static (int, int) ParseSize(string text)
    {
        // "720x1280" gives two parts and passes; "720" gives one and "1x2x3" three, so both are
        // refused, as is "99x500" for its width.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 100 && h >= 100 && w <= 8192 && h <= 8192)
        {
            return (w, h);
        }

        throw new FormatException($"--size needs WIDTHxHEIGHT between 100 and 8192, not '{text}'");
    }
}
