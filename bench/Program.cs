/*
 * Runs the catalogued benchmarks whose names begin with the --case value, or all of them without
 * one; --quick and --n go to the runner.
 */
using Bench;

var quick = args.Contains("--quick");
var only = args.SkipWhile(a => a != "--case").Skip(1).FirstOrDefault();
var count = args.SkipWhile(a => a != "--n").Skip(1).FirstOrDefault();
var runner = new BenchRunner(quick, count is null ? null : int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
foreach (var bench in BenchCatalog.All)
{
    if (only is null || bench.Name.StartsWith(only, StringComparison.Ordinal))
    {
        bench.Run(runner);
    }
}
