using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>A test that needs PostgreSQL's programs; skipped, with the reason, where they are missing.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresServer.FindInstallation(out var reason) is null)
        {
            Skip = reason;
        }
    }
}

/// <summary>A theory that needs PostgreSQL's programs; skipped, with the reason, where they are missing.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresServer.FindInstallation(out var reason) is null)
        {
            Skip = reason;
        }
    }
}
