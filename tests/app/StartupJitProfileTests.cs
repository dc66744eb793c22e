using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

public sealed class StartupJitProfileTests : IDisposable
{
    private const string OwnList = "startup.jitprofile";

    private readonly string _folder = TempFolder.Create("jit-profile");

    public void Dispose() => TempFolder.Delete(_folder);

    private static string ShippedList => Path.Combine(AppContext.BaseDirectory, "gyrex.jitprofile");

    [Fact]
    public async Task A_fresh_data_folder_starts_from_the_list_the_build_made_with_its_own_start()
    {
        var shipped = File.ReadAllBytes(ShippedList);
        Assert.True(shipped.Length > 1000, $"the build shipped a list of {shipped.Length} bytes: its own start recorded nothing");
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // What a start killed in the middle of its copy leaves.
        File.WriteAllBytes(Path.Combine(data, OwnList + ".partial"), [1, 2, 3]);

        using var game = GameProcess.Start(["--headless", "--data-dir", data]);
        await game.WaitUntilRunningAsync();
        // Killed: the runtime writes its own recording only at a clean exit, so what is there is the copy.
        game.Kill();
        game.WaitForExit();

        Assert.Equal(shipped, File.ReadAllBytes(Path.Combine(data, OwnList)));
        Assert.False(File.Exists(Path.Combine(data, OwnList + ".partial")));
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
