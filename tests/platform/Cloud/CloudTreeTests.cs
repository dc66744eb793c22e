/*
 * Checks CloudTree's conversions between JSON text, plain values and trees, and its change at a
 * path, with no database involved.
 */
using Gyrex.Platform.Cloud;

namespace Gyrex.Platform.Tests.Cloud;

/// <summary>The tree's shape rules, which every backend and listener relies on.</summary>
public sealed class CloudTreeTests
{
    /// <summary>
    /// Taking position 2 from [1,2,3] leaves 0 and 1, still a list; taking position 1 leaves 0 and
    /// 2, so it becomes a map with text keys. Filling that gap makes it a list again. Removing the
    /// only "a" empties its object, then the list around it, and leaves null.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", "2", "null", "[1,2]")]
    [InlineData("[1,2,3]", "1", "null", "{\"0\":1,\"2\":3}")]
    [InlineData("[1,2]", "2", "3", "[1,2,3]")]
    [InlineData("[1,2]", "5", "3", "{\"0\":1,\"1\":2,\"5\":3}")]
    [InlineData("{\"0\":1,\"2\":3}", "1", "2", "[1,2,3]")]
    [InlineData("[{\"a\":1}]", "0/a", "null", "null")]
    [InlineData("null", "x/y", "true", "{\"x\":{\"y\":true}}")]
    public void A_change_at_a_path_keeps_lists_as_lists_only_while_their_positions_have_no_gap(string before, string path, string value, string after)
    {
        var tree = CloudTree.FromJson(before);
        var changed = CloudTree.With(tree, CloudPath.Parse(path).SegmentArray, CloudTree.FromJson(value));
        Assert.Equal(after, CloudTree.ToJson(changed));
        // With must return a new tree and leave the one it was given as it was.
        Assert.Equal(before, CloudTree.ToJson(tree));
    }

    [Fact]
    public void Nulls_and_empty_branches_are_no_value_and_a_holed_list_reads_as_a_map()
    {
        Assert.Null(CloudTree.FromValue(new List<object?>()));
        Assert.Null(CloudTree.FromValue(new Dictionary<string, object?> { ["a"] = null, ["b"] = new List<object?>() }));
        Assert.Equal("{\"0\":1,\"2\":3}", CloudTree.ToJson(CloudTree.FromValue(new object?[] { 1, null, 3 })));
        Assert.Equal("[1,3]", CloudTree.ToJson(CloudTree.FromJson("{\"1\":3,\"0\":1}")));
        // Whole numbers come back as long and fractions as double.
        Assert.Equal(new List<object?> { 1L, 2.5 }, CloudTree.ToValue(CloudTree.FromJson("[1,2.5]")));
    }
}
