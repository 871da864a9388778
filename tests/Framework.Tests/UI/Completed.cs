using Xunit;

namespace Framework.Tests.UI;

/// <summary>Results of tasks that a test has already driven to completion by stepping frames.</summary>
internal static class Completed
{
    public static T Value<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"the task is {task.Status}" + (task.Exception != null ? ": " + task.Exception.GetBaseException().Message : ""));
        return task.Result;
    }

    public static Exception Failure(Task task)
    {
        Assert.True(task.IsFaulted, $"the task is {task.Status}, not failed");
        return task.Exception!.GetBaseException();
    }
}
