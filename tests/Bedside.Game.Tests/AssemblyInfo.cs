// The tests lean on process-wide state (the preference store, pools, the log's listeners, the
// world's clock), so the classes share the assembly's one collection and run one after another. A
// class that touches none of it joins the side-by-side collection, which runs beside that one.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace Bedside.Game.Tests;

/// <summary>The collection of test classes that touch no process-wide state: pure functions, files of their own.</summary>
[CollectionDefinition(Name)]
public static class SideBySide
{
    public const string Name = "Side by side";
}
