using Gyrex.Platform.Log;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>A server that takes TLS with a certificate for "localhost", signed by an authority of the test's own.</summary>
public sealed class TlsServerFixture : IDisposable
{
    private readonly Lazy<PostgresServer> _server;

    public TlsServerFixture()
    {
        Folder = TempFolder.Create("tls");
        var certificates = TestCertificates.For("localhost");
        AuthorityFile = Path.Combine(Folder, "authority.pem");
        File.WriteAllText(AuthorityFile, certificates.AuthorityPem);
        StrangerFile = Path.Combine(Folder, "stranger.pem");
        File.WriteAllText(StrangerFile, TestCertificates.For("localhost").AuthorityPem);
        _server = new(() => PostgresServer.Start(certificates: certificates));
    }

    public string Folder { get; }

    /// <summary>The authority that signed the server's certificate.</summary>
    public string AuthorityFile { get; }

    /// <summary>An authority that signed nothing of this server's.</summary>
    public string StrangerFile { get; }

    public PostgresServer Server => _server.Value;

    public void Dispose()
    {
        if (_server.IsValueCreated)
        {
            _server.Value.Dispose();
        }
        TempFolder.Delete(Folder);
    }
}

/// <summary>A connection that must be verified: it plays when the certificate holds, and a fault of the settings is said once and not retried.</summary>
public sealed class PostgresTlsTests(TlsServerFixture fixture) : IClassFixture<TlsServerFixture>
{
    [PostgresTheory]
    [InlineData("localhost", "authority", null)]
    [InlineData("127.0.0.1", "authority", "certificate")]
    [InlineData("localhost", "stranger", "certificate")]
    [InlineData("localhost", "missing", "missing.pem")]
    [InlineData("localhost", "the system's", "certificate")]
    public void A_verified_connection_plays_and_a_fault_of_its_settings_is_one_warning_and_no_retry(string host, string authority, string? fault)
    {
        var server = fixture.Server;
        var file = authority switch
        {
            "authority" => fixture.AuthorityFile,
            "stranger" => fixture.StrangerFile,
            _ => Path.Combine(fixture.Folder, "missing.pem"),
        };
        var query = authority == "the system's" ? "sslmode=verify-full" : "sslmode=verify-full&sslrootcert=" + Uri.EscapeDataString(file);
        var address = server.Address("postgres", query: query).Replace("@127.0.0.1:", $"@{host}:", StringComparison.Ordinal);
        using var clients = new CloudClients(address, _ => PostgresCloudTests.ServerBackends());
        var client = clients.Open();

        var status = client.CheckStartupAsync();
        Assert.True(status.Wait(TimeSpan.FromSeconds(30)), "The start-up check did not complete within 30 s.");
        if (fault is null)
        {
            Assert.Equal(CloudStatus.Available, status.Result);
            Assert.True(client.IsConnected);
            Assert.DoesNotContain(clients.Capture.Entries, e => e.Level >= LogLevel.Warning);
            return;
        }
        Assert.NotEqual(CloudStatus.Available, status.Result);
        // Long enough for several reconnect attempts, were the client making them.
        Thread.Sleep(2000);
        var warning = Assert.Single(clients.Capture.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(fault, warning.Message);
        Assert.Contains("Online features are off", warning.Message);
    }
}
