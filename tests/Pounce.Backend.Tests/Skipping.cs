using Xunit.Abstractions;
using Xunit.Sdk;

namespace Pounce.Backend.Tests;

/// <summary>Marks a test class whose tests need a PostgreSQL server.</summary>
public interface INeedsPostgres;

/// <summary>A fact that is skipped, with a message, in classes needing PostgreSQL when POUNCE_TEST_PG is not set.</summary>
[XunitTestCaseDiscoverer("Pounce.Backend.Tests.ContractFactDiscoverer", "Pounce.Backend.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ContractFactAttribute : FactAttribute;

public sealed class ContractFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    private readonly IMessageSink _sink = sink;

    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        var type = testMethod.TestClass.Class.ToRuntimeType();
        if (type is not null && typeof(INeedsPostgres).IsAssignableFrom(type) && PostgresSetting.ConnectionString is null)
            return new XunitSkippedDataRowTestCase(_sink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(),
                testMethod, "PostgreSQL tests need POUNCE_TEST_PG (run .ci/postgres.sh for a local server).");
        return base.CreateTestCase(discoveryOptions, testMethod, factAttribute);
    }
}
