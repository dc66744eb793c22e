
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

    // Every secret below is made of the pieces "s3cr" and "x9q", so no output may hold either.
    [Theory]
    [InlineData("postgres://u: s3cr x9q@h/db", "Password", " s3cr x9q")]
    [InlineData("postgres://u:\ts3crx9q@h/db", "Password", "\ts3crx9q")]
    [InlineData("postgres://u:%09s3crx9q@h/db", "Password", "\ts3crx9q")]
    [InlineData("postgres://u:s3cr/x9q@h/db", "Password", "s3cr/x9q")]
    [InlineData("postgres://u:s3cr?x9q@h/db?sslmode=disable", "Password", "s3cr?x9q")]
    [InlineData("postgres://u:s3cr@x9q@h/db", "Password", "s3cr@x9q")]
    [InlineData("postgres://u@h/db?sslpassword=s3crx9q", "SslPassword", "s3crx9q")]
    [InlineData("postgres://u@h/db?SSL%20Password=s3crx9q", "SslPassword", "s3crx9q")]
    [InlineData("postgres://u@h/db?Pass%77ord=s3crx9q", "Password", "s3crx9q")]
    [InlineData("postgres://u@h/db?PWD=s3crx9q&application_name=box", "Password", "s3crx9q")]
    [InlineData("postgres://u:s3crx9q", "error", "reads as a port")]
    [InlineData("postgres://u:s3cr/x9q", "error", "reads as a port")]
    [InlineData("postgres://u:s3crx9q@h:0/db", "error", "not a number from 1 to 65535")]
    [InlineData("postgres://u:s3crx9q@h:s3crx9q/db", "error", "not a number from 1 to 65535")]
    [InlineData("postgres://u:s3crx9q@/db", "error", "names no host")]
    [InlineData("postgres://u@h/db?ssl_password=s3crx9q", "error", "the setting 'ssl_password'")]
    [InlineData("postgres://u@h/db?%20password=s3crx9q", "error", "the setting ' password'")]
    public void Only_the_secret_parts_of_an_address_are_hidden_and_the_connection_gets_them_whole(string text, string field, string expected)
    {
        var address = CloudAddress.Parse(text, "/tmp");
        Assert.DoesNotContain("s3cr", address.Display);
        Assert.DoesNotContain("x9q", address.Display);
        Assert.StartsWith("postgres://u", address.Display);
        if (field == "error")
        {
            var refusal = Assert.Throws<FormatException>(() => PostgresAddress.Parse(address)).Message;
            Assert.Contains(expected, refusal);
            Assert.DoesNotContain("s3cr", refusal);
            Assert.DoesNotContain("x9q", refusal);
            return;
        }
        // The backend reconnects from the text of the settings: the secret must survive it whole.
        var settings = new Npgsql.NpgsqlConnectionStringBuilder(PostgresAddress.Parse(address).ConnectionString);
        Assert.Equal(expected, field == "Password" ? settings.Password : settings.SslPassword);
        Assert.Equal("h", settings.Host);
    }

    [Theory]
    [InlineData("postgres://u:p@db.example.org/g", Npgsql.SslMode.VerifyFull)]
    [InlineData("postgres://u:p@127.0.0.1:5433,db.example.org/g", Npgsql.SslMode.VerifyFull)]
    [InlineData("postgres://u:p@localhost/g?host=db.example.org", Npgsql.SslMode.VerifyFull)]
    [InlineData("postgres://u:p@db.example.org/g?sslmode=require", Npgsql.SslMode.Require)]
    [InlineData("postgres://u:p@db.example.org/g?SSL%20Mode=Disable", Npgsql.SslMode.Disable)]
    [InlineData("postgres://u:p@localhost/g", null)]
    [InlineData("postgres://u:p@127.0.0.1:5433,[::1]:5434/g", null)]
    [InlineData("postgres://u@%2Fvar%2Frun%2Fpostgresql/g", null)]
    public void A_server_past_this_machine_is_verified_unless_the_address_says_otherwise(string address, Npgsql.SslMode? expected) =>
        Assert.Equal(expected ?? new Npgsql.NpgsqlConnectionStringBuilder().SslMode, Parse(address).SslMode);
}
