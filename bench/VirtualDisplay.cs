/*
 * Starts this same program again inside a virtual X server, limited to one named case. RunChild
 * rebuilds the command line from the runner's settings, marks the child through an environment
 * variable that IsChild reads, and relays its result lines. It returns false when xvfb-run or the
 * program's own path can't be found, the process doesn't start, or no result line appears.
 */
using System.Diagnostics;

namespace Bench;

/// <summary>Runs one drawn case again under <c>xvfb-run</c> when there is no display, and passes its lines on.</summary>
public static class VirtualDisplay
{
    /// <summary>Set in the child run under the virtual display, so it never starts another.</summary>
    private const string ChildVariable = "SKULLSIEGE_BENCH_CHILD";

    public static bool IsChild => Environment.GetEnvironmentVariable(ChildVariable) is not null;

    public static bool RunChild(BenchRunner runner, string name)
    {
        var xvfb = FindOnPath("xvfb-run");
        var self = Environment.ProcessPath;
        if (xvfb is null || self is null)
        {
            return false;
        }

        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, UseShellExecute = false };
        // Lets xvfb-run pick a free display number, so parallel runs don't collide; -s passes the
        // next argument to the server.
        start.ArgumentList.Add("-a");
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add("-screen 0 1080x1920x24");
        start.ArgumentList.Add(self);

        // Under "dotnet bench.dll" the program is the host: pass the assembly on.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(VirtualDisplay).Assembly.Location);
        }

        start.ArgumentList.Add("--case");
        start.ArgumentList.Add(name);
        if (runner.Quick)
        {
            start.ArgumentList.Add("--quick");
        }

        if (runner.OnlyCount is { } only)
        {
            start.ArgumentList.Add("--n");
            start.ArgumentList.Add(only.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        start.Environment[ChildVariable] = "1";
        using var child = Process.Start(start);
        if (child is null)
        {
            return false;
        }

        var printed = false;
        // Reading to the end before waiting matters: a child blocked on a full output pipe would
        // never exit.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("bench ", StringComparison.Ordinal))
            {
                Console.WriteLine(line);
                printed = true;
            }
        }

        child.WaitForExit();
        return printed;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, program);
            // An empty PATH entry would turn the candidate into a path relative to the working
            // directory, so it is skipped.
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
