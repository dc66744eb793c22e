using Gyrex.Platform.Cloud;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Platform.Tests.Cloud;

/// <summary>The behaviour table on a real SQLite file, fresh for each test.</summary>
public sealed class SqliteCloudTests : CloudBehaviourTable
{
    private readonly string _folder = TempFolder.Create("cloud");

    protected override string FreshAddress(TransactionStrategy strategy) =>
        $"sqlite:{Path.Combine(_folder, "cloud.sqlite")}?transactions={strategy.ToString().ToLowerInvariant()}";

    protected override string ChildAssembly => typeof(ChildProcessEntry).Assembly.Location;

    public override void Dispose()
    {
        base.Dispose();
        TempFolder.Delete(_folder);
    }
}
