// Each host owns its engine state and game singletons, so test classes run side by side. Classes that need what the
// whole process shares (the window, the audio device, the console, child processes of the app, the resource folder
// a start reads) join the "Process-wide" collection, which runs alone after the rest.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Menagerie.Tests
{
    /// <summary>Tests that change what every host in the process shares: run one at a time, after the others.</summary>
    [Xunit.CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class ProcessWide
    {
        public const string Name = "Process-wide";
    }
}
