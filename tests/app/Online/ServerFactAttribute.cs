using Gyrex.Tests.Support.Cloud;

namespace Gyrex.App.Tests.Online;

/// <summary>A test that needs PostgreSQL's programs; skipped, with the reason, where they are missing.</summary>
public sealed class ServerFactAttribute : FactAttribute
{
    public ServerFactAttribute()
    {
        if (PostgresServer.FindInstallation(out var reason) is null)
        {
            Skip = reason;
        }
    }
}
