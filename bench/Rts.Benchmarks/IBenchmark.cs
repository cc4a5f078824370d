namespace Rts.Benchmarks;

/// <summary>One named benchmark; the runner finds every implementation by reflection.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    /// <summary>Runs the benchmark and prints its figures to the console.</summary>
    void Run(string[] args);
}
