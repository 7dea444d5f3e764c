using Furrow.Testing.Ordering;

// The classes of a minute or more on a loaded machine, longest first: they start at once, and the many
// short classes fill the other threads around them (measured with the test results' durations).
[assembly: TestCollectionOrderer(LongestFirstOrderer.TypeName, LongestFirstOrderer.AssemblyName)]
[assembly: RunFirst(
    typeof(Furrow.Game.Tests.Scenarios.PlayThroughScenarioTests),
    typeof(Furrow.Game.Tests.Scenarios.SideBySideScenesTests),
    typeof(Furrow.Game.Tests.Sound.SoundScenarioTests),
    typeof(Furrow.Game.Tests.World.BuyZoneReachTests),
    typeof(Furrow.Game.Tests.Sites.SpawnerTests),
    typeof(Furrow.Game.Tests.Sites.GrangeTests),
    typeof(Furrow.Game.Tests.Workers.FarmWorkerTests),
    typeof(Furrow.Game.Tests.Game.WeatherTests),
    typeof(Furrow.Game.Tests.Scenarios.FarmingLoopScenarioTests),
    typeof(Furrow.Game.Tests.Scenarios.TutorialScenarioTests),
    typeof(Furrow.Game.Tests.Scenarios.StoneLoopScenarioTests),
    typeof(Furrow.Game.Tests.Scenarios.WorkersScenarioTests))]
