/// <summary>
/// The launch options of the desktop channel: <c>--channel NAME</c> and <c>--ads simulate|skip|none</c>.
/// Either may be absent, leaving the settings' choice.
/// </summary>
public sealed record DesktopChannelOptions
{
    public const string Usage = """
          --channel NAME      the channel the game reports as (default: the settings, "desktop")
          --ads MODE          adverts: simulate (sponsor overlay), skip (rewards at once) or none (nothing ready)
        """;

    public string? Channel { get; init; }

    public DesktopAdsMode? Ads { get; init; }

    /// <summary>
    /// Takes the channel options out of the command line; <paramref name="remaining"/> keeps the
    /// other arguments in order for the program's own parser. Null with a reason on a mistake.
    /// </summary>
    public static DesktopChannelOptions? Parse(IReadOnlyList<string> args, out string[] remaining, out string? error)
    {
        var rest = new List<string>(args.Count);
        var options = new DesktopChannelOptions();
        error = null;
        remaining = [];
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is not ("--channel" or "--ads"))
            {
                rest.Add(arg);
                continue;
            }

            if (i + 1 >= args.Count)
            {
                error = arg + " needs a value";
                return null;
            }

            var value = args[++i];
            if (arg == "--channel")
            {
                if (!IsChannelName(value))
                {
                    error = "--channel needs a name of letters, digits, '_' or '-', not '" + value + "'";
                    return null;
                }

                options = options with { Channel = value };
            }
            else
            {
                DesktopAdsMode? mode = value.ToLowerInvariant() switch
                {
                    "simulate" => DesktopAdsMode.Simulate,
                    "skip" => DesktopAdsMode.Skip,
                    "none" => DesktopAdsMode.None,
                    _ => null,
                };
                if (mode is null)
                {
                    error = "--ads needs simulate, skip or none, not '" + value + "'";
                    return null;
                }

                options = options with { Ads = mode };
            }
        }

        remaining = [.. rest];
        return options;
    }

    private static bool IsChannelName(string value)
    {
        if (value.Length is 0 or > 64)
        {
            return false;
        }

        foreach (var c in value)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                return false;
            }
        }

        return true;
    }
}
