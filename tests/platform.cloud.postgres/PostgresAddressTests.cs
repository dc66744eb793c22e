
namespace Gyrex.Platform.Cloud.Postgres.Tests;

public sealed class PostgresAddressTests
{
    private static Npgsql.NpgsqlConnectionStringBuilder Parse(string address) => PostgresAddress.Parse(CloudAddress.Parse(address, "/tmp"));

    [Fact]
    public void Parts_of_the_address_and_its_settings_reach_the_connection()
    {
        var b = Parse("postgresql://pl%40yer:p%40ss%3Aw%2Fd@db.example.org:6543/gyrex?sslmode=verify-full&application_name=box&transactions=optimistic");
        Assert.Equal(("pl@yer", "p@ss:w/d", "db.example.org", 6543, "gyrex"), (b.Username, b.Password, b.Host, b.Port, b.Database));
        Assert.Equal(Npgsql.SslMode.VerifyFull, b.SslMode);
        Assert.Equal("box", b.ApplicationName);

        var socket = Parse("postgres://gyrex@%2Fvar%2Frun%2Fpostgresql/g");
        Assert.Equal(("/var/run/postgresql", 5432), (socket.Host, socket.Port));
        Assert.Equal("::1", Parse("postgres://u:p@[::1]:5433/g").Host);
    }

    [Theory]
    [InlineData("postgres://u:hunter2@/g", "no host")]
    [InlineData("postgres://u:hunter2@h", "no database")]
    [InlineData("postgres://h/g", "no user")]
    [InlineData("postgres://u:hunter2@h:0/g", "port")]
    [InlineData("postgres://u:hunter2@h/g?colour=blue", "colour")]
    public void A_bad_address_is_refused_without_its_password(string address, string fragment)
    {
        var e = Assert.Throws<FormatException>(() => Parse(address));
        Assert.Contains(fragment, e.Message);
        Assert.DoesNotContain("hunter2", e.Message);
    }
}
