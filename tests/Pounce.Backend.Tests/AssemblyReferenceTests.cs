using Pounce.Backend.Client;

namespace Pounce.Backend.Tests;

/// <summary>The client ships inside the game, so it must not drag the service, its stores or their drivers along.</summary>
public sealed class AssemblyReferenceTests
{
    [Theory]
    [InlineData("Pounce.Backend")]
    [InlineData("Pounce.Server")]
    [InlineData("Microsoft.Data.Sqlite")]
    [InlineData("Npgsql")]
    public void The_backend_client_does_not_reference_the_service(string forbidden)
    {
        var references = typeof(BackendClient).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(forbidden, references);
    }
}
