// Each engine keeps its own state and its own published instances, and which engine is current
// belongs to the test's flow, so engine tests run side by side. The few that watch something of
// the whole process (the log's process-wide sinks) share the collection below.
[assembly: CollectionBehavior(MaxParallelThreads = -1)]

namespace Morvale.Client.Tests
{
    /// <summary>Tests of process-wide state (the log's own sinks, the console, environment variables), run one at a time after the others.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class ProcessWide
    {
        public const string Name = "process-wide";
    }
}
