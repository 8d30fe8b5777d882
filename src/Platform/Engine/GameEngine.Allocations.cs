namespace Platform.Engine;

public sealed partial class GameEngine
{
    /// <summary>
    /// While set, every handler, sequence step, scheduled call and module call of a frame that allocated managed
    /// memory on the frame's thread is reported with its bytes: where ("OnUpdate", "PhysicsStep"...) and who (the
    /// component or the module). A tool for hunting garbage; it costs two counter reads per call while set.
    /// </summary>
    public Action<string, object, long>? AllocationReport { get; set; }

    static long AllocatedHere() => GC.GetAllocatedBytesForCurrentThread();

    void ReportSince(string where, object who, long before)
    {
        long d = AllocatedHere() - before;
        if (d > 0) AllocationReport?.Invoke(where, who, d);
    }

    static string HandlerName(int which) => which switch { 0 => "OnUpdate", 1 => "OnFixedUpdate", 2 => "OnLateUpdate", _ => "OnGui" };
}
