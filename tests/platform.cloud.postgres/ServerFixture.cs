using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>One server for every test of the assembly (they run one at a time); each test makes its own database on it.</summary>
public sealed class ServerFixture : IDisposable
{
    private readonly Lazy<PostgresServer> _server = new(() => PostgresServer.Start());

    public PostgresServer Server => _server.Value;

    public void Dispose()
    {
        if (_server.IsValueCreated)
        {
            _server.Value.Dispose();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<ServerFixture>
{
    public const string Name = "PostgreSQL server";
}
