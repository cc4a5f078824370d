using System.Globalization;
using Rts.Benchmarks;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// The starts benchmark's floor: nothing but a window, before anything else of this process runs.
if (args is ["starts", StartsBenchmark.BareWindowArg])
{
    return StartsBenchmark.RunBareWindow();
}

var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0)
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Rts.Benchmarks -- <name|all> [options]");
    Console.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Select(b => b.Name)));
    return 0;
}

var chosen = args[0] == "all" ? benchmarks : benchmarks.Where(b => b.Name == args[0]).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
    return 1;
}

foreach (var benchmark in chosen)
{
    Console.WriteLine($"== {benchmark.Name}");
    benchmark.Run(args.Skip(1).ToArray());
}

// A benchmark that checks as it measures sets the exit code when the check failed.
return Environment.ExitCode;
