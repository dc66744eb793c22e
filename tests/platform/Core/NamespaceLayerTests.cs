using Xunit.Abstractions;

namespace Gyrex.Platform.Tests.Core;

/// <summary>
/// The engine's folders form layers: a namespace may use those below it, never one that uses it
/// back, directly or through others. The top namespace (the engine itself, which ties the
/// subsystems together and which each of them is handed) is left out of the count.
/// </summary>
public sealed class NamespaceLayerTests(ITestOutputHelper output)
{
    private const string Root = "Gyrex.Platform";

    [Fact]
    public void No_namespace_of_the_engine_uses_one_that_depends_on_it()
    {
        var graph = NamespaceGraph.Of(typeof(Engine).Assembly, ns => ns.StartsWith(Root + ".", StringComparison.Ordinal));
        foreach (var (from, to) in graph.Uses.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"{from} -> {string.Join(", ", to.Order(StringComparer.Ordinal))}");
        }
        // The reading must see what is there, or an empty list of loops would prove nothing.
        Assert.True(graph.DependsOn("Gyrex.Platform.Ui", "Gyrex.Platform.Scenes"));
        Assert.Empty(graph.Loops());
    }

    [Fact]
    public void A_loop_is_found_even_where_only_compiled_code_shows_it_and_a_one_way_use_is_not_one()
    {
        const string Fixture = "Gyrex.Platform.Tests.Core.Layers.";
        var graph = NamespaceGraph.Of(typeof(NamespaceLayerTests).Assembly, ns => ns.StartsWith(Fixture, StringComparison.Ordinal));

        var loops = graph.Loops();

        Assert.Equal(
            [
                $"{Fixture}Lower uses {Fixture}Upper, which leads back: {Fixture}Upper -> {Fixture}Lower",
                $"{Fixture}Upper uses {Fixture}Lower, which leads back: {Fixture}Lower -> {Fixture}Upper",
            ],
            loops);
        Assert.True(graph.DependsOn(Fixture + "Upper", Fixture + "Leaf"));
    }
}
