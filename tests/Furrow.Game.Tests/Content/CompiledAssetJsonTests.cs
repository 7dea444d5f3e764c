using System.Text.Json;
using Furrow.Engine.Assets;

namespace Furrow.Game.Tests.Content;

/// <summary>
/// The game's assets are read through compiled metadata (<see cref="GameAssetJson"/>) so that the start
/// needs no reflection; what they read must be exactly what the serializer's reflection reads.
/// </summary>
public class CompiledAssetJsonTests
{
    private static readonly JsonSerializerOptions s_compiled = new(AssetStore.JsonOptions) { TypeInfoResolver = new GameAssetJson() };

    // The engine's own assets (the sound table) are read by reflection, as the engine's tests read them.
    private static readonly (string Path, Type Type, bool Optional)[] s_gameAssets = [.. GameAssets.All.Where(a => a.Type.Assembly == typeof(GameAssetJson).Assembly)];

    public static TheoryData<string> Assets() => [.. s_gameAssets.Select(a => a.Path)];

    [Theory]
    [MemberData(nameof(Assets))]
    public void An_asset_reads_the_same_through_its_compiled_metadata(string path)
    {
        var type = s_gameAssets.Single(a => a.Path == path).Type;
        var store = new AssetStore(AssetStore.DefaultContentRoot, new Engine.Diagnostics.Log());
        var file = store.FullPath(path);
        // The shipped file, and an empty object: the class's own defaults must survive in both readings.
        var texts = File.Exists(file) ? new[] { File.ReadAllText(file), "{}" } : ["{}"];
        foreach (var text in texts)
        {
            var reflected = JsonSerializer.Deserialize(text, type, AssetStore.JsonOptions);
            var compiled = JsonSerializer.Deserialize(text, type, s_compiled);
            Assert.NotNull(compiled);
            Assert.Equal(JsonSerializer.Serialize(reflected, type, AssetStore.JsonOptions), JsonSerializer.Serialize(compiled, type, AssetStore.JsonOptions));
        }
    }

    [Fact]
    public void Every_asset_of_the_game_has_compiled_metadata()
    {
        var context = new GameAssetJson();
        Assert.NotEmpty(s_gameAssets);
        foreach (var (path, type, _) in s_gameAssets)
        {
            Assert.True(context.GetTypeInfo(type) is not null, $"the asset {path} ({type.Name}) is not in GameAssetJson: it would be read by reflection at start");
        }
    }
}
