using Xunit;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>A cloud call waited for as the tests wait for one: half a minute at most, then a failure that says so.</summary>
public static class TaskWaits
{
    public static T Wait<T>(Task<T> task)
    {
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "The operation did not complete within 30 s.");
        return task.Result;
    }

    public static void Wait(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "The operation did not complete within 30 s.");
}
