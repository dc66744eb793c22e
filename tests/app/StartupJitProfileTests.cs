using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

public sealed class StartupJitProfileTests : IDisposable
{
    private const string OwnList = "startup.jitprofile";

    private readonly string _folder = TempFolder.Create("jit-profile");

    public void Dispose() => TempFolder.Delete(_folder);

    private static string ShippedList => Path.Combine(AppContext.BaseDirectory, "gyrex.jitprofile");

    public static TheoryData<string, string[]> FoldersWithoutThisBuildsList() => new()
    {
        // A start killed in the middle of its copy left the part it had written.
        { "fresh", [OwnList + ".partial"] },
        // Lists of another build: one from before lists were marked, one marked by another build.
        { "a list of another build", [OwnList] },
        { "a list marked by another build", [OwnList, OwnList + ".built-by"] },
    };

    [Theory]
    [MemberData(nameof(FoldersWithoutThisBuildsList))]
    public async Task A_folder_without_this_builds_list_starts_from_the_one_the_build_made_with_its_own_start(string kind, string[] files)
    {
        var shipped = File.ReadAllBytes(ShippedList);
        Assert.True(shipped.Length > 1000, $"the build shipped a list of {shipped.Length} bytes: its own start recorded nothing");
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        foreach (var file in files)
        {
            File.WriteAllBytes(Path.Combine(data, file), "1 2"u8.ToArray());
        }

        await StartAndKillAsync(data);

        Assert.True(shipped.SequenceEqual(File.ReadAllBytes(Path.Combine(data, OwnList))), kind);
        Assert.False(File.Exists(Path.Combine(data, OwnList + ".partial")), kind);
    }

    [Fact]
    public async Task A_list_this_build_recorded_in_the_folder_is_kept_over_the_shipped_one()
    {
        var data = Path.Combine(_folder, "data");
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data]).ExitCode);
        var recorded = File.ReadAllBytes(Path.Combine(data, OwnList));

        await StartAndKillAsync(data);

        Assert.Equal(recorded, File.ReadAllBytes(Path.Combine(data, OwnList)));
    }

    // Killed: the runtime writes its own recording only at a clean exit, so what is there after is what the start found or copied.
    private static async Task StartAndKillAsync(string data)
    {
        using var game = GameProcess.Start(["--headless", "--data-dir", data]);
        await game.WaitUntilRunningAsync();
        game.Kill();
        game.WaitForExit();
    }

    public static TheoryData<string, byte[]> DamagedLists() => new()
    {
        { "empty", [] },
        { "not a list at all", [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 131 % 251))] },
        { "cut after its header", File.ReadAllBytes(ShippedList)[..100] },
    };

    [Theory]
    [MemberData(nameof(DamagedLists))]
    public void A_damaged_list_is_played_past_and_replaced_by_a_sound_one_at_the_exit(string kind, byte[] content)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        var own = Path.Combine(data, OwnList);
        File.WriteAllBytes(own, content);

        var result = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", data]);

        Assert.True(result.ExitCode == 0, $"{kind}: {result}");
        result.AssertNoCrash();
        Assert.True(new FileInfo(own).Length > 1000, $"{kind}: the list was not recorded anew");
    }
}
