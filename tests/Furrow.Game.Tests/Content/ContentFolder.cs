using System.Text.Json.Nodes;

namespace Furrow.Game.Tests.Content;

/// <summary>A copy of the shipped content folder in a temporary place, for a test to change; deleted with the test.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "furrow-content-" + Guid.NewGuid().ToString("N"));
        Copy(Furrow.Engine.Assets.AssetStore.DefaultContentRoot, Root);
    }

    public string Root { get; }

    public string Resources => Path.Combine(Root, "Resources");

    /// <summary>Changes a JSON file of the copy (path relative to the content folder).</summary>
    public void Edit(string relativePath, Action<JsonNode> change)
    {
        var file = Path.Combine(Root, relativePath);
        var node = JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        change(node);
        File.WriteAllText(file, node.ToJsonString());
    }

    public void Dispose() => Directory.Delete(Root, true);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
