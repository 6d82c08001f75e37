using System.Reflection;
using System.Text.Json;

namespace Pounce.Bench;

/// <summary>A named measurement. It returns the figures to print as one JSON line.</summary>
public interface IBenchScenario
{
    string Name { get; }
    Dictionary<string, object> Run(BenchOptions options);
}

/// <summary>A measurement that prints one JSON line per row (per location, say) instead of one.</summary>
public interface IBenchScenarioRows : IBenchScenario
{
    IEnumerable<Dictionary<string, object>> RunRows(BenchOptions options);
}

public sealed class BenchOptions
{
    /// <summary>Scales iteration counts down for a quick check (--quick).</summary>
    public bool Quick { get; init; }
}

public static class Program
{
    public static int Main(string[] args)
    {
        // One start of the game in a process of its own, run by the start-up benchmark.
        if (args.Length > 0 && args[0] == AppStartupBench.ChildOption) return AppStartupBench.RunChild(args);
        var scenarios = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var quick = args.Contains("--quick");
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        if (args.Contains("--list"))
        {
            foreach (var s in scenarios) Console.WriteLine(s.Name);
            return 0;
        }
        var unknown = names.Where(n => scenarios.All(s => s.Name != n)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"Unknown scenario(s): {string.Join(", ", unknown)}. Use --list.");
            return 2;
        }
        var failed = 0;
        foreach (var scenario in scenarios.Where(s => names.Count == 0 || names.Contains(s.Name)))
        {
            if (!RunOne(scenario, new BenchOptions { Quick = quick })) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs one scenario and prints its lines. A scenario that throws prints its error as its line instead, and the
    /// run goes on with the next one (the exit code then says that one failed).
    /// </summary>
    private static bool RunOne(IBenchScenario scenario, BenchOptions options)
    {
        try
        {
            var rows = scenario is IBenchScenarioRows many ? many.RunRows(options) : [scenario.Run(options)];
            foreach (var row in rows)
            {
                var result = new Dictionary<string, object> { ["scenario"] = scenario.Name };
                foreach (var (k, v) in row) result[k] = v;
                Console.WriteLine(JsonSerializer.Serialize(result));
            }
            return true;
        }
        catch (Exception e)
        {
            var error = new Dictionary<string, object>
            {
                ["scenario"] = scenario.Name,
                ["error"] = e.GetType().Name + ": " + e.Message,
            };
            Console.WriteLine(JsonSerializer.Serialize(error));
            Console.Error.WriteLine($"{scenario.Name} failed: {e}");
            return false;
        }
    }
}
