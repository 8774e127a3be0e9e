using Plumo.Engine;

/// <summary>A routine wait that lasts while its task has not completed (in any way).</summary>
public sealed class WaitForTask(Task task) : IRoutineWait
{
    public void Begin() { }
    public bool KeepWaiting => !task.IsCompleted;
}
