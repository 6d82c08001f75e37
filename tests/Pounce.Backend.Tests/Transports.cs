/*
 * Each class binds the shared BackendContract to one transport; PostgresContract also carries the
 * marker that ContractFactDiscoverer looks for.
 */
namespace Pounce.Backend.Tests;

public sealed class InProcessContract : BackendContract
{
    protected override TransportKind Kind => TransportKind.InProcess;
}

public sealed class HttpContract : BackendContract
{
    protected override TransportKind Kind => TransportKind.Http;
}

public sealed class PostgresContract : BackendContract, INeedsPostgres
{
    protected override TransportKind Kind => TransportKind.InProcess;
    protected override bool Postgres => true;
}
