using Xunit.Abstractions;
using Xunit.Sdk;

namespace Pounce.Backend.Tests;

/// <summary>Marks a test class whose tests need a PostgreSQL server.</summary>
public interface INeedsPostgres;

/// <summary>
/// A fact that, in classes needing PostgreSQL, is left out when POUNCE_TEST_PG is not set; the run then
/// says once why the PostgreSQL suite did not run.
/// </summary>
[XunitTestCaseDiscoverer("Pounce.Backend.Tests.ContractFactDiscoverer", "Pounce.Backend.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ContractFactAttribute : FactAttribute;

public sealed class ContractFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public const string SkipReason = "PostgreSQL suite not run: POUNCE_TEST_PG is not set (run .ci/postgres.sh for a local server).";

    private static int s_told;
    private readonly IMessageSink _sink = sink;

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        var type = testMethod.TestClass.Class.ToRuntimeType();
        if (type is null || !typeof(INeedsPostgres).IsAssignableFrom(type) || PostgresSetting.ConnectionString is not null)
            return base.Discover(discoveryOptions, testMethod, factAttribute);
        if (Interlocked.Exchange(ref s_told, 1) == 0) _sink.OnMessage(new DiagnosticMessage(SkipReason));
        return [];
    }
}
