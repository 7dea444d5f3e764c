using Furrow.Testing.Ordering;

// The classes of a minute or more on a loaded machine, longest first: they start at once, and the many
// short classes fill the other threads around them (measured with the test results' durations). The
// window tests share one collection (one display's input), so it counts as one long class.
[assembly: TestCollectionOrderer(LongestFirstOrderer.TypeName, LongestFirstOrderer.AssemblyName)]
[assembly: RunFirst(
    typeof(Furrow.Desktop.Tests.CrashPlayTests),
    typeof(Furrow.Desktop.Tests.WindowInput),
    typeof(Furrow.Desktop.Tests.ProgramStorageTests),
    typeof(Furrow.Desktop.Tests.Replay.ReplayProgramTests),
    typeof(Furrow.Desktop.Tests.TourTests),
    typeof(Furrow.Desktop.Tests.AudioProgramTests))]
