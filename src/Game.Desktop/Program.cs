/*
 * Parses the channel options first and passes the remaining arguments to the game's own parser,
 * then takes one route: help, simulation or window. Bad arguments exit with 2 and a missing
 * display with 3; otherwise the chosen route sets the exit code.
 */
using Engine.Desktop;
using SkullSiege.Desktop;


var channelOptions = DesktopChannelOptions.Parse(args, out var rest, out var channelError);
if (channelOptions is null)
{
    Console.Error.WriteLine($"SkullSiege: {channelError}");
    return 2;
}

ServicesStartup.LaunchOptions = channelOptions;
var options = DesktopOptions.Parse(rest, out var error);
if (options is null)
{
    Console.Error.WriteLine($"SkullSiege: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage + Environment.NewLine + DesktopChannelOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage + Environment.NewLine + DesktopChannelOptions.Usage);
    return 0;
}

// Comes before the display check, so a simulation also runs on a machine without a screen.
if (options.Simulate)
{
    return SimulationCommand.Run(options.Level!.Value, options.Seed);
}

if (!DisplayCheck.IsDisplayAvailable(out var reason))
{
    Console.Error.WriteLine($"SkullSiege needs a display to open its window, and none is available: {reason}.");
    Console.Error.WriteLine("Run it on a desktop session, or under a virtual display: xvfb-run -a dotnet run --project src/Game.Desktop");
    return 3;
}

using var game = new DesktopGame(options);
return game.Run();
