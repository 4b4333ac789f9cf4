// Each host owns its engine state and game singletons, so test classes run side by side. Classes that change
// something the whole process shares (the console, child processes, the registries of pictures, sounds and
// templates, the picture cache, the shipped recipes) join the "Process-wide" collection, which runs alone after the rest.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
[assembly: Xunit.TestCollectionOrderer("Menagerie.Tests.SlowFirst", "Menagerie.Game.Tests")]

namespace Menagerie.Tests
{
    /// <summary>Tests that change what every host in the process shares: run one at a time, after the others.</summary>
    [Xunit.CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class ProcessWide
    {
        public const string Name = "Process-wide";
    }
}
